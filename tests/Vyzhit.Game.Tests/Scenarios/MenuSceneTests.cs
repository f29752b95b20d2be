/*
 * Plays the main menu headless through script lines: each test makes its own ScenarioSession,
 * stores whatever prefs it needs, loads the menu and clicks controls by path. Prefs must be stored
 * before the scene loads, because the tests look at the menu as it comes up with them. A failing
 * "expect" line fails the test through Run, so many checks sit inside the scripts and not in
 * asserts.
 */
namespace Vyzhit.Game.Tests.Scenarios;

/// <summary>The main menu: continue only once a game has begun, a new game that asks first and starts from nothing, play.</summary>
public class MenuSceneTests
{
    /// <summary>
    /// A stored DaySurvive or Progress counts as a game begun; hp alone does not.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("prefs set DaySurvive int 3", true)]
    [InlineData("prefs set Progress int 1", true)]
    [InlineData("prefs set hp float 50", false)]
    public void Continue_shows_once_a_game_has_begun(string stored, bool shown)
    {
        var s = new ScenarioSession();
        s.Run("profile clear");
        if (stored.Length > 0) s.Run(stored);
        s.Run("scene load menu", "step 1");
        // ActiveInHierarchy also takes in the parents, so a hidden ContinueSlot counts as Continue
        // not shown.
        Assert.Equal(shown, s.Find("/Menu/Buttons/ContinueSlot/Continue").ActiveInHierarchy);
    }

    [Fact]
    public void The_menu_shows_the_games_version()
    {
        var s = new ScenarioSession();
        s.Run("scene load menu", "step 1", "expect active /Menu/Version == true",
            $"expect get /Menu/Version UiLabel.text == \"Version {GameVersion.Text}\"");
        Assert.Matches(@"^\d+\.\d+\.\d+", GameVersion.Text); // the build's version, not a fallback
        // "0.0.0" would pass the pattern above, so it is ruled out separately.
        Assert.NotEqual("0.0.0", GameVersion.Text);
    }

    [Fact]
    public void New_game_asks_then_deletes_every_key_and_leaves_the_running_values()
    {
        // The food count is 4 both in the store and live, so the end can tell them apart: the key
        // is absent while the live value is still 4. No is tried first, to show that asking alone
        // deletes nothing.
        var s = new ScenarioSession();
        s.Run("profile clear", "prefs set DaySurvive int 3", "prefs set foodcall int 4", "live inventory.foodcall 4",
            "scene load menu", "step 1",
            "ui click /Menu/Buttons/NewGame", "step 1",
            "expect active /Menu/ConfirmNewGame == true",
            "ui click /Menu/ConfirmNewGame/Window/No", "step 1",
            "expect active /Menu/ConfirmNewGame == false",
            "expect prefs get DaySurvive == 3",
            "ui click /Menu/Buttons/NewGame",
            "ui click /Menu/ConfirmNewGame/Window/Yes", "step 1",
            "expect prefs get DaySurvive == absent",
            "expect prefs get foodcall == absent",
            // Only the keys go; the carried counters keep their live values until the application restarts.
            "expect live inventory.foodcall == 4",
            "expect active /Menu/ConfirmNewGame == false",
            "expect active /Menu/Buttons/ContinueSlot/Continue == false");
    }

    [Fact]
    public void Play_shows_the_loading_screen_and_opens_the_village_where_the_pause_menu_leads_back()
    {
        // The loading screen is checked before any step runs, because the two steps after it
        // already end in lvl2. Pausing sets the timescale to 0, so the last line proves that
        // leaving by the pause menu restores it to 1.
        var s = new ScenarioSession();
        s.Run("profile clear", "scene load menu", "step 1",
            "expect active /Menu/Loading == false",
            "ui click /Menu/Buttons/Play",
            "expect active /Menu/Loading == true",
            "step 2",
            "expect scene == lvl2",
            "expect active /HUD/Loading == false",
            "key press Escape", "step 1",
            "expect active /HUD/PauseMenu == true",
            "expect timescale == 0",
            "ui click /HUD/PauseMenu/Window/MainMenu", "step 2",
            "expect scene == menu",
            "expect timescale == 1");
    }

    [Fact]
    public void Continue_goes_straight_to_the_open_world()
    {
        // The stored day is what makes Continue visible to click; unlike Play, it skips lvl2.
        var s = new ScenarioSession();
        s.Run("profile clear", "prefs set DaySurvive int 2", "scene load menu", "step 1",
            "ui click /Menu/Buttons/ContinueSlot/Continue", "step 2",
            "expect scene == openworld");
    }

    [Fact]
    public void Settings_panel_opens_and_closes_and_the_choices_are_saved()
    {
        // Each choice is checked in the store before Back is clicked, so saving cannot depend on
        // closing the panel. The 0.205 is one press of More from a cleared profile's sensitivity,
        // compared loosely as a stored float but exactly as label text.
        var s = new ScenarioSession();
        s.Run("profile clear", "scene load menu", "step 1",
            "ui click /Menu/Buttons/SettingsButton", "expect active /Menu/Setup == true",
            "ui click /Menu/Setup/Window/Quality/Choices/High", "expect prefs get QSettings == 5",
            "ui click /Menu/Setup/Window/Grass/Choices/On", "expect prefs get grass == 1",
            "ui click /Menu/Setup/Window/Sensitivity/Choices/More", "step 1",
            "expect prefs get sens ~= 0.205",
            "expect get /Menu/Setup/Window/Sensitivity/Choices/Value UiLabel.text == 0.205",
            "ui click /Menu/Setup/Window/Back", "expect active /Menu/Setup == false");
    }
}
