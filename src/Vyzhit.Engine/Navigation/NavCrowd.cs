using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Vyzhit.Engine;

// The agents' steering round each other and their keeping apart. Every agent looks at every other one each step, so a
// chasing crowd of forty is some 1,600 looks a step for the steering and 800 pairs for the keeping apart: the places,
// radii and velocities are copied side by side once a step and each agent looks at four others at a time (128-bit
// lanes, which every desktop processor runs natively), without a branch per look (in a crowd about half the others are
// within steering reach, in no order a branch could learn). The arithmetic per look is the same as one look at a time,
// lane by lane, and what it leads to is done in the same order.
public sealed partial class NavigationSystem
{
    private const int Lanes = 4; // Vector128<float>.Count

    private float[] _px = new float[64];
    private float[] _pz = new float[64];
    private float[] _rad = new float[64];
    private float[] _vx = new float[64];
    private float[] _vz = new float[64];
    /// <summary>An agent's speed, or -1 when it is (nearly) standing.</summary>
    private float[] _sp = new float[64];
    private float[] _share = new float[64];
    private float[] _py = new float[64];
    /// <summary>Each agent's cell while it is moved and placed (<see cref="NavGrid.CellAt"/> of its place).</summary>
    private int[] _cell = new int[64];

    /// <summary>Copies the agents' places, radii and velocities for the step's pairwise passes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void GatherAgents()
    {
        var count = _agents.Count;
        // A block of lanes read from any agent on stays inside the arrays; the lanes past the last agent are far from everything.
        var padded = count + Lanes;
        if (_px.Length < padded)
        {
            var size = Math.Max(padded, _px.Length * 2);
            _px = new float[size];
            _pz = new float[size];
            _rad = new float[size];
            _vx = new float[size];
            _vz = new float[size];
            _sp = new float[size];
            _share = new float[size];
            _py = new float[size];
            _cell = new int[size];
        }
        for (var i = 0; i < count; i++)
        {
            var a = _agents[i];
            _px[i] = a.Pos.X;
            _py[i] = a.Pos.Y;
            _pz[i] = a.Pos.Z;
            _rad[i] = a.radius;
            KeepVelocity(i, a.Velocity);
        }
        for (var i = count; i < padded; i++)
        {
            _px[i] = float.MaxValue;
            _pz[i] = float.MaxValue;
            _rad[i] = 0f;
            _vx[i] = 0f;
            _vz[i] = 0f;
            _sp[i] = -1f;
        }
    }

    /// <summary>Keeps an agent's velocity (its steering for this step, once chosen) for the others' look at it.</summary>
    private void KeepVelocity(int i, Vector3 v)
    {
        _vx[i] = v.X;
        _vz[i] = v.Z;
        _sp[i] = v.LengthSquared() > 1e-4f ? v.Length() : -1f;
    }

    /// <summary>Bends a velocity away from agents ahead so moving agents walk round each other rather than into them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Vector3 AvoidNeighbours(NavAgent a, int index, Vector3 v, float sp)
    {
        var dir = v / sp;
        var side = new Vector3(-dir.Z, 0f, dir.X);
        var look = a.radius * 2f + sp * 0.5f;
        var count = _agents.Count;

        var ax = Vector128.Create(a.Pos.X);
        var az = Vector128.Create(a.Pos.Z);
        var ar = Vector128.Create(a.radius);
        var lookV = Vector128.Create(look);
        var dirX = Vector128.Create(dir.X);
        var dirZ = Vector128.Create(dir.Z);
        var sideX = Vector128.Create(side.X);
        var sideZ = Vector128.Create(side.Z);
        var vX = Vector128.Create(v.X);
        var vZ = Vector128.Create(v.Z);
        var spV = Vector128.Create(sp);
        var self = Vector128.Create(index);
        var laneIndex = Vector128<int>.Indices;
        var tiny = Vector128.Create(1e-10f);
        var aheadMin = Vector128.Create(0.3f);
        var sameWay = Vector128.Create(0.7f);
        var centre = Vector128.Create(0.01f);
        var one = Vector128<float>.One;
        var minusOne = Vector128.Create(-1f);

        var push = Vector3.Zero;
        ref var px = ref MemoryMarshal.GetArrayDataReference(_px);
        ref var pz = ref MemoryMarshal.GetArrayDataReference(_pz);
        ref var rad = ref MemoryMarshal.GetArrayDataReference(_rad);
        ref var ovx = ref MemoryMarshal.GetArrayDataReference(_vx);
        ref var ovz = ref MemoryMarshal.GetArrayDataReference(_vz);
        ref var osp = ref MemoryMarshal.GetArrayDataReference(_sp);
        var share = _share;
        for (var j = 0; j < count; j += Lanes)
        {
            var at = (nuint)j;
            var dx = Vector128.LoadUnsafe(ref px, at) - ax;
            var dz = Vector128.LoadUnsafe(ref pz, at) - az;
            var reach = ar + Vector128.LoadUnsafe(ref rad, at) + lookV;
            var d2 = dx * dx + dz * dz;
            var near = ~Vector128.GreaterThanOrEqual(d2, reach * reach) & ~Vector128.LessThan(d2, tiny)
                & ~Vector128.Equals(laneIndex + Vector128.Create(j), self).AsSingle();
            var d = Vector128.Sqrt(d2);
            var ahead = (dx * dirX + dz * dirZ) / d;
            // Agents walking the same way as us are not in the way.
            var os = Vector128.LoadUnsafe(ref osp, at);
            var dot = Vector128.LoadUnsafe(ref ovx, at) * vX + Vector128.LoadUnsafe(ref ovz, at) * vZ;
            var along = Vector128.GreaterThanOrEqual(os, Vector128<float>.Zero) & Vector128.GreaterThan(dot, sameWay * os * spV);
            var inWay = near & ~Vector128.LessThanOrEqual(ahead, aheadMin) & ~along;
            var bits = inWay.ExtractMostSignificantBits();
            if (bits == 0) continue;
            // Dead ahead: everyone gives way to the same side of their own heading, so two agents meeting head-on part.
            var lateral = dx * sideX + dz * sideZ;
            var away = Vector128.ConditionalSelect(Vector128.GreaterThan(lateral, centre), minusOne, one);
            var weight = (one - d / reach) * ahead;
            (away * weight).CopyTo(share, j);
            // Summed in the agents' order, as one look at a time would.
            while (bits != 0)
            {
                var k = j + BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                push += side * share[k];
            }
        }
        if (push == Vector3.Zero) return v;
        var bent = dir + push * 1.5f;
        var len = bent.Length();
        return len < 1e-5f ? v : bent / len * sp;
    }

