using Jitter2.LinearMath;

namespace Vyzhit.Engine;

/// <summary>
/// The light volumes of the crowd agents (their triggers and their solid colliders) filed by the ground cells their boxes
/// cover: a uniform grid of <see cref="CellSize"/> folded into a fixed table of buckets, so a long walk through new
/// cells allocates nothing: every bucket starts with room for a dense crowd of 80 (a locator covers a few dozen cells,
/// so each bucket a crowd stands over holds every locator near it). A volume is filed again only when its box covers
/// other cells; a query reports each volume once.
/// </summary>
internal sealed class CrowdHash
{
    public const float CellSize = 4f;
    private const int BucketCount = 256; // a power of two
    private const int BucketRoom = 128;

    /// <summary>A box wider than this many cells is not filed by cell but held apart and met by every query.</summary>
    private const int MaxCellsPerSide = 32;

    private readonly List<TriggerVolume>[] _buckets = new List<TriggerVolume>[BucketCount];
    private readonly List<TriggerVolume> _large = new();
    private int _stamp;

    public CrowdHash()
    {
        for (var i = 0; i < BucketCount; i++) _buckets[i] = new List<TriggerVolume>(BucketRoom);
    }

    /// <summary>Volumes filed.</summary>
    public int Count { get; private set; }

    private static int CellOf(float x) => (int)Math.Clamp(MathF.Floor(x / CellSize), -1e8f, 1e8f);

    private static bool Large(int x0, int z0, int x1, int z1) => x1 - x0 >= MaxCellsPerSide || z1 - z0 >= MaxCellsPerSide;

    private static int Bucket(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & (BucketCount - 1);

    /// <summary>Files a volume by its box, or files it again when its box now covers other cells.</summary>
    public void Place(TriggerVolume v)
    {
        var b = v.Box;
        int x0 = CellOf(b.Min.X), z0 = CellOf(b.Min.Z), x1 = CellOf(b.Max.X), z1 = CellOf(b.Max.Z);
        if (v.Hashed)
        {
            if (x0 == v.CellX0 && z0 == v.CellZ0 && x1 == v.CellX1 && z1 == v.CellZ1) return;
            Remove(v);
        }
        v.CellX0 = x0; v.CellZ0 = z0; v.CellX1 = x1; v.CellZ1 = z1;
        v.Hashed = true;
        Count++;
        if (Large(x0, z0, x1, z1)) { _large.Add(v); return; }
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++) _buckets[Bucket(x, z)].Add(v);
    }

    public void Remove(TriggerVolume v)
    {
        if (!v.Hashed) return;
        v.Hashed = false;
        Count--;
        if (Large(v.CellX0, v.CellZ0, v.CellX1, v.CellZ1)) { _large.Remove(v); return; }
        for (var z = v.CellZ0; z <= v.CellZ1; z++)
        {
            for (var x = v.CellX0; x <= v.CellX1; x++)
            {
                // Once per cell, as it was filed: two cells of one volume may share a bucket.
                var list = _buckets[Bucket(x, z)];
                var i = list.IndexOf(v);
                if (i < 0) continue;
                list[i] = list[^1];
                list.RemoveAt(list.Count - 1);
            }
        }
    }

    public void Clear()
    {
        foreach (var b in _buckets)
        {
            foreach (var v in b) v.Hashed = false;
            b.Clear();
        }
        foreach (var v in _large) v.Hashed = false;
        _large.Clear();
        Count = 0;
    }

    /// <summary>Adds to <paramref name="into"/> (cleared first) each filed volume whose box overlaps <paramref name="box"/>.</summary>
    public void Query(in JBoundingBox box, List<TriggerVolume> into)
    {
        into.Clear();
        if (Count == 0) return;
        var stamp = ++_stamp;
        Collect(_large, box, stamp, into);
        int x0 = CellOf(box.Min.X), z0 = CellOf(box.Min.Z), x1 = CellOf(box.Max.X), z1 = CellOf(box.Max.Z);
        // A box larger than the table (a long query) reads every bucket once instead.
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) >= BucketCount)
        {
            foreach (var list in _buckets) Collect(list, box, stamp, into);
            return;
        }
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++) Collect(_buckets[Bucket(x, z)], box, stamp, into);
    }

    private static void Collect(List<TriggerVolume> list, in JBoundingBox box, int stamp, List<TriggerVolume> into)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var v = list[i];
            if (v.HashStamp == stamp) continue;
            v.HashStamp = stamp;
            if (!JBoundingBox.Disjoint(v.Box, box)) into.Add(v);
        }
    }
}
