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
/// A streamed mesh the dynamic visuals of one frame are written into (positions already transformed), uploaded and
/// drawn in one call. Sized once for 65,535 vertices and triangles; never grows.
/// </summary>
internal sealed unsafe class DynamicBatch : IDisposable
{
    private const int Capacity = RenderWorld.MaxPieceVertices;
    private const int TriangleCapacity = 65535;
    private Mesh _mesh;

    public DynamicBatch()
    {
        _mesh = new Mesh(Capacity, TriangleCapacity);
        _mesh.AllocVertices();
        _mesh.AllocTexCoords();
        _mesh.AllocNormals();
        _mesh.AllocColors();
        _mesh.AllocIndices();
        Raylib.UploadMesh(ref _mesh, true);
    }

    public Mesh Mesh => _mesh;
    public int VertexCount { get; private set; }
    public int TriangleCount { get; private set; }

    public void Begin()
    {
        VertexCount = 0;
        TriangleCount = 0;
    }

    public bool Fits(MeshData mesh) =>
        VertexCount + mesh.VertexCount <= Capacity && TriangleCount + mesh.TriangleCount <= TriangleCapacity;

    /// <summary>Appends a visual's mesh transformed by its world matrix, tinted by its colour.</summary>
    public void Append(MeshData mesh, Visual v, in Matrix4x4 world)
    {
        var baseVertex = VertexCount;
        var pos = _mesh.VerticesAs<Vector3>();
        var nrm = _mesh.NormalsAs<Vector3>();
        var uv = _mesh.TexCoordsAs<Vector2>();
        var col = _mesh.ColorsAs<Rgba>();
        var idx = _mesh.IndicesAs<ushort>();

        // Normals need the inverse transpose when the visual is scaled unevenly.
        Matrix4x4.Invert(world, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var code = SurfaceCode.Of(v.pattern, v.glow);
        var tint = v.color;
        var size = v.size;
        var srcPos = mesh.Positions;
        var srcNrm = mesh.Normals;
        var srcCol = mesh.Colors;
        for (var i = 0; i < srcPos.Length; i++)
        {
            var o = baseVertex + i;
            var n = Vector3.TransformNormal(srcNrm[i], normalMatrix);
            var len = n.Length();
            n = len > 1e-12f ? n / len : Vector3.UnitY;
            pos[o] = Vector3.Transform(srcPos[i], world);
            nrm[o] = n;
            // Patterns follow the object, not the world, so they do not slide over moving things.
            uv[o] = GpuMesh.PatternUv(srcPos[i] * size, srcNrm[i]);
            var c = srcCol[i];
            col[o] = c.Tint(tint) with { A = c.A == 255 ? code : c.A };
        }
        var triIndex = TriangleCount * 3;
        var src = mesh.Indices;
        for (var i = 0; i < src.Length; i++) idx[triIndex + i] = (ushort)(baseVertex + src[i]);
        VertexCount += srcPos.Length;
        TriangleCount += mesh.TriangleCount;
    }

    /// <summary>Sends the filled part of the buffers to the GPU.</summary>
    public void Upload()
    {
        var n = VertexCount;
        Rlgl.UpdateVertexBuffer(_mesh.VboId[Mesh.VboIdIndexVertices], _mesh.Vertices, n * 12, 0);
        Rlgl.UpdateVertexBuffer(_mesh.VboId[Mesh.VboIdIndexTexCoords], _mesh.TexCoords, n * 8, 0);
        Rlgl.UpdateVertexBuffer(_mesh.VboId[Mesh.VboIdIndexNormals], _mesh.Normals, n * 12, 0);
        Rlgl.UpdateVertexBuffer(_mesh.VboId[Mesh.VboIdIndexColors], _mesh.Colors, n * 4, 0);
        Rlgl.UpdateVertexBufferElements(_mesh.VboId[Mesh.VboIdIndexIndices], _mesh.Indices, TriangleCount * 6, 0);
    }

    public void Dispose() => Raylib.UnloadMesh(_mesh);
}
