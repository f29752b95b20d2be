using System.Numerics;
using Raylib_cs;
using Vyzhit.Engine;

namespace Vyzhit.Desktop;

/// <summary>Uploads world-space <see cref="MeshData"/> to the GPU in the layout the lighting shader reads.</summary>
internal static unsafe class GpuMesh
{
    /// <summary>Pattern plane coordinates: the two axes across the face, picked by the normal's largest axis.</summary>
    public static Vector2 PatternUv(Vector3 p, Vector3 n)
    {
        var ax = MathF.Abs(n.X);
        var ay = MathF.Abs(n.Y);
        var az = MathF.Abs(n.Z);
        if (ay >= ax && ay >= az) return new Vector2(p.X, p.Z);
        return ax >= az ? new Vector2(p.Z, p.Y) : new Vector2(p.X, p.Y);
    }

    /// <summary>A static mesh (vertices already in world space); at most 65,535 vertices.</summary>
    public static Mesh Upload(MeshData d)
    {
        if (d.VertexCount > RenderWorld.MaxPieceVertices) throw new ArgumentException("a drawn mesh holds at most 65,535 vertices");
        var m = new Mesh(d.VertexCount, d.TriangleCount);
        m.AllocVertices();
        m.AllocTexCoords();
        m.AllocNormals();
        m.AllocColors();
        m.AllocIndices();
        d.Positions.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        d.Normals.AsSpan().CopyTo(m.NormalsAs<Vector3>());
        d.Colors.AsSpan().CopyTo(m.ColorsAs<Rgba>());
        var uv = m.TexCoordsAs<Vector2>();
        for (var i = 0; i < d.VertexCount; i++) uv[i] = PatternUv(d.Positions[i], d.Normals[i]);
        var ix = m.IndicesAs<ushort>();
        for (var i = 0; i < d.Indices.Length; i++) ix[i] = (ushort)d.Indices[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }
}

/// <summary>
/// The dynamic visuals of a frame drawn as instances: each mesh is on the GPU once, in its own space, and every visual
/// showing it adds one instance (world matrix, normal matrix, tint, size and surface code) to a buffer sent once per
/// frame, so no vertex is transformed on the CPU. Visuals are grouped by mesh in the order the view set gives (nearest
/// first), a group drawn where its nearest member falls. Meshes unused for a while are let go.
/// </summary>
internal sealed unsafe class InstancedParts : IDisposable
{
    /// <summary>Floats per instance: the world matrix (16), the normal matrix's rows (9), tint (4), size and code (4).</summary>
    private const int Stride = 33;
    private const int RlFloat = 0x1406;
    private const int ForgetAfterFrames = 600;

    private readonly uint _locTransform, _locNormal, _locTint, _locSizeCode;
    private readonly Dictionary<MeshData, Part> _parts = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshData> _forget = new();
    private Part[] _groups = new Part[64];
    private int[] _groupFirst = new int[64];
    private int[] _groupCount = new int[64];
    private bool[] _groupOverlay = new bool[64];
    private int _groupTotal;
    private float[] _data = new float[256 * Stride];
    private uint _vbo;
    private int _vboFloats;
    private int _frame;

    public InstancedParts(Shader shader)
    {
        var t = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        var n = Raylib.GetShaderLocationAttrib(shader, "instanceNormal");
        var c = Raylib.GetShaderLocationAttrib(shader, "instanceTint");
        var s = Raylib.GetShaderLocationAttrib(shader, "instanceSizeCode");
        if (t < 0 || n < 0 || c < 0 || s < 0)
            throw new InvalidOperationException("the lighting shader has no instance inputs (see the log above)");
        _locTransform = (uint)t;
        _locNormal = (uint)n;
        _locTint = (uint)c;
        _locSizeCode = (uint)s;
    }

    /// <summary>Instances of the last <see cref="Prepare"/>, for each pass.</summary>
    public int Instances { get; private set; }

    /// <summary>
    /// Groups the view set's dynamic visuals by mesh (the first-person view's apart), fills the instance buffer in
    /// drawing order and sends it to the GPU.
    /// </summary>
    public void Prepare(ViewSet view)
    {
        _frame++;
        _groupTotal = 0;
        var n = view.DynamicCount;
        // First pass: the groups and their sizes.
        for (var k = 0; k < n; k++)
        {
            var part = PartFor(view.Mesh(k));
            var overlay = view.IsOverlay(k) ? 1 : 0;
            if (part.Stamp[overlay] != _frame)
            {
                part.Stamp[overlay] = _frame;
                if (_groupTotal == _groups.Length) GrowGroups();
                part.Group[overlay] = _groupTotal;
                _groups[_groupTotal] = part;
                _groupCount[_groupTotal] = 0;
                _groupOverlay[_groupTotal] = overlay == 1;
                _groupTotal++;
            }
            _groupCount[part.Group[overlay]]++;
        }
        var first = 0;
        for (var g = 0; g < _groupTotal; g++)
        {
            _groupFirst[g] = first;
            first += _groupCount[g];
            _groupCount[g] = 0;
        }
        Instances = first;
        if (_data.Length < first * Stride) Array.Resize(ref _data, Math.Max(first, _data.Length / Stride * 2) * Stride);
        // Second pass: each visual's instance at its group's next slot.
        for (var k = 0; k < n; k++)
        {
            var part = _parts[view.Mesh(k)];
            var g = part.Group[view.IsOverlay(k) ? 1 : 0];
            Write((_groupFirst[g] + _groupCount[g]++) * Stride, view.Visual(k), view.Matrix(k));
        }
        Upload(first);
        if ((_frame & 255) == 0) ForgetUnused();
    }

