using System.Globalization;
using Raylib_cs;

namespace Vyzhit.Desktop;

/// <summary>Saves the frame being drawn as a PNG.</summary>
internal static unsafe class Screenshots
{
    /// <summary>
    /// Reads back the frame drawn so far (call before EndDrawing) and writes it to <paramref name="fullPath"/>,
    /// creating its folder. False when the folder or the file could not be written.
    /// </summary>
    public static bool SaveCurrentFrame(string fullPath)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return Raylib.ExportImage(image, fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Where F12 puts screenshots: the user's pictures folder (XDG_PICTURES_DIR, the desktop's user-dirs file, or
    /// ~/Pictures when it exists), else the profile folder. Only absolute folders are taken.
    /// </summary>
    public static string PicturesFolder(string profileFolder, Func<string, string?> env)
    {
        var home = env("HOME");
        var xdg = env("XDG_PICTURES_DIR");
        if (IsUsable(xdg)) return xdg!;
        if (!string.IsNullOrEmpty(home))
        {
            var fromFile = FromUserDirs(Path.Combine(env("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config"), "user-dirs.dirs"), home);
            if (IsUsable(fromFile) && Directory.Exists(fromFile)) return fromFile!;
            var pictures = Path.Combine(home, "Pictures");
            if (Directory.Exists(pictures)) return pictures;
        }
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var mine = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            if (IsUsable(mine) && Directory.Exists(mine)) return mine;
        }
        return profileFolder;
    }

    private static bool IsUsable(string? dir) => !string.IsNullOrWhiteSpace(dir) && Path.IsPathRooted(dir);

    /// <summary>The XDG_PICTURES_DIR line of a user-dirs file ("$HOME/Pictures" form); only $HOME is expanded.</summary>
    internal static string? FromUserDirs(string file, string home)
    {
        try
        {
            if (!File.Exists(file)) return null;
            foreach (var raw in File.ReadLines(file))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
                if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value["$HOME".Length..];
                return value.Contains('$') ? null : value;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    /// <summary>A new file name in the folder: vyzhit-YYYYMMDD-HHMMSS.png (with -2, -3... when taken).</summary>
    public static string NextFile(string folder, DateTime now)
    {
        var stem = "vyzhit-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + ".png");
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }
}
