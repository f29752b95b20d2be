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

    /// <summary>While set, warnings are dropped (the host says what matters in a line of its own).</summary>
    public static bool Quiet;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning || (Quiet && level < (int)TraceLogLevel.Error)) return;
        var prefix = level >= (int)TraceLogLevel.Error ? "ERROR: " : "WARNING: ";
        Console.Error.WriteLine(prefix + Logging.GetLogMessage((nint)text, (nint)args));
    }
}

/// <summary>
/// Keeps the Linux sound library (ALSA) from printing its own error lines while the sound device is probed: without a
/// sound card it prints a dozen or more. Elsewhere, or when the library is not there, it does nothing.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static readonly delegate* unmanaged<nint, int> SetHandler = Find();

    public static Scope Begin()
    {
        NativeLog.Quiet = true;
        if (SetHandler != null) SetHandler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);
        return new Scope();
    }

    // The handler is variadic in C; the fixed arguments are all it reads (and it reads none).
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }

    private static delegate* unmanaged<nint, int> Find()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib)) return null;
        return NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var f) ? (delegate* unmanaged<nint, int>)f : null;
    }

    public readonly struct Scope : IDisposable
    {
        public void Dispose()
        {
            // Back to the library's own handler, so a real fault later is still reported.
            if (SetHandler != null) SetHandler(0);
            NativeLog.Quiet = false;
        }
    }
}
