using System.Numerics;
using System.Text;
using Raylib_cs;
using Vyzhit.Engine;
using RColor = Raylib_cs.Color;

namespace Vyzhit.Desktop;

/// <summary>
/// Draws the shown screen controls of the UI system back to front: panels (rounded, bordered), images with their fill,
/// labels, and the hover and pressed looks of buttons (their colour tints the panel or image on the same object).
/// Label text is kept as prepared UTF-8 buffers, rebuilt only when a label's <see cref="UiLabel.Version"/> moves.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private const int AtlasSize = 64;

    private readonly Dictionary<UiLabel, TextBuffer> _texts = new(ReferenceEqualityComparer.Instance);
    private readonly List<UiLabel> _stale = new();
    private int _frame;

    // A program for plain colour: the graphics library's own multiplies every pixel by its white texture, a lookup a
    // software renderer pays for each pixel (a flash over the whole screen cost about 2 ms of its work a frame).
    private const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>
    /// A rectangle at least this big a share of the screen (a flash over all of it) is drawn with the plain-colour
    /// program; a smaller one is left in the library's batch, since changing programs sends the batch.
    /// </summary>
    private const float FlatShare = 0.125f;

    private readonly Shader _flat;

    public UiRenderer()
    {
        Font = Fonts.Load(AtlasSize, out var path);
        FontPath = path;
        _flat = Raylib.LoadShaderFromMemory(FlatVertex, FlatFragment);
    }

    public Font Font { get; }

    /// <summary>The font file in use, or null for the built-in bitmap font.</summary>
    public string? FontPath { get; }

    public void Draw(UiSystem ui)
    {
        _frame++;
        var n = ui.DrawCount;
        for (var i = 0; i < n; i++)
        {
            var rect = ui.GetDrawn(i);
            if (ui.IsDrawn(rect)) DrawControl(rect, ui.Scale);
        }
        if ((_frame & 255) == 0) DropUnusedTexts();
    }

    private void DrawControl(UiRect rect, float scale)
    {
        var r = rect.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var button = rect.Button;
        var tint = button != null ? button.CurrentColor : Engine.Color.White;

        var panel = rect.Panel;
        if (panel != null)
        {
            var c = Multiply(panel.color, tint);
            var rr = new Rectangle(r.X, r.Y, r.Width, r.Height);
            var radius = panel.cornerRadius * scale;
            var roundness = radius > 0 ? Math.Min(1f, 2f * radius / Math.Min(r.Width, r.Height)) : 0f;
            if (roundness > 0) Raylib.DrawRectangleRounded(rr, roundness, 6, c);
            else DrawRectangle(rr, c);
            if (panel.borderWidth > 0)
            {
                var bc = WorldRenderer.ToRl(panel.borderColor);
                if (roundness > 0) Raylib.DrawRectangleRoundedLinesEx(rr, roundness, 6, panel.borderWidth * scale, bc);
                else Raylib.DrawRectangleLinesEx(rr, panel.borderWidth * scale, bc);
            }
        }

        var image = rect.Image;
        if (image != null && image.Fill > 0f)
        {
            var c = Multiply(image.color, tint);
            if (image.fillMethod == UiFillMethod.Radial)
            {
                var center = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
                var sweep = 360f * image.Fill;
                var start = image.fillReversed ? -90f - sweep : -90f;
                Raylib.DrawCircleSector(center, Math.Min(r.Width, r.Height) * 0.5f, start, start + sweep, 32, c);
            }
            else
            {
                var f = image.FilledScreenRect;
                DrawRectangle(new Rectangle(f.X, f.Y, f.Width, f.Height), c);
            }
        }

        // A bare button (no panel or image) still shows that the pointer is on it.
        if (button != null && panel == null && image == null && button.State is UiButtonState.Hover or UiButtonState.Pressed)
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), new RColor(255, 255, 255, button.IsHeld ? 70 : 35));

        var label = rect.Label;
        if (label != null) DrawLabel(label, r, scale);
    }

    private void DrawRectangle(Rectangle r, RColor c)
    {
        if (c.A == 0) return;
        if (!Raylib.IsShaderValid(_flat) || r.Width * r.Height < FlatShare * Raylib.GetRenderWidth() * Raylib.GetRenderHeight())
        {
            Raylib.DrawRectangleRec(r, c);
            return;
        }
        Raylib.BeginShaderMode(_flat);
        Raylib.DrawRectangleRec(r, c);
        Raylib.EndShaderMode();
    }

    private void DrawLabel(UiLabel label, RectF r, float scale)
    {
        var version = label.Version;
        if (!_texts.TryGetValue(label, out var buf))
        {
            buf = new TextBuffer();
            _texts[label] = buf;
        }
        buf.LastFrame = _frame;
        var size = MathF.Max(6f, label.fontSize * scale);
        if (buf.Version != version || buf.Bytes == null)
        {
            buf.Prepare(label.text);
            buf.Version = version;
            buf.MeasuredSize = -1;
        }
        if (buf.Empty) return;
        var spacing = size * 0.02f;
        fixed (byte* p = buf.Bytes)
        {
            if (buf.MeasuredSize != size)
            {
                buf.Measured = Raylib.MeasureTextEx(Font, (sbyte*)p, size, spacing);
                buf.MeasuredSize = size;
            }
            var m = buf.Measured;
            var (ax, ay) = Align(label.alignment);
            var pos = new Vector2(r.X + (r.Width - m.X) * ax, r.Y + (r.Height - m.Y) * ay);
            pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
            var color = WorldRenderer.ToRl(label.color);
            var luma = label.color.R * 0.3f + label.color.G * 0.59f + label.color.B * 0.11f;
            if (luma > 0.55f && label.color.A > 0.2f)
            {
                // A soft drop shadow keeps light text readable over a bright sky.
                var off = MathF.Max(1f, size * 0.06f);
                Raylib.DrawTextEx(Font, (sbyte*)p, pos + new Vector2(off, off), size, spacing, new RColor(0, 0, 0, (int)(150 * label.color.A)));
            }
            Raylib.DrawTextEx(Font, (sbyte*)p, pos, size, spacing, color);
        }
    }

    private static (float, float) Align(UiTextAlign a) => a switch
    {
        UiTextAlign.TopLeft => (0f, 0f),
        UiTextAlign.Top => (0.5f, 0f),
        UiTextAlign.TopRight => (1f, 0f),
        UiTextAlign.Left => (0f, 0.5f),
        UiTextAlign.Center => (0.5f, 0.5f),
        UiTextAlign.Right => (1f, 0.5f),
        UiTextAlign.BottomLeft => (0f, 1f),
        UiTextAlign.Bottom => (0.5f, 1f),
        _ => (1f, 1f),
    };

    private static RColor Multiply(Engine.Color a, Engine.Color b) =>
        WorldRenderer.ToRl(new Engine.Color(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A));

    /// <summary>Forgets buffers of labels not drawn for a while (hidden or destroyed).</summary>
    private void DropUnusedTexts()
    {
        _stale.Clear();
        foreach (var (label, buf) in _texts)
            if (_frame - buf.LastFrame > 600) _stale.Add(label);
        foreach (var l in _stale) _texts.Remove(l);
        _stale.Clear();
    }

    public void Clear() => _texts.Clear();

    public void Dispose()
    {
        _texts.Clear();
        Fonts.Unload(Font);
        Raylib.UnloadShader(_flat);
    }

    /// <summary>Draws a string held as prepared UTF-8 (the host's own texts).</summary>
    public void DrawText(TextBuffer text, Vector2 pos, float size, RColor color)
    {
        if (text.Empty) return;
        fixed (byte* p = text.Bytes) Raylib.DrawTextEx(Font, (sbyte*)p, pos, size, size * 0.02f, color);
    }

    public Vector2 Measure(TextBuffer text, float size)
    {
        if (text.Empty) return Vector2.Zero;
        fixed (byte* p = text.Bytes) return Raylib.MeasureTextEx(Font, (sbyte*)p, size, size * 0.02f);
    }
}