    /// <summary>Moves an agent by its velocity, over walkable cells only.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Move(int i, float dt)
    {
        var g = _grid!;
        var a = _agents[i];
        var cell = g.CellAt(a.Pos.X, a.Pos.Z);
        if (a.Velocity != Vector3.Zero) a.Pos = Clamp(g, a.Pos, ref cell, a.Pos + a.Velocity * dt);
        _px[i] = a.Pos.X;
        _py[i] = a.Pos.Y;
        _pz[i] = a.Pos.Z;
        _cell[i] = cell;
    }

    /// <summary>Moves every agent by its velocity, then pushes overlapping agents apart; all moves stay on walkable cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Separate(float dt)
    {
        var g = _grid!;
        var count = _agents.Count;
        var px = _px;
        var py = _py;
        var pz = _pz;
        var radius = _rad;
        var cell = _cell;
        for (var i = 0; i < count; i++) Move(i, dt);
        for (var i = 0; i < count; i++)
        {
            var ri = radius[i];
            // Each pair once, in order; a push moves the first agent of the row, so the look for the next overlap goes
            // on from the pair after with its new place.
            for (var j = NextOverlap(i, i + 1, count); j < count; j = NextOverlap(i, j + 1, count))
            {
                var dx = px[j] - px[i];
                var dz = pz[j] - pz[i];
                var r = ri + radius[j];
                var d2 = dx * dx + dz * dz;
                float nx, nz, d;
                if (d2 < 1e-10f)
                {
                    // Same spot: part them along a direction that depends only on their places in the list.
                    var ang = (i * 0.618034f + j * 0.381966f) * MathF.Tau;
                    nx = MathF.Cos(ang);
                    nz = MathF.Sin(ang);
                    d = 0f;
                }
                else
                {
                    d = MathF.Sqrt(d2);
                    nx = dx / d;
                    nz = dz / d;
                }
                var half = (r - d) * 0.5f;
                var shift = new Vector3(nx * half, 0f, nz * half);
                var a = Clamp(g, new Vector3(px[i], py[i], pz[i]), ref cell[i], new Vector3(px[i], py[i], pz[i]) - shift);
                var b = Clamp(g, new Vector3(px[j], py[j], pz[j]), ref cell[j], new Vector3(px[j], py[j], pz[j]) + shift);
                px[i] = a.X;
                pz[i] = a.Z;
                px[j] = b.X;
                pz[j] = b.Z;
            }
        }
        for (var i = 0; i < count; i++) _agents[i].Pos = new Vector3(px[i], py[i], pz[i]);
    }

    /// <summary>The first agent from <paramref name="from"/> on that overlaps agent <paramref name="i"/>, or <paramref name="count"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int NextOverlap(int i, int from, int count)
    {
        var ax = Vector128.Create(_px[i]);
        var az = Vector128.Create(_pz[i]);
        var ar = Vector128.Create(_rad[i]);
        ref var px = ref MemoryMarshal.GetArrayDataReference(_px);
        ref var pz = ref MemoryMarshal.GetArrayDataReference(_pz);
        ref var rad = ref MemoryMarshal.GetArrayDataReference(_rad);
        for (var j = from; j < count; j += Lanes)
        {
            var at = (nuint)j;
            var dx = Vector128.LoadUnsafe(ref px, at) - ax;
            var dz = Vector128.LoadUnsafe(ref pz, at) - az;
            var r = ar + Vector128.LoadUnsafe(ref rad, at);
            var bits = (~Vector128.GreaterThanOrEqual(dx * dx + dz * dz, r * r)).ExtractMostSignificantBits();
            if (bits != 0) return Math.Min(count, j + BitOperations.TrailingZeroCount(bits));
        }
        return count;
    }
}
