using System.Runtime.InteropServices;

namespace Vyzhit.Desktop;

/// <summary>
/// Clears the depth buffer alone in the middle of a frame (the graphics library clears colour and depth together
/// only), through the system's OpenGL library. Where that library cannot be found, <see cref="Clear"/> does nothing
/// and says so by returning false.
/// </summary>
internal static unsafe class DepthClear
{
    private const uint DepthBufferBit = 0x00000100;

    private static readonly delegate* unmanaged<uint, void> GlClear = (delegate* unmanaged<uint, void>)Export("glClear");

    public static bool Clear()
    {
        if (GlClear == null) return false;
        GlClear(DepthBufferBit);
        return true;
    }

    /// <summary>A function of the system's OpenGL library, or zero where the library or the function is missing.</summary>
    internal static IntPtr Export(string function)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, function, out var f)) return f;
        }
        return IntPtr.Zero;
    }
}
