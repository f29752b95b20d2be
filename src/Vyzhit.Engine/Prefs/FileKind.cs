using System.Runtime.InteropServices;

namespace Vyzhit.Engine;

/// <summary>
/// What a path names, following links: nothing, a regular file (with its size), a folder, or something that must
/// not be opened as a file (a FIFO, whose open blocks until a writer comes; a device, which may never end; a socket).
/// On Linux the type comes from <c>statx</c>; elsewhere only folders and files are told apart.
/// </summary>
public static partial class FileKind
{
    public enum Kind : byte { Missing, Regular, Folder, Fifo, Device, Socket, Other }

    /// <summary>The kind of <paramref name="path"/> and, for a regular file, its size in bytes.</summary>
    public static Kind Of(string path, out long size)
    {
        size = 0;
        if (OperatingSystem.IsLinux() && TryStatx(path, out var mode, out size, out bool missing))
        {
            if (missing) return Kind.Missing;
            return (mode & 0xF000) switch
            {
                0x8000 => Kind.Regular,
                0x4000 => Kind.Folder,
                0x1000 => Kind.Fifo,
                0x2000 or 0x6000 => Kind.Device,
                0xC000 => Kind.Socket,
                _ => Kind.Other,
            };
        }
        if (Directory.Exists(path)) return Kind.Folder;
        var info = new FileInfo(path);
        if (!info.Exists) return Kind.Missing;
        size = info.Length;
        return Kind.Regular;
    }

    /// <summary>How a message names a kind: "a folder", "a FIFO (named pipe)", ...</summary>
    public static string Describe(Kind kind) => kind switch
    {
        Kind.Folder => "a folder",
        Kind.Fifo => "a FIFO (named pipe)",
        Kind.Device => "a device",
        Kind.Socket => "a socket",
        Kind.Regular => "a file",
        Kind.Missing => "missing",
        _ => "not a regular file",
    };

    const int AtFdCwd = -100;
    const uint StatxType = 0x1, StatxSize = 0x200;
    const int ENOENT = 2, ENOTDIR = 20, ELOOP = 40;

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    /// <summary>False when statx itself is unavailable (an old C library or kernel); the caller falls back.</summary>
    static unsafe bool TryStatx(string path, out int mode, out long size, out bool missing)
    {
        mode = 0;
        size = 0;
        missing = false;
        byte* buffer = stackalloc byte[256];
        int rc;
        try
        {
            rc = Statx(AtFdCwd, path, 0, StatxType | StatxSize, buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        if (rc != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            // A dangling link, a missing file or a path through a file: nothing is there to read.
            if (errno is ENOENT or ENOTDIR or ELOOP) { missing = true; return true; }
            return false;
        }
        mode = *(ushort*)(buffer + 28);
        size = *(long*)(buffer + 40);
        return true;
    }
}
