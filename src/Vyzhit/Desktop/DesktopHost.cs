namespace Vyzhit.Desktop;

/// <summary>The windowed game. This build has no window yet.</summary>
public static class DesktopHost
{
    public static int Run(HostOptions options)
    {
        Console.Error.WriteLine("vyzhit: no display: this build has no window yet; use --headless --script FILE");
        return 1;
    }
}
