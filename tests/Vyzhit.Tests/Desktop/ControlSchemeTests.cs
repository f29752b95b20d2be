/*
 * Covers the desktop side of the controls: how ControlScheme turns keys into button presses, taps
 * and cursor locking, how KeyBindings keeps and swaps keys, and where Screenshots puts its files.
 * The scheme tests use a Rig that holds the set of keys now down and calls Update once per Frame,
 * so a press or release is a change of that set between two frames. The binding tests work on an
 * in-memory store and open a second KeyBindings on it to act out a restart. The screenshot tests
 * use temporary files and remove them afterwards.
 */
using System.Numerics;
using Vyzhit.Desktop;
using Vyzhit.Controls;
using Vyzhit.Engine;

namespace Vyzhit.Tests.Desktop;

public class ControlSchemeTests
{
    private sealed class Rig
    {
        public readonly Runtime Rt = new(1) { RethrowComponentErrors = true };
        public readonly UiSystem Ui;
        public readonly ControlScheme Scheme;
        public readonly PrefsStore Store = PrefsStore.InMemory();
        public readonly HashSet<Key> Down = new();
        public readonly List<(Vector3 origin, Vector3 dir, float length)> Taps = new();
        public readonly Func<Key, bool> Raw;

        public Rig()
        {
            Rt.BeginScene("controls");
            Ui = Rt.GetSystem<UiSystem>();
            // TapRay only records the ray and answers true, so a test can inspect each tap without
            // a world to hit.
            Scheme = new ControlScheme(new KeyBindings(Store)) { TapRay = (o, d, l) => { Taps.Add((o, d, l)); return true; } };
            // Reads the set at the moment of the call, so changing Down between frames is all a
            // test does to press or release a key.
            Raw = k => Down.Contains(k);
        }

        public UiButton Button(string action, out int[] presses, bool freesCursor = false)
        {
            var o = Rt.CreateObject(action);
            o.AddComponent(new UiRect { sizeDelta = new Vector2(100, 50) });
            o.AddComponent(new UiPanel { freesCursor = freesCursor });
            var b = new UiButton { action = action };
            o.AddComponent(b);
            // A lambda cannot capture an out parameter, so both handlers share this local array:
            // index 0 counts presses, index 1 releases.
            var count = new int[2];
            b.Pressed += _ => count[0]++;
            b.Released += _ => count[1]++;
            presses = count;
            return b;
        }

        /// <summary>
        /// The first ray is the player's view and the second the one under the mouse. They differ
        /// in origin and direction, so a recorded tap shows which of them was used.
        /// </summary>
        public void Frame(bool locked = true, bool mouseOnUi = false) =>
            Scheme.Update(Ui, Raw, locked, new Ray(new Vector3(0, 1.7f, 0), Vector3.UnitZ), new Ray(Vector3.Zero, new Vector3(0, -1, 1)), mouseOnUi, acceptKeys: true);
    }

    [Theory]
    [InlineData(Key.Tab, "backpack")]
    [InlineData(Key.R, "reload")]
    [InlineData(Key.Alpha3, "shotgun")]
    [InlineData(Key.Escape, "pause")]
    [InlineData(Key.LeftShift, "run")]
    [InlineData(Key.MouseLeft, "fire")]
    public void AKey_PressesAndReleasesTheShownButtonOfItsAction(Key key, string action)
    {
        var rig = new Rig();
        var button = rig.Button(action, out var count);
        rig.Down.Add(key);
        rig.Frame();
        Assert.True(button.IsHeld);
        rig.Frame(); // held: still the one press
        rig.Down.Remove(key);
        rig.Frame();
        Assert.Equal(new[] { 1, 1 }, count);
    }

    [Fact]
    public void AHiddenButton_CannotBeUsedByItsKey()
    {
        var rig = new Rig();
        var button = rig.Button("torch", out var count);
        // The button is hidden before the key goes down, so neither a press nor a release may be
        // counted.
        button.gameObject.SetActive(false);
        rig.Down.Add(Key.F);
        rig.Frame();
        rig.Down.Clear();
        rig.Frame();
        Assert.Equal(new[] { 0, 0 }, count);
    }

    [Fact]
    public void TheLeftMouse_DoesNotFireWhileTheCursorIsFree()
    {
        var rig = new Rig();
        rig.Button("fire", out var count);
        rig.Down.Add(Key.MouseLeft);
        // With a free cursor over the interface the left button is a click on a control, so it
        // must not also act as the fire key.
        rig.Frame(locked: false, mouseOnUi: true);
        Assert.Equal(0, count[0]);
    }

    [Fact]
    public void TheInteractKey_TapsAlongTheViewWithinReach()
    {
        var rig = new Rig();
        rig.Down.Add(Key.E);
        rig.Frame();
        // The key is still down in this second frame. Finding a single tap below shows that only
        // the change to down taps, not holding the key.
        rig.Frame();
        var tap = Assert.Single(rig.Taps);
        Assert.Equal(new Vector3(0, 1.7f, 0), tap.origin);
        Assert.Equal(Vector3.UnitZ, tap.dir);
        Assert.Equal(ControlScheme.TapLength, tap.length);
    }

