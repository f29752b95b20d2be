using System.Numerics;

namespace Vyzhit.Engine;

/// <summary>The shape a <see cref="Visual"/> draws.</summary>
public enum VisualShape
{
    /// <summary>Unit cube centred on the object.</summary>
    Box,
    /// <summary>Twelve-sided prism, diameter 1, height 1, centred.</summary>
    Cylinder,
    /// <summary>Faceted ball of diameter 1.</summary>
    Sphere,
    /// <summary>Diameter 1, height 2, centred (a standing person's proportions once sized).</summary>
    Capsule,
    /// <summary>Flat 1x1 square on the XZ plane facing up.</summary>
    Plane,
    /// <summary>Base diameter 1 at y = -0.5, tip at y = 0.5.</summary>
    Cone,
    /// <summary>A mesh registered in the <see cref="MeshLibrary"/> under <see cref="Visual.mesh"/>.</summary>
    Mesh,
}

/// <summary>The unit meshes of the built-in shapes, made once and shared (read-only).</summary>
public static class Primitives
{
    private static readonly MeshData[] Shapes = Make();

    public static MeshData Get(VisualShape shape) =>
        shape == VisualShape.Mesh ? throw new ArgumentException("a named mesh comes from the mesh library") : Shapes[(int)shape];

    private static MeshData[] Make()
    {
        var white = Rgba.White;
        var list = new MeshData[(int)VisualShape.Mesh];

        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One, white);
        list[(int)VisualShape.Box] = b.Build();

        b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, -0.5f, 0), 0.5f, 0.5f, 1f, 12, white);
        list[(int)VisualShape.Cylinder] = b.Build();

        b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, new Vector3(0.5f), 6, 10, white);
        list[(int)VisualShape.Sphere] = b.Build();

        b = new MeshBuilder();
        AddCapsule(b, white);
        list[(int)VisualShape.Capsule] = b.Build();

        b = new MeshBuilder();
        b.AddQuad(new Vector3(-0.5f, 0, -0.5f), new Vector3(-0.5f, 0, 0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(0.5f, 0, -0.5f), white);
        list[(int)VisualShape.Plane] = b.Build();

        b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, -0.5f, 0), 0.5f, 0f, 1f, 12, white);
        list[(int)VisualShape.Cone] = b.Build();
        return list;
    }

    // A ten-sided tube of height 1 between two faceted half-balls of radius 0.5.
    private static void AddCapsule(MeshBuilder b, Rgba c)
    {
        const int segments = 10, halfRings = 3;
        Vector3 P(int ring, int s)
        {
            // ring 0 = bottom pole ... halfRings = bottom equator, halfRings + 1 = top equator ... 2 * halfRings + 1 = top pole
            var top = ring > halfRings;
            var r = top ? ring - 1 : ring;
            var lat = MathF.PI * r / (2 * halfRings) - MathF.PI / 2;
            var lon = MathF.Tau * s / segments;
            var y = MathF.Sin(lat) * 0.5f + (top ? 0.5f : -0.5f);
            return new Vector3(MathF.Cos(lat) * MathF.Cos(lon) * 0.5f, y, MathF.Cos(lat) * MathF.Sin(lon) * 0.5f);
        }
        const int last = 2 * halfRings + 1;
        for (var r = 0; r < last; r++)
            for (var s = 0; s < segments; s++)
            {
                Vector3 p0 = P(r, s), p1 = P(r, s + 1), p2 = P(r + 1, s + 1), p3 = P(r + 1, s);
                if (r == 0) b.AddTriangle(p0, p3, p2, c);
                else if (r == last - 1) b.AddTriangle(p0, p3, p1, c);
                else b.AddQuad(p0, p3, p2, p1, c);
            }
    }
}
