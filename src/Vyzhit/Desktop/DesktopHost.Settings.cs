using Raylib_cs;
using Vyzhit.Game;

namespace Vyzhit.Desktop;

/// <summary>The window's settings of our own, applied as soon as they change: the window mode, the frame cap, vertical
/// sync and the resolution the world is drawn at (the interface always at the window's own).</summary>
internal sealed partial class DesktopWindow
{
    private int _appliedMode;
    private int _appliedCap = -1;
    private int _appliedVsync = -1;
    private RenderTexture2D _scaled;
    private bool _hasScaled;

    /// <summary>Compares the settings with what the window has and changes only what differs (a few look-ups a frame).</summary>
    private void ApplyWindowOptions()
    {
        if (_scriptMode)
        {
            // Scripts run uncapped in a plain window, whatever the player chose.
            if (_appliedCap != 0) Raylib.SetTargetFPS(0);
            _appliedCap = 0;
            return;
        }
        var cap = (int)Options.FrameCap.Value;
        if (cap != _appliedCap)
        {
            _appliedCap = cap;
            Raylib.SetTargetFPS(Math.Max(0, cap));
        }
        var vsync = Options.Vsync.On ? 1 : 0;
        if (vsync != _appliedVsync)
        {
            if (_appliedVsync >= 0)
            {
                if (vsync == 1) Raylib.SetWindowState(ConfigFlags.VSyncHint);
                else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
            _appliedVsync = vsync;
        }
        var mode = Options.WindowMode.Index;
        if (mode == _appliedMode) return;
        // Back to a window first, then into the new mode.
        if (_appliedMode == 1) Raylib.ToggleBorderlessWindowed();
        if (_appliedMode == 2) Raylib.ToggleFullscreen();
        if (mode == 1) Raylib.ToggleBorderlessWindowed();
        if (mode == 2)
        {
            var monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        _appliedMode = mode;
    }

    /// <summary>The world at the chosen resolution: below 100% it is drawn into a smaller picture and stretched to the window.</summary>
    private void DrawWorld(int w, int h)
    {
        var scale = Math.Clamp(Options.RenderScale.Value, 0.25f, 1f);
        if (scale >= 0.999f || _scriptMode)
        {
            _world!.Draw(_rt, w, h);
            return;
        }
        var sw = Math.Max(1, (int)(w * scale));
        var sh = Math.Max(1, (int)(h * scale));
        if (!_hasScaled || _scaled.Texture.Width != sw || _scaled.Texture.Height != sh)
        {
            DisposeScaledTarget();
            _scaled = Raylib.LoadRenderTexture(sw, sh);
            Raylib.SetTextureFilter(_scaled.Texture, TextureFilter.Bilinear);
            _hasScaled = true;
        }
        Raylib.BeginTextureMode(_scaled);
        _world!.Draw(_rt, sw, sh);
        Raylib.EndTextureMode();
        Raylib.DrawTexturePro(_scaled.Texture, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, w, h), System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    private void DisposeScaledTarget()
    {
        if (!_hasScaled) return;
        Raylib.UnloadRenderTexture(_scaled);
        _hasScaled = false;
    }
}
