using System.Numerics;
using Raylib_cs;
using Vyzhit.Content.Story;
using RColor = Raylib_cs.Color;

namespace Vyzhit.Desktop;

/// <summary>
/// The screen drawn while a scene loads: the scene's name, a bar of how far the load has got and one tip, chosen
/// when the load starts. Drawn from the runtime's load progress, in the middle of the load (nothing else draws then).
/// </summary>
internal sealed class LoadingScreen(UiRenderer ui, Random random)
{
    private readonly TextBuffer _title = new();
    private readonly TextBuffer _tip = new();
    private string? _scene;

    public void Draw(string scene, float fraction, float scale)
    {
        if (fraction <= 0f || !ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _title.Prepare(StoryTexts.SceneTitle(scene));
            var tips = StoryTexts.LoadingTips;
            _tip.Prepare(tips[random.Next(tips.Count)]);
        }
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RColor(8, 9, 10, 255));
        var titleSize = 44f * scale;
        var t = ui.Measure(_title, titleSize);
        ui.DrawText(_title, new Vector2((w - t.X) / 2f, h * 0.38f), titleSize, new RColor(245, 164, 61, 255));
        var barW = 520f * scale;
        var barH = 10f * scale;
        var bar = new Rectangle((w - barW) / 2f, h * 0.38f + titleSize * 1.5f, barW, barH);
        Raylib.DrawRectangleRounded(bar, 1f, 6, new RColor(255, 255, 255, 40));
        Raylib.DrawRectangleRounded(bar with { Width = barW * Math.Clamp(fraction, 0.02f, 1f) }, 1f, 6, new RColor(245, 164, 61, 230));
        var tipSize = 22f * scale;
        var m = ui.Measure(_tip, tipSize);
        ui.DrawText(_tip, new Vector2((w - m.X) / 2f, h * 0.78f), tipSize, new RColor(184, 179, 168, 255));
        Raylib.EndDrawing();
    }
}
