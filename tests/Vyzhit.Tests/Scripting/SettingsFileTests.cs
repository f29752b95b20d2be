/*
 * Checks that preferences survive when game progress does not, by running real sessions over a
 * temporary profile folder and starting again on the same folder. Each check goes through the
 * static Options and Save, so it sees the state left by the latest Start. That shared state is why
 * the class sits in the game session collection, whose tests xUnit does not run in parallel with
 * each other. Data has to be flushed to disk before the next Start can find it.
 */
using Vyzhit.Engine;
using Vyzhit.Game;
using Vyzhit.Scripting;

namespace Vyzhit.Tests.Scripting;

/// <summary>The settings of our own live in settings.json beside the store: a new game leaves them, a restart finds
/// them, and the bindings and window settings an earlier version kept in the store move there once.</summary>
[Collection(GameSessionCollection.Name)]
public class SettingsFileTests
{
    /// <summary>
    /// Calling this again with the same folder plays the part of a restart.
    /// </summary>
    private static GameSession Start(string folder) =>
        GameSetup.Create(new HostOptions { Profile = folder, Script = "x" }, TextWriter.Null, 1);

    [Fact]
    public void A_new_game_empties_the_store_and_leaves_the_settings_file_which_a_restart_reads()
    {
        var dir = Directory.CreateTempSubdirectory("vyzhit-settings").FullName;
        try
        {
            var first = Start(dir);
            var runner = new ScenarioRunner(first, TextWriter.Null, TextWriter.Null);
            // DaySurvive is planted first so that the new game has progress to erase. The settings
            // are changed before New Game is confirmed, so they must outlive the erasure.
            Assert.Equal(0, runner.Run([
                "prefs set DaySurvive int 4",
                "scene load menu", "step 1",
                "ui click /Menu/Buttons/SettingsButton", "step 1",
                "ui click /Menu/Setup/Window/FieldOfView/Choices/Next",
                "ui click /Menu/Setup/Window/TabSound", "step 1",
                "ui click /Menu/Setup/Window/Voices/Choices/Previous",
                "ui click /Menu/Setup/Window/TabDisplay", "step 1",
                "ui click /Menu/Setup/Window/WindowMode/Choices/Next",
                "settings set bind.jump J",
                "ui click /Menu/Setup/Window/Back",
                "ui click /Menu/Buttons/NewGame", "ui click /Menu/ConfirmNewGame/Window/Yes", "step 1",
            ], "inline"));
            Assert.False(Save.Has(Keys.DaySurvive));
            Assert.True(File.Exists(Path.Combine(dir, Options.FileName)));
            first.Store.Flush(); // as the window does when it closes

            Start(dir);
            Assert.False(Save.Has(Keys.DaySurvive));
            Assert.Equal(75f, Options.Fov.Value);
            // Compared to three decimals, because 0.9 has no exact float form.
            Assert.Equal(0.9f, Options.VoiceVolume.Value, 3);
            Assert.Equal(1, Options.WindowMode.Index);
            Assert.Equal("J", Options.Store.GetString("bind.jump"));
            // The binding must be in the settings file alone, with no copy among the game's keys.
            Assert.DoesNotContain(Save.Store.Keys, k => k.StartsWith("bind.", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Bindings_and_window_settings_stored_among_the_games_keys_move_to_the_settings_file_once()
    {
        var dir = Directory.CreateTempSubdirectory("vyzhit-settings").FullName;
        try
        {
            // Written straight through PrefsStore, before any session exists, to lay down the old
            // layout on disk.
            var old = new PrefsStore(dir);
            old.SetString("bind.jump", "J");
            old.SetInt("desktop.fullscreen", 1);
            old.SetInt("desktop.fps", 30);
            old.SetInt("desktop.pauseUnfocused", 0);
            old.SetInt("DaySurvive", 3);
            old.Flush();

            Start(dir);
            Assert.Equal("J", Options.Store.GetString("bind.jump"));
            Assert.Equal(1, Options.WindowMode.Index);
            Assert.Equal(30f, Options.FrameCap.Value);
            Assert.False(Options.PauseUnfocused.On);
            // The four moved keys are gone from the store, while progress stays.
            Assert.Equal(["DaySurvive"], Save.Store.Keys.ToArray());

            // Once moved, the settings file's values stand: a later value under an old key does not overwrite them.
            Options.Set(Options.FrameCap, 120);
            // Puts an old key back with 30 against the 120 now in the settings; the restart must
            // keep 120 and still drop the key.
            Save.Store.SetInt("desktop.fps", 30);
            Save.Store.Flush();
            Start(dir);
            Assert.Equal(120f, Options.FrameCap.Value);
            Assert.False(Save.Store.HasKey("desktop.fps"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
