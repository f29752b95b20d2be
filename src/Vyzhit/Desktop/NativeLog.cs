using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vyzhit.Desktop;

/// <summary>
/// The graphics and sound library's own messages (warnings and errors only: a missing sound card, a shader that did not
/// build) go to standard error. Left to the library they are printed on standard output, where they would break the
/// machine-read output of the scenario runner and of `bench --json`.
/// </summary>
internal static unsafe class NativeLog
{
    private static bool _installed;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        var prefix = level >= (int)TraceLogLevel.Error ? "ERROR: " : "WARNING: ";
        Console.Error.WriteLine(prefix + Logging.GetLogMessage((nint)text, (nint)args));
    }
}
