using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Vyzhit.Engine;

/// <summary>
/// Writes bytes at an offset of one of the store's files (the journal, a snapshot's temp file) with one open, one
/// write and one close. On Linux straight through
/// the C library, with the path encoded once: nothing is allocated (a flush is part of a frame) and no lock or seek is
/// asked for. Elsewhere through a file handle. The file is opened for each write and never held, so nothing keeps
/// the profile's disk busy between saves (a disk can be made read-only while the game runs).
/// </summary>
internal sealed partial class JournalFile(string path)
{
    private readonly byte[] _path = Encoding.UTF8.GetBytes(path + "\0");

    private const int WriteOnly = 0x1, Create = 0x40, Exclusive = 0x80, CloseOnExec = 0x80000, Interrupted = 4;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true)]
    private static unsafe partial int Open(byte* path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "pwrite", SetLastError = true)]
    private static unsafe partial nint PWrite(int fd, byte* buffer, nint count, long offset);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    /// <summary>Writes <paramref name="bytes"/> at <paramref name="offset"/>; <paramref name="create"/> makes a new file
    /// and fails when one is there. Throws <see cref="IOException"/> on any failure.</summary>
    public unsafe void Write(ReadOnlySpan<byte> bytes, long offset, bool create)
    {
        if (!OperatingSystem.IsLinux())
        {
            using SafeFileHandle h = File.OpenHandle(path, create ? FileMode.CreateNew : FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            RandomAccess.Write(h, bytes, offset);
            return;
        }
        int fd;
        fixed (byte* p = _path)
        {
            do fd = Open(p, WriteOnly | CloseOnExec | (create ? Create | Exclusive : 0), 0x1b6);
            while (fd < 0 && Marshal.GetLastPInvokeError() == Interrupted);
        }
        if (fd < 0) throw Failure("opened");
        try
        {
            fixed (byte* b = bytes)
            {
                for (int done = 0; done < bytes.Length;)
                {
                    nint n = PWrite(fd, b + done, bytes.Length - done, offset + done);
                    if (n < 0 && Marshal.GetLastPInvokeError() == Interrupted) continue;
                    if (n <= 0) throw Failure("written");
                    done += (int)n;
                }
            }
        }
        finally
        {
            Close(fd);
        }
    }

    private IOException Failure(string what)
    {
        int errno = Marshal.GetLastPInvokeError();
        return new IOException($"{path} could not be {what}: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
    }
}