    [Fact]
    public void AClickOnTheWorldWithAFreeCursor_TapsUnderTheMouse_ButAClickOnAControlDoesNot()
    {
        var rig = new Rig();
        rig.Down.Add(Key.MouseLeft);
        rig.Frame(locked: false, mouseOnUi: true);
        Assert.Empty(rig.Taps);
        rig.Down.Clear();
        // This frame with nothing down is needed so that the next one sees a new click; without it
        // the button would count as held since the first.
        rig.Frame(locked: false);
        rig.Down.Add(Key.MouseLeft);
        rig.Frame(locked: false);
        var tap = Assert.Single(rig.Taps);
        // The rig's mouse direction (0, -1, 1) is longer than one, while the tap gets a unit
        // vector, about (0, -0.71, 0.71).
        Assert.Equal(Vector3.Normalize(new Vector3(0, -1, 1)), tap.dir);
    }

    [Fact]
    public void TheCursorIsFreed_ByAlt_ByAPanelThatAsks_ByTheHostPanel_ByFocusLoss_AndByTheGame()
    {
        var rig = new Rig();
        var input = rig.Rt.Input;
        input.CursorLocked = true;
        // The starting point, where everything allows the lock. Each check below changes one
        // condition from here, so that condition alone explains the answer.
        Assert.True(rig.Scheme.WantsLock(input, rig.Ui, true, false, rig.Raw));

        rig.Down.Add(Key.LeftAlt);
        Assert.False(rig.Scheme.WantsLock(input, rig.Ui, true, false, rig.Raw));
        rig.Down.Clear();

        // The third argument is whether the window has the focus, and the fourth, changed in the
        // next check, whether the host's own panel is open.
        Assert.False(rig.Scheme.WantsLock(input, rig.Ui, false, false, rig.Raw));
        Assert.False(rig.Scheme.WantsLock(input, rig.Ui, true, true, rig.Raw));

        var panel = rig.Button("menu", out _, freesCursor: true);
        Assert.False(rig.Scheme.WantsLock(input, rig.Ui, true, false, rig.Raw));
        // A panel frees the cursor only while it is shown, so hiding it brings the lock back
        // without any other call.
        panel.gameObject.SetActive(false);
        Assert.True(rig.Scheme.WantsLock(input, rig.Ui, true, false, rig.Raw));

        input.CursorLocked = false;
        Assert.False(rig.Scheme.WantsLock(input, rig.Ui, true, false, rig.Raw));
    }

    [Fact]
    public void ReleaseAll_LetsGoOfHeldButtons()
    {
        var rig = new Rig();
        var run = rig.Button("run", out var count);
        rig.Down.Add(Key.LeftShift);
        rig.Frame();
        // LeftShift is still in Down at this point, so the release comes from ReleaseAll and not
        // from the key going up.
        rig.Scheme.ReleaseAll(rig.Ui);
        Assert.False(run.IsHeld);
        Assert.Equal(1, count[1]);
    }
}

public class KeyBindingsTests
{
    [Fact]
    public void ARebinding_IsStoredUnderOurOwnKey_AndTheActionThatHadTheKeyTakesTheOldOne()
    {
        var store = PrefsStore.InMemory();
        var bindings = new KeyBindings(store);
        // By default R reloads and F is the torch. Giving F to reload hands R to the torch, so
        // neither action is left without a key.
        Assert.True(bindings.Rebind("reload", Key.F));
        Assert.Equal(Key.F, bindings.KeyOf("reload"));
        Assert.Equal(Key.R, bindings.KeyOf("torch"));
        Assert.Equal("F", store.GetString("bind.reload"));
        Assert.Equal("R", store.GetString("bind.torch"));
        Assert.All(store.Keys, k => Assert.StartsWith(KeyBindings.StorePrefix, k));

        // A new KeyBindings on the same store reads back what the first one saved, as after a
        // restart.
        var again = new KeyBindings(store);
        Assert.Equal(Key.F, again.KeyOf("reload"));
        Assert.Equal(Key.R, again.KeyOf("torch"));
    }

    [Theory]
    [InlineData("NoSuchKey")]
    [InlineData("F12")]
    [InlineData("")]
    [InlineData("7")]
    public void ABrokenOrReservedStoredKey_FallsBackToTheDefault(string stored)
    {
        var store = PrefsStore.InMemory();
        // F12 is a real key but reserved for the host. A bare number such as 7 needs refusing on
        // its own account, because enum parsing in .NET accepts numbers as well as names.
        store.SetString("bind.jump", stored);
        Assert.Equal(Key.Space, new KeyBindings(store).KeyOf("jump"));
    }