/// <summary>A string prepared once as null-terminated UTF-8 for drawing.</summary>
internal sealed class TextBuffer
{
    public byte[]? Bytes;
    public int Version = int.MinValue;
    public int LastFrame;
    public float MeasuredSize = -1;
    public Vector2 Measured;

    /// <summary>The text's length in bytes, without the closing zero (the buffer may be longer).</summary>
    public int Length { get; private set; }

    public bool Empty => Bytes == null || Length == 0;

    public TextBuffer() { }

    public TextBuffer(string text) => Prepare(text);

    /// <summary>Writes the text in; the buffer grows only for a longer text than it ever held (a label counting
    /// down reuses its bytes).</summary>
    public void Prepare(string? text)
    {
        text ??= "";
        var n = Encoding.UTF8.GetByteCount(text);
        if (Bytes == null || Bytes.Length < n + 1) Bytes = new byte[(n + 16) & ~15];
        Encoding.UTF8.GetBytes(text, 0, text.Length, Bytes, 0);
        Terminate(n);
    }

    /// <summary>Ends the text written into <see cref="Bytes"/> after <paramref name="length"/> bytes.</summary>
    public void Terminate(int length)
    {
        Bytes![length] = 0;
        Length = length;
    }
}

/// <summary>Finds a readable system font at run time (DejaVu Sans first), with the built-in font as the fallback.</summary>
internal static unsafe class Fonts
{
    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Regular.ttf",
        "/Library/Fonts/DejaVuSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];

    public static Font Load(int size, out string? path)
    {
        foreach (var candidate in Paths())
        {
            if (!File.Exists(candidate)) continue;
            var cps = Codepoints();
            Font f;
            fixed (int* c = cps)
            {
                var bytes = Encoding.UTF8.GetBytes(candidate + "\0");
                fixed (byte* b = bytes) f = Raylib.LoadFontEx((sbyte*)b, size, c, cps.Length);
            }
            if (!Raylib.IsFontValid(f) || f.GlyphCount == 0) continue;
            Raylib.GenTextureMipmaps(ref f.Texture);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            path = candidate;
            return f;
        }
        path = null;
        return Raylib.GetFontDefault();
    }

    public static void Unload(Font f)
    {
        if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
    }

    private static IEnumerable<string> Paths()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local/share/fonts/DejaVuSans.ttf");
            yield return Path.Combine(home, ".fonts/DejaVuSans.ttf");
        }
        var win = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(win))
        {
            yield return Path.Combine(win, "DejaVuSans.ttf");
            yield return Path.Combine(win, "segoeui.ttf");
            yield return Path.Combine(win, "arial.ttf");
        }
        foreach (var c in Candidates) yield return c;
    }

    /// <summary>Latin-1, Latin Extended-A, Cyrillic, and the few symbols the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c);
        for (var c = 0x400; c < 0x460; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2116, 0x2212, 0x00D7]);
        return list.ToArray();
    }
}
