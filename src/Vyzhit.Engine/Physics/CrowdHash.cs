using System.Numerics;
using Jitter2.LinearMath;

namespace Vyzhit.Engine;

/// <summary>
/// The light volumes of the crowd agents (their triggers and their solid colliders) filed by the ground cells their boxes
/// cover: a uniform grid of <see cref="CellSize"/> folded into a fixed table of buckets, so a long walk through new
/// cells allocates nothing. A volume is filed once in each bucket its cells fold into, so no bucket ever holds more
/// than every filed volume, and every bucket has that much room before the volume is filed (the room grows only when
/// the crowd does: a bunching crowd's steps allocate nothing). The solids are filed a second time in buckets of their
/// own: a ray, sweep or overlap that asks for no triggers never walks past the locators, which cover a few dozen cells
/// each and so sit in every bucket near the crowd. A volume is filed again only when its box covers other cells; a
/// query reports each volume once.
/// </summary>
internal sealed class CrowdHash
{
    public const float CellSize = 4f;
    private const int BucketCount = 256; // a power of two
    /// <summary>Room a bucket starts with: every volume of the 40 chasing zombies the game is budgeted for (three to six
    /// each), and among the solids every solid of theirs.</summary>
    private const int BucketRoom = 256;
    private const int SolidBucketRoom = 128;

    /// <summary>A box wider than this many cells is not filed by cell but held apart and met by every query.</summary>
    private const int MaxCellsPerSide = 32;

    private readonly List<TriggerVolume>[] _buckets = new List<TriggerVolume>[BucketCount];
    private readonly List<TriggerVolume>[] _solidBuckets = new List<TriggerVolume>[BucketCount];
    private readonly List<TriggerVolume> _large = new();
    private readonly List<TriggerVolume> _largeSolids = new();
    /// <summary>The filing (or unfiling) that last touched each bucket: a volume goes into a bucket once.</summary>
    private readonly int[] _bucketMark = new int[BucketCount];
    private int _mark;
    private int _room = BucketRoom;
    private int _solidRoom = SolidBucketRoom;
    private int _solidCount;
    private int _stamp;

