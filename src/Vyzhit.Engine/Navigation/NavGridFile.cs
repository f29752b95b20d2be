using System.Buffers.Binary;
using System.Text;

namespace Vyzhit.Engine;

/// <summary>
/// Walkable grids kept on disk between runs of the application, so a start does not sample the scene's geometry again
/// (about 0.8 s for the open world). A file holds the text of the key it was baked for — scene, geometry fingerprint and
/// every setting — and the cells' heights and walkability; the steps between cells and the regions are worked out
/// again on reading (a few milliseconds). A file is only a cache: one that is missing, from another key, short or
/// damaged is ignored and the grid is baked as if there were none; a failed write is ignored too.
/// </summary>
internal static class NavGridFile
{
    private const uint Magic = 0x31475A56; // "VZG1"

    /// <summary>The file a key's grid is kept in, in <paramref name="folder"/>.</summary>
    public static string PathFor(string folder, string key) =>
        Path.Combine(folder, $"navgrid-{Fnv(key):x16}.bin");

    public static NavGrid? Read(string path, string key, float maxClimbOrtho, float maxClimbDiag)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var bytes = File.ReadAllBytes(path);
            var span = bytes.AsSpan();
            if (span.Length < 12 || BinaryPrimitives.ReadUInt32LittleEndian(span) != Magic) return null;
            var keyLength = BinaryPrimitives.ReadInt32LittleEndian(span[4..]);
            if (keyLength < 0 || keyLength > span.Length - 8) return null;
            if (Encoding.UTF8.GetString(span.Slice(8, keyLength)) != key) return null;
            var at = 8 + keyLength;
            if (span.Length - at < 24) return null;
            var originX = BinaryPrimitives.ReadSingleLittleEndian(span[at..]);
            var originZ = BinaryPrimitives.ReadSingleLittleEndian(span[(at + 4)..]);
            var cellSize = BinaryPrimitives.ReadSingleLittleEndian(span[(at + 8)..]);
            var width = BinaryPrimitives.ReadInt32LittleEndian(span[(at + 12)..]);
            var depth = BinaryPrimitives.ReadInt32LittleEndian(span[(at + 16)..]);
            var count = BinaryPrimitives.ReadInt32LittleEndian(span[(at + 20)..]);
            at += 24;
            if (width <= 0 || depth <= 0 || (long)width * depth != count || span.Length - at != (long)count * 5) return null;
            var grid = new NavGrid(originX, originZ, cellSize, width, depth, maxClimbOrtho, maxClimbDiag);
            for (var c = 0; c < count; c++)
            {
                var h = BinaryPrimitives.ReadSingleLittleEndian(span[(at + c * 4)..]);
                var walkable = span[at + count * 4 + c] != 0;
                if (!float.IsFinite(h)) return null;
                grid.SetCell(c, walkable, h);
            }
            grid.Link();
            MarkUsed(path);
            return grid;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>A kept grid not read or written for this long belongs to a world that has changed since: it goes when
    /// the next grid is written, so the folder does not grow by a grid with every change of a scene's geometry.</summary>
    public static readonly TimeSpan KeptUnused = TimeSpan.FromDays(30);

    /// <summary>Deletes the grids in <paramref name="folder"/> unused for longer than <see cref="KeptUnused"/>, except
    /// <paramref name="keep"/>; other files are left alone.</summary>
    public static void Prune(string folder, string keep)
    {
        try
        {
            var before = DateTime.UtcNow - KeptUnused;
            foreach (var file in Directory.EnumerateFiles(folder, "navgrid-*.bin"))
                if (file != keep && File.GetLastWriteTimeUtc(file) < before) TryDelete(file);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Writes the grid beside its final name and then moves it there, so a reader never sees half a file.</summary>
    public static void Write(string path, string key, NavGrid grid)
    {
        var temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var keyBytes = Encoding.UTF8.GetBytes(key);
            var count = grid.CellCount;
            var bytes = new byte[8 + keyBytes.Length + 24 + count * 5];
            var span = bytes.AsSpan();
            BinaryPrimitives.WriteUInt32LittleEndian(span, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(span[4..], keyBytes.Length);
            keyBytes.CopyTo(span[8..]);
            var at = 8 + keyBytes.Length;
            BinaryPrimitives.WriteSingleLittleEndian(span[at..], grid.OriginX);
            BinaryPrimitives.WriteSingleLittleEndian(span[(at + 4)..], grid.OriginZ);
            BinaryPrimitives.WriteSingleLittleEndian(span[(at + 8)..], grid.CellSize);
            BinaryPrimitives.WriteInt32LittleEndian(span[(at + 12)..], grid.Width);
            BinaryPrimitives.WriteInt32LittleEndian(span[(at + 16)..], grid.Depth);
            BinaryPrimitives.WriteInt32LittleEndian(span[(at + 20)..], count);
            at += 24;
            for (var c = 0; c < count; c++)
            {
                BinaryPrimitives.WriteSingleLittleEndian(span[(at + c * 4)..], grid.HeightOf(c));
                bytes[at + count * 4 + c] = grid.IsWalkable(c) ? (byte)1 : (byte)0;
            }
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            Prune(Path.GetDirectoryName(path)!, path);
        }
        catch (IOException) { TryDelete(temp); }
        catch (UnauthorizedAccessException) { TryDelete(temp); }
    }

    // A grid in use is marked as used, so that pruning keeps it however old the file is (on a folder it may not write
    // to, it is simply read).
    private static void MarkUsed(string path)
    {
        try { File.SetLastWriteTimeUtc(path, DateTime.UtcNow); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static ulong Fnv(string s)
    {
        var h = 14695981039346656037UL;
        foreach (var ch in s) { h ^= ch; h *= 1099511628211UL; }
        return h;
    }
}
