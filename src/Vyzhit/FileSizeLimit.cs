using System.Runtime.InteropServices;

namespace Vyzhit;

/// <summary>
/// A write beyond the process's file-size limit (<c>ulimit -f</c>) raises SIGXFSZ, whose default ends the process
/// at once, in the middle of a save. With the signal handled, the write fails with an error instead, which the store
/// reports and retries like any other failed save.
/// </summary>
public static class FileSizeLimit
{
    private const int SigXfsz = 25; // the same number on Linux and macOS
    private static PosixSignalRegistration? _registration;

    public static void ReportInsteadOfDying()
    {
        if (OperatingSystem.IsWindows() || _registration != null) return;
        try
        {
            _registration = PosixSignalRegistration.Create((PosixSignal)SigXfsz, static context => context.Cancel = true);
        }
        catch (Exception e) when (e is PlatformNotSupportedException or IOException or UnauthorizedAccessException) { }
    }
}
