using Raylib_cs;

namespace Vyzhit.Desktop;

/// <summary>The window's icon: the game's 256-pixel icon, carried inside the executable.</summary>
internal static class WindowIcon
{
    /// <summary>Sets the icon of the open window; a missing or unreadable icon leaves the system's default.</summary>
    public static void Set()
    {
        using var stream = typeof(WindowIcon).Assembly.GetManifestResourceStream("vyzhit.png");
        if (stream == null) return;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        var image = Raylib.LoadImageFromMemory(".png", bytes);
        if (image.Width == 0) return;
        // The window takes 32-bit RGBA pixels.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
