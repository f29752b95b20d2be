using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vyzhit.Desktop;

/// <summary>
/// The few calls of the system's OpenGL library that the graphics library does not offer: clearing the depth buffer
/// alone, handing the commands issued so far to the driver, waiting for it, and drawing behind everything already
/// drawn. Each does nothing where the library or the function is missing (<see cref="ClearDepth"/> returns false
/// then, and <see cref="CanDrawBehind"/> says whether the last one works).
/// </summary>
internal static unsafe class GlCommands
{
    private const uint DepthBufferBit = 0x00000100;

    // The system's OpenGL library, looked up once (zero where it cannot be found), and the functions taken from it.
    private static readonly IntPtr Library = LoadLibrary();
    private static readonly delegate* unmanaged<uint, void> GlClear = (delegate* unmanaged<uint, void>)Export("glClear");
    private static readonly delegate* unmanaged<void> GlFlush = (delegate* unmanaged<void>)Export("glFlush");
    private static readonly delegate* unmanaged<void> GlFinish = (delegate* unmanaged<void>)Export("glFinish");
    private static readonly delegate* unmanaged<double, double, void> GlDepthRange =
        (delegate* unmanaged<double, double, void>)Export("glDepthRange");

    /// <summary>
    /// Clears the depth buffer alone in the middle of a frame (the graphics library clears colour and depth together
    /// only); false where the function is missing.
    /// </summary>
    public static bool ClearDepth()
    {
        if (GlClear == null) return false;
        GlClear(DepthBufferBit);
        return true;
    }

    /// <summary>
    /// Sends the library's batch and hands everything issued to the driver without waiting. A software renderer
    /// starts filling pixels on its own threads only then, so this lets it work while this thread issues the rest.
    /// </summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        FlushDriver();
    }

    /// <summary>
    /// Hands what was issued to the driver, leaving the library's batch alone: in the middle of a draw of our own,
    /// whose vertex array and buffers are bound (sending the batch binds the library's own).
    /// </summary>
    public static void FlushDriver()
    {
        if (GlFlush != null) GlFlush();
    }

    /// <summary>Waits until the driver has drawn everything issued.</summary>
    public static void Finish()
    {
        if (GlFinish != null) GlFinish();
    }

    /// <summary>Whether <see cref="BeginBehind"/> works here.</summary>
    public static bool CanDrawBehind => GlDepthRange != null;

    /// <summary>
    /// What is drawn from here to <see cref="EndBehind"/>, 2D or 3D, lies at the far end of the depth range and writes
    /// no depth: it shows only where nothing was drawn since the depth buffer was cleared (and over the odd pixel of
    /// something cut by the far clip, which lies at that depth too, wholly in the haze there), and the depth test
    /// rejects its other pixels before they are shaded.
    /// </summary>
    public static void BeginBehind()
    {
        Rlgl.DrawRenderBatchActive();
        GlDepthRange(1.0, 1.0);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
    }

    public static void EndBehind()
    {
        Rlgl.DrawRenderBatchActive();
        GlDepthRange(0.0, 1.0);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    private static IntPtr LoadLibrary()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib)) return lib;
        return IntPtr.Zero;
    }

    private static IntPtr Export(string function) =>
        Library != IntPtr.Zero && NativeLibrary.TryGetExport(Library, function, out var f) ? f : IntPtr.Zero;
}
