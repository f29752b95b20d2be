using Vyzhit.Engine;
using Vyzhit.Game.Tests.Scenarios;

namespace Vyzhit.Game.Tests.ui;

/// <summary>
/// Open panels draw (and take pointers) above the play HUD of every scene root: the companions' caption strip and
/// follow buttons and the compass strip stay under the backpack, the settings and the chest panel, while what reports
/// on a panel (warnings, messages) and what goes with one (the respawn rows beside the pause menu) stays over it.
/// </summary>
public class PanelDrawOrderTests
{
    [Theory]
    [InlineData("/HUD/Settings", "/HUD/Settings/Window/Title", true)]
    [InlineData("/HUD/Backpack", "/HUD/Backpack/Title", true)]
    [InlineData("/BaseHUD/Chest", "/BaseHUD/Chest", false)] // the chest's own root comes after the HUD's warnings
    public void An_open_panel_draws_over_the_play_hud_of_every_root(string panel, string onTop, bool warningsOver)
    {
        var s = new ScenarioSession();
        s.Run("profile clear", "scene load openworld", "step 2",
            "live playerlife.food 5", $"show {panel}", "show /CompanionHUD/Caption", "show /CompanionHUD/Eva", "step 1");
        var top = Index(s.Ui, onTop);
        foreach (var under in new[] { "/CompanionHUD/Caption", "/CompanionHUD/Eva", "/HUD/Compass", "/HUD/Vitals" })
            Assert.True(Index(s.Ui, under) < top, $"{under} draws over {onTop}");
        Assert.Equal(warningsOver, Index(s.Ui, "/HUD/Warnings/NeedFood") > Index(s.Ui, panel));

        // At the caption's centre, inside the backpack or settings window, the panel takes the pointer, not the strip.
        var at = s.Ui.GetDrawn(Index(s.Ui, "/CompanionHUD/Caption")).ScreenRect.Center;
        var hit = s.Ui.HitTest(at);
        if (s.Find(onTop).GetComponent<UiRect>()!.ScreenRect.Contains(at)) Assert.NotEqual("/CompanionHUD/Caption", hit?.gameObject.Path);
    }

    [Fact]
    public void The_respawn_rows_draw_over_the_pause_menu_they_stand_beside()
    {
        var s = new ScenarioSession();
        s.Run("profile clear", "prefs set EvaPerDeath int 1", "scene load openworld", "step 2", "ui click /HUD/Controls/Pause", "step 1");
        Assert.True(Index(s.Ui, "/CompanionHUD/Respawns") > Index(s.Ui, "/HUD/PauseMenu"));
        var at = s.Ui.GetDrawn(Index(s.Ui, "/CompanionHUD/Respawns")).ScreenRect.Center;
        Assert.StartsWith("/CompanionHUD/Respawns", s.Ui.HitTest(at)?.gameObject.Path);
    }

    private static int Index(UiSystem ui, string path)
    {
        for (var i = 0; i < ui.DrawCount; i++)
            if (ui.GetDrawn(i).gameObject.Path == path) return i;
        throw new InvalidOperationException($"{path} is not drawn");
    }
}