    public CrowdHash()
    {
        for (var i = 0; i < BucketCount; i++)
        {
            _buckets[i] = new List<TriggerVolume>(BucketRoom);
            _solidBuckets[i] = new List<TriggerVolume>(SolidBucketRoom);
        }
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
        v.HashedSolid = v.Solid;
        Count++;
        if (v.HashedSolid) _solidCount++;
        if (Count > _room || _solidCount > _solidRoom) MakeRoom();
        if (Large(x0, z0, x1, z1))
        {
            _large.Add(v);
            if (v.HashedSolid) _largeSolids.Add(v);
            return;
        }
        var mark = ++_mark;
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var k = Bucket(x, z);
                if (_bucketMark[k] == mark) continue;
                _bucketMark[k] = mark;
                _buckets[k].Add(v);
                if (v.HashedSolid) _solidBuckets[k].Add(v);
            }
        }
    }

    /// <summary>Every bucket gets room for every volume filed: once, when the crowd first grows past what the buckets
    /// were made for (a larger crowd than the budget's), never again while it stands or bunches.</summary>
    private void MakeRoom()
    {
        while (_room < Count) _room *= 2;
        while (_solidRoom < _solidCount) _solidRoom *= 2;
        for (var i = 0; i < BucketCount; i++)
        {
            _buckets[i].Capacity = Math.Max(_buckets[i].Capacity, _room);
            _solidBuckets[i].Capacity = Math.Max(_solidBuckets[i].Capacity, _solidRoom);
        }
    }

    public void Remove(TriggerVolume v)
    {
        if (!v.Hashed) return;
        v.Hashed = false;
        Count--;
        if (v.HashedSolid) _solidCount--;
        if (Large(v.CellX0, v.CellZ0, v.CellX1, v.CellZ1))
        {
            _large.Remove(v);
            if (v.HashedSolid) _largeSolids.Remove(v);
            return;
        }
        var mark = ++_mark;
        for (var z = v.CellZ0; z <= v.CellZ1; z++)
        {
            for (var x = v.CellX0; x <= v.CellX1; x++)
            {
                var k = Bucket(x, z);
                if (_bucketMark[k] == mark) continue;
                _bucketMark[k] = mark;
                Unfile(_buckets[k], v);
                if (v.HashedSolid) Unfile(_solidBuckets[k], v);
            }
        }
    }

    private static void Unfile(List<TriggerVolume> list, TriggerVolume v)
    {
        var i = list.IndexOf(v);
        if (i < 0) return;
        list[i] = list[^1];
        list.RemoveAt(list.Count - 1);
    }

    public void Clear()
    {
        foreach (var b in _buckets)
        {
            foreach (var v in b) v.Hashed = false;
            b.Clear();
        }
        foreach (var b in _solidBuckets) b.Clear();
        foreach (var v in _large) v.Hashed = false;
        _large.Clear();
        _largeSolids.Clear();
        Count = 0;
        _solidCount = 0;
    }

    /// <summary>Adds to <paramref name="into"/> (cleared first) each filed volume whose box overlaps <paramref name="box"/>;
    /// only the solid ones when <paramref name="solidsOnly"/>.</summary>
    public void Query(in JBoundingBox box, List<TriggerVolume> into, bool solidsOnly = false)
    {
        into.Clear();
        if (Count == 0) return;
        var stamp = ++_stamp;
        var buckets = solidsOnly ? _solidBuckets : _buckets;
        Collect(solidsOnly ? _largeSolids : _large, box, stamp, into);
        int x0 = CellOf(box.Min.X), z0 = CellOf(box.Min.Z), x1 = CellOf(box.Max.X), z1 = CellOf(box.Max.Z);
        // A box larger than the table (a long query) reads every bucket once instead.
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) >= BucketCount)
        {
            foreach (var list in buckets) Collect(list, box, stamp, into);
            return;
        }
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++) Collect(buckets[Bucket(x, z)], box, stamp, into);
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

    // ---------------------------------------------------------------- rays, cell by cell

    /// <summary>
    /// The cells a ray crosses on the ground, nearest first (<see cref="BeginRay"/>, then <see cref="NextCell"/> until it
    /// says no). Each cell hands over its bucket and the distance at which the ray leaves the cell: a caller that already
    /// holds a hit no farther than that has met everything nearer and may stop. The volumes held apart (too large for
    /// cells) come first, as a cell of their own.
    /// </summary>
    public struct RayWalk
    {
        internal int X, Z, StepX, StepZ, Left;
        internal float NextX, NextZ, DeltaX, DeltaZ, Max;
        internal bool SolidsOnly, LargeDone, Done;
        internal int Stamp;
    }

    /// <summary>Starts a walk along a ray of unit <paramref name="d"/> to <paramref name="maxDistance"/>; false when the
    /// ray crosses more cells than the table has buckets (or is not finite): then ask <see cref="Query"/> with its box.</summary>
    public bool BeginRay(Vector3 origin, Vector3 d, float maxDistance, bool solidsOnly, out RayWalk walk)
    {
        walk = default;
        var end = origin + d * maxDistance;
        if (!float.IsFinite(end.X) || !float.IsFinite(end.Z) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Z)) return false;
        int x = CellOf(origin.X), z = CellOf(origin.Z);
        int ex = CellOf(end.X), ez = CellOf(end.Z);
        var cells = (long)Math.Abs(ex - x) + Math.Abs(ez - z) + 1;
        if (cells >= BucketCount) return false;
        walk.X = x;
        walk.Z = z;
        walk.Left = (int)cells + 2; // a hair of slack for rounding at the last boundary
        walk.Max = maxDistance;
        walk.SolidsOnly = solidsOnly;
        walk.Stamp = ++_stamp;
        Axis(origin.X, d.X, x, out walk.StepX, out walk.NextX, out walk.DeltaX);
        Axis(origin.Z, d.Z, z, out walk.StepZ, out walk.NextZ, out walk.DeltaZ);
        return true;
    }

    private static void Axis(float o, float d, int cell, out int step, out float next, out float delta)
    {
        if (d > 0f) { step = 1; next = ((cell + 1) * CellSize - o) / d; delta = CellSize / d; }
        else if (d < 0f) { step = -1; next = (cell * CellSize - o) / d; delta = -CellSize / d; }
        else { step = 0; next = float.PositiveInfinity; delta = float.PositiveInfinity; }
    }

    /// <summary>The next bucket along the walk and the distance at which the ray leaves its cell.</summary>
    public bool NextCell(ref RayWalk w, out List<TriggerVolume> bucket, out float leave)
    {
        if (!w.LargeDone)
        {
            w.LargeDone = true;
            bucket = w.SolidsOnly ? _largeSolids : _large;
            leave = 0f; // met first, whatever the hits
            return true;
        }
        bucket = null!;
        leave = 0f;
        if (w.Done || w.Left-- <= 0) return false;
        bucket = (w.SolidsOnly ? _solidBuckets : _buckets)[Bucket(w.X, w.Z)];
        leave = MathF.Min(MathF.Min(w.NextX, w.NextZ), w.Max);
        if (leave >= w.Max) w.Done = true;
        else if (w.NextX < w.NextZ) { w.X += w.StepX; w.NextX += w.DeltaX; }
        else { w.Z += w.StepZ; w.NextZ += w.DeltaZ; }
        return true;
    }

    /// <summary>True the first time a walk meets <paramref name="v"/> (a volume over several cells is met once).</summary>
    public static bool FirstVisit(ref RayWalk w, TriggerVolume v)
    {
        if (v.HashStamp == w.Stamp) return false;
        v.HashStamp = w.Stamp;
        return true;
    }
}