    [Fact]
    public void TheHostKeys_CannotBeBound_AndResetBringsTheDefaultsBack()
    {
        var store = PrefsStore.InMemory();
        var bindings = new KeyBindings(store);
        // A refused key returns false and leaves the old binding in place.
        Assert.False(bindings.Rebind("jump", Key.F11));
        Assert.Equal(Key.Space, bindings.KeyOf("jump"));
        bindings.Rebind("jump", Key.J);
        bindings.ResetAll();
        Assert.Equal(Key.Space, bindings.KeyOf("jump"));
        // Resetting removes the stored entries instead of writing the defaults out, so the store
        // ends up empty.
        Assert.Equal(0, store.Count);
    }
}

public class SecondKeyTests
{
    [Fact]
    public void A_second_key_does_the_action_too_is_kept_and_gives_way_like_the_first()
    {
        var store = PrefsStore.InMemory();
        var bindings = new KeyBindings(store);
        // Slot 1 is the second key, stored under its own prefix; slot 0, the default, is the first
        // and is not touched by this.
        Assert.True(bindings.Rebind("jump", Key.J, slot: 1));
        var jump = bindings.Get("jump");
        Assert.True(jump.IsDown(k => k == Key.J));
        Assert.True(jump.IsDown(k => k == Key.Space));
        Assert.Equal("J", store.GetString("bind2.jump"));
        // J belonged to "dance": it takes the key jump's second slot had (none).
        Assert.Equal(Key.None, bindings.KeyOf("dance"));
        // Binding jump's first key to J moves it out of the second slot: no key twice on one action.
        bindings.Rebind("jump", Key.J);
        // The binding fetched before the change shows the new keys, so Get hands out the live
        // object and not a snapshot.
        Assert.Equal(Key.J, jump.Key);
        Assert.Equal(Key.None, jump.Key2);

        var again = new KeyBindings(store);
        Assert.Equal(Key.J, again.KeyOf("jump"));
        Assert.Equal(Key.None, again.Get("jump").Key2);
    }

    [Fact]
    public void An_unbound_key_stays_off_after_a_restart_and_reset_brings_both_keys_back()
    {
        var store = PrefsStore.InMemory();
        var bindings = new KeyBindings(store);
        bindings.Rebind("torch", Key.K, slot: 1);
        bindings.Unbind("torch", 0);
        // The empty slot is stored as a word of its own. With no entry at all, the next start
        // would fall back to the default F.
        Assert.Equal("None", store.GetString("bind.torch"));
        var again = new KeyBindings(store);
        Assert.Equal(Key.None, again.KeyOf("torch"));
        Assert.Equal(Key.K, again.Get("torch").Key2);
        // The probe reports both F and None as down. Neither the former default nor the None
        // standing in the empty slot may trigger the torch.
        Assert.False(again.Get("torch").IsDown(k => k == Key.F || k == Key.None));
        again.ResetAll();
        Assert.Equal(Key.F, again.KeyOf("torch"));
        Assert.Equal(Key.None, again.Get("torch").Key2);
        Assert.Equal(0, store.Count);
    }
}

public class ScreenshotFolderTests
{
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/u/Bilder")]
    [InlineData("XDG_PICTURES_DIR=\"/data/pics\"", "/data/pics")]
    [InlineData("XDG_PICTURES_DIR=\"$OTHER/pics\"", null)]
    [InlineData("XDG_MUSIC_DIR=\"$HOME/Music\"", null)]
    public void TheUserDirsFile_GivesThePicturesFolder_ExpandingOnlyHome(string line, string? expected)
    {
        var file = Path.Combine(Path.GetTempPath(), "vyzhit-userdirs-" + Guid.NewGuid().ToString("N"));
        // The comment line put first has to be skipped by the reader before it reaches the line
        // under test.
        File.WriteAllText(file, "# written by a test\n" + line + "\n");
        try
        {
            // The home folder is passed in, so the result does not depend on who runs the test. A
            // path with another variable gives null instead of a half-expanded one.
            Assert.Equal(expected, Screenshots.FromUserDirs(file, "/home/u"));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void WithoutAPicturesFolder_ScreenshotsGoToTheProfile_AndNamesNeverOverwrite()
    {
        var dir = Directory.CreateTempSubdirectory("vyzhit-shots").FullName;
        try
        {
            // HOME points to a folder that was never created and other variables give null, so no
            // pictures folder can be found and the given profile folder is returned.
            Assert.Equal(dir, Screenshots.PicturesFolder(dir, name => name == "HOME" ? Path.Combine(dir, "nohome") : null));
            var when = new DateTime(2025, 3, 4, 5, 6, 7);
            var first = Screenshots.NextFile(dir, when);
            Assert.EndsWith("vyzhit-20250304-050607.png", first);
            // NextFile only proposes a name. The empty file makes that name taken, so asking again
            // for the same second yields the one ending in -2.
            File.WriteAllBytes(first, []);
            Assert.EndsWith("vyzhit-20250304-050607-2.png", Screenshots.NextFile(dir, when));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
