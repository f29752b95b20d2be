using System.Diagnostics;
using System.Numerics;
using Vyzhit.Content;
using Vyzhit.Desktop;
using Vyzhit.Engine;
using Vyzhit.Game;
using Xunit.Abstractions;

namespace Vyzhit.Tests.Desktop;

/// <summary>
/// The open world in the real window, played with real key presses sent to it through the X server (xdotool), read by
/// the desktop host as a player's would be. Needs a display (CI runs the tests under xvfb-run) and xdotool (.ci/run
/// installs it). The virtual display has no touch screen, so a touch is not sent here: the
/// scenario script feedback.vyz shows the controls coming back after one.
/// </summary>
[Collection(Vyzhit.Tests.Scripting.GameSessionCollection.Name)]
public class WindowInputTests(ITestOutputHelper output)
{
    [WindowFact]
    public void RealKeys_HideTheTouchControls_WalkWithoutTiring_PromptWithinReachOnly_TakeWithE_AndDeathSaysZero()
    {
        WindowFactAttribute.RequireDisplay();
        if (!Xdotool("version"))
        {
            // .ci/run installs it; elsewhere say so rather than pass in silence.
            if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
                Assert.Fail("CI=true and xdotool is not installed: the window's key test cannot send keys");
            output.WriteLine("not run: xdotool is not installed (it sends the real key presses)");
            return;
        }

        var store = PrefsStore.InMemory();
        store.SetInt(DesktopHost.KeyPauseUnfocused, 0); // keys go to the focused window; the game runs either way
        var session = GameSetup.Create(store, 1, TextWriter.Null, rethrowComponentErrors: true);
        using var window = new DesktopWindow(session, scriptMode: false);
        window.Open(1280, 720);
        window.LoadScene(OpenWorld.Name);
        var rt = session.Runtime;
        var ui = window.Ui;
        Frames(window, 10);
        Assert.True(Xdotool("search --sync --name ^Vyzhit$ windowfocus --sync"), "the window could not be focused");

        // The window starts in keyboard play; as if the screen had been touched, the pads show; a key hides them again.
        Assert.False(Drawn(ui, rt, Hud.MovePadPath));
        ui.TouchControlsShown = true;
        Frames(window, 2);
        Assert.True(Drawn(ui, rt, Hud.MovePadPath));
        Assert.True(Drawn(ui, rt, "/HUD/Controls/Run"));
        Key("key w");
        Frames(window, 3);
        Assert.False(Drawn(ui, rt, Hud.MovePadPath));
        Assert.False(Drawn(ui, rt, "/HUD/Controls/Run"));
        Assert.True(Drawn(ui, rt, "/HUD/Controls/Bag"));
        // A mouse click is no touch: they stay hidden.
        Key("click 1");
        Frames(window, 3);
        Assert.False(Drawn(ui, rt, Hud.MovePadPath), "a mouse click showed the touch controls");

        // F3: the frame statistics show, clear of the vitals panel.
        // (Held over a frame: the window's own keys read the key's state, which a press and release between two frames skips.)
        Key("keydown F3");
        Frames(window, 2);
        Key("keyup F3");
        Frames(window, 1);
        var stats = window.StatsArea;
        Assert.True(stats.Width > 0, "F3 showed no frame statistics");
        var vitals = ui.DrawOrder.First(r => r.gameObject.Path == "/HUD/Vitals").ScreenRect;
        Assert.False(stats.X < vitals.XMax && vitals.X < stats.XMax && stats.Y < vitals.YMax && vitals.Y < stats.YMax,
            $"the frame statistics {stats} cover the vitals panel {vitals}");
        Key("keydown F3");
        Frames(window, 2);
        Key("keyup F3");
        Frames(window, 1);

        // W held walks without tiring.
        var player = rt.Find(PlayerRig.PlayerPath)!;
        var start = player.Transform.Position;
        Key("keydown w");
        Frames(window, 90);
        Key("keyup w");
        Frames(window, 2);
        Assert.True(Vector3.Distance(player.Transform.Position, start) > 2f, "W did not move the player");
        Assert.Equal(100f, Player.Vinoslivost);

        // The axe by the bus stop from 1 m: the prompt names it; from 2.5 m the crosshair still rests on it, but E
        // would not take it, so no prompt.
        var axe = rt.Find("/AXETOPORACT")!;
        LookAt(window, player, axe, 1f, 52f);
        Assert.True(rt.Find(Hud.PromptPath)!.ActiveInHierarchy, "no prompt within reach");
        Assert.Equal("[E] Take the axe", rt.Find(Hud.PromptLabelPath)!.GetComponent<UiLabel>()!.text);
        LookAt(window, player, axe, 2.5f, 32f);
        Assert.False(rt.Find(Hud.PromptPath)!.ActiveInHierarchy, "a prompt beyond reach");

        // E from there says why nothing happened; from 1 m it takes the axe, and the message line says so.
        Key("key e");
        Frames(window, 3);
        Assert.True(axe.ActiveSelf);
        Assert.Equal("Too far", Line(rt, 0));
        LookAt(window, player, axe, 1f, 52f);
        Key("key e");
        Frames(window, 3);
        Assert.False(axe.ActiveSelf, "E did not take the axe");
        Assert.Equal("Axe taken", Line(rt, 1));

        // Dying: the panel shows health as 0, not the 1 that 0.6 would round to.
        playerlife.playerhp = 0.6f;
        Frames(window, 5);
        Assert.True(rt.Find(Hud.DeathPanelPath)!.ActiveInHierarchy);
        Assert.Equal("0", rt.Find(Hud.HealthValuePath)!.GetComponent<UiLabel>()!.text);
    }

    private static void LookAt(DesktopWindow window, GameObject player, GameObject target, float back, float pitch)
    {
        var at = target.Transform.Position;
        player.Transform.Position = new Vector3(at.X, at.Y + 0.95f, at.Z - back);
        player.Transform.Rotation = Quaternion.Identity;
        var body = player.GetComponent<Rigidbody>();
        if (body != null) body.Velocity = Vector3.Zero;
        player.GetComponent<Player>()!.angle = pitch;
        Frames(window, 4);
    }

    private static string? Line(Runtime rt, int i) => rt.Find(Hud.MessageLinePath(i))?.GetComponent<UiLabel>()?.text;

    private static bool Drawn(UiSystem ui, Runtime rt, string path)
    {
        var o = rt.Find(path)!;
        var rect = o.GetComponent<UiRect>()!;
        _ = ui.DrawCount;
        return o.ActiveInHierarchy && ui.IsDrawn(rect);
    }

    private static void Frames(DesktopWindow window, int n)
    {
        for (var i = 0; i < n; i++) window.Tick(1f / 60f);
    }

    private static void Key(string args) => Assert.True(Xdotool(args), "xdotool " + args);

    private static bool Xdotool(string args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true });
            if (p == null) return false;
            if (!p.WaitForExit(10000)) { p.Kill(); return false; }
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