    private void Write(int o, Visual v, in Matrix4x4 world)
    {
        var d = _data;
        // Numerics matrices are row-major with the translation in the fourth row: the rows are the columns GLSL reads.
        d[o] = world.M11; d[o + 1] = world.M12; d[o + 2] = world.M13; d[o + 3] = world.M14;
        d[o + 4] = world.M21; d[o + 5] = world.M22; d[o + 6] = world.M23; d[o + 7] = world.M24;
        d[o + 8] = world.M31; d[o + 9] = world.M32; d[o + 10] = world.M33; d[o + 11] = world.M34;
        d[o + 12] = world.M41; d[o + 13] = world.M42; d[o + 14] = world.M43; d[o + 15] = world.M44;
        // Normals need the inverse transpose when the part is scaled unevenly.
        var nm = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;
        d[o + 16] = nm.M11; d[o + 17] = nm.M12; d[o + 18] = nm.M13;
        d[o + 19] = nm.M21; d[o + 20] = nm.M22; d[o + 21] = nm.M23;
        d[o + 22] = nm.M31; d[o + 23] = nm.M32; d[o + 24] = nm.M33;
        var tint = v.color;
        d[o + 25] = tint.R; d[o + 26] = tint.G; d[o + 27] = tint.B; d[o + 28] = 1f;
        d[o + 29] = v.size.X; d[o + 30] = v.size.Y; d[o + 31] = v.size.Z;
        d[o + 32] = SurfaceCode.Of(v.pattern, v.glow);
    }

    private void Upload(int instances)
    {
        var floats = instances * Stride;
        if (floats == 0) return;
        fixed (float* p = _data)
        {
            if (_vbo == 0 || _vboFloats < floats)
            {
                if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
                _vboFloats = _data.Length;
                _vbo = Rlgl.LoadVertexBuffer(p, _vboFloats * sizeof(float), true);
            }
            else Rlgl.UpdateVertexBuffer(_vbo, p, floats * sizeof(float), 0);
        }
    }

    /// <summary>
    /// Draws the groups of one pass (the world's, or the first-person view's) with the lighting shader, which must
    /// be told it draws instances and hold the view and projection in its mvp. Returns the draw calls made.
    /// </summary>
    public int Draw(bool overlay, ref RenderStats stats, int flushAfter = 0)
    {
        var calls = 0;
        var drawn = 0;
        for (var g = 0; g < _groupTotal; g++)
        {
            if (_groupOverlay[g] != overlay) continue;
            var part = _groups[g];
            var count = _groupCount[g];
            if (!Rlgl.EnableVertexArray(part.Mesh.VaoId)) continue;
            Rlgl.EnableVertexBuffer(_vbo);
            // The first instances drawn are the nearest: handed to the driver on their own, the software renderer's
            // threads fill their pixels (most of a close crowd's) while the rest are issued.
            var first = drawn < flushAfter && count > flushAfter - drawn ? flushAfter - drawn : count;
            DrawInstances(part, _groupFirst[g], first);
            if (first < count)
            {
                GlCommands.FlushDriver();
                DrawInstances(part, _groupFirst[g] + first, count - first);
                calls++;
            }
            drawn += count;
            Rlgl.DisableVertexBuffer();
            Rlgl.DisableVertexArray();
            calls++;
            stats.DynamicDrawn += count;
            stats.Vertices += part.Mesh.VertexCount * count;
        }
        return calls;
    }

    private void DrawInstances(Part part, int firstInstance, int count)
    {
        var at = firstInstance * Stride * sizeof(float);
        const int bytes = Stride * sizeof(float);
        for (uint c = 0; c < 4; c++) Attribute(_locTransform + c, 4, bytes, at + (int)c * 16);
        for (uint r = 0; r < 3; r++) Attribute(_locNormal + r, 3, bytes, at + 64 + (int)r * 12);
        Attribute(_locTint, 4, bytes, at + 100);
        Attribute(_locSizeCode, 4, bytes, at + 116);
        Rlgl.DrawVertexArrayElementsInstanced(0, part.Mesh.TriangleCount * 3, null, count);
    }

    private static void Attribute(uint location, int components, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(location, components, RlFloat, false, stride, offset);
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    private Part PartFor(MeshData mesh)
    {
        if (!_parts.TryGetValue(mesh, out var part))
        {
            part = new Part(GpuMesh.Upload(mesh));
            _parts[mesh] = part;
        }
        part.LastFrame = _frame;
        return part;
    }

    private void GrowGroups()
    {
        var n = _groups.Length * 2;
        Array.Resize(ref _groups, n);
        Array.Resize(ref _groupFirst, n);
        Array.Resize(ref _groupCount, n);
        Array.Resize(ref _groupOverlay, n);
    }

    private void ForgetUnused()
    {
        _forget.Clear();
        foreach (var (mesh, part) in _parts)
            if (_frame - part.LastFrame > ForgetAfterFrames) _forget.Add(mesh);
        foreach (var mesh in _forget)
        {
            Raylib.UnloadMesh(_parts[mesh].Mesh);
            _parts.Remove(mesh);
        }
        _forget.Clear();
        Array.Clear(_groups, _groupTotal, _groups.Length - _groupTotal);
    }

    public void Dispose()
    {
        foreach (var part in _parts.Values) Raylib.UnloadMesh(part.Mesh);
        _parts.Clear();
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
    }

    private sealed class Part(Mesh mesh)
    {
        public readonly Mesh Mesh = mesh;
        public readonly int[] Stamp = [-1, -1];
        public readonly int[] Group = new int[2];
        public int LastFrame;
    }
}
