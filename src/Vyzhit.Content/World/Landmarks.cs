using System.Numerics;
using Vyzhit.Engine;
using static Vyzhit.Content.World.Kit;

namespace Vyzhit.Content.World;

/// <summary>
/// The buildings a player steers by: the hospital (built round its basement ward), the railway station, the
/// ambulance in the hospital's yard and the track's sleepers. Same conventions as <see cref="Buildings"/>: the model
/// stands on its origin, its front faces +Z, and its spots are where supplies sit.
/// </summary>
public static class Landmarks
{
    public const string Hospital = "ow/hospital", Station = "ow/station", Ambulance = "ow/ambulance", Sleepers = "ow/sleepers";

    /// <summary>How far the sleepers run either side of the model's origin, along Z.</summary>
    public const float SleeperHalfLength = 58f;

    public static IEnumerable<Piece> All() => [MakeHospital(), MakeStation(), MakeAmbulance(), MakeSleepers()];

    private static readonly Rgba HospitalWalls = Pal.C(226, 228, 220, SurfacePattern.Noise);
    private static readonly Rgba HospitalBand = Pal.C(60, 150, 140);
    private static readonly Rgba CrossRed = Pal.C(200, 30, 30);

    /// <summary>
    /// The town hospital. Its origin is the centre of the basement ward's floor (whose own walls and ceiling the scene
    /// builds): this model dresses that ward's outside as the ground floor of the west wing, stands two storeys over
    /// it, and adds the main wing to the east with the entrance, a canopy and the red cross facing the yard in the north.
    /// </summary>
    private static Piece MakeHospital()
    {
        var k = new Kit();
        // The west wing over the ward: skins on the ward's outer walls (the ward's walls do the colliding), the door
        // to the alley on the west left open, and the upper floors drawn only (out of reach).
        k.Part(V(0f, 1.5f, 6.28f), V(8.6f, 3.4f, 0.12f), HospitalWalls);
        k.Part(V(0f, 1.5f, -6.28f), V(8.6f, 3.4f, 0.12f), HospitalWalls);
        k.Part(V(-4.28f, 1.5f, 3.65f), V(0.12f, 3.4f, 5.3f), HospitalWalls);
        k.Part(V(-4.28f, 1.5f, -3.65f), V(0.12f, 3.4f, 5.3f), HospitalWalls);
        k.Part(V(-4.28f, 3.0f, 0f), V(0.12f, 0.4f, 2.1f), HospitalWalls);
        k.Part(V(-0.05f, 6.1f, 0f), V(8.5f, 5.8f, 12.6f), HospitalWalls);
        k.Part(V(-0.05f, 3.3f, 0f), V(8.62f, 0.35f, 12.72f), HospitalBand);
        k.Part(V(-0.05f, 9.1f, 0f), V(8.8f, 0.25f, 12.9f), Pal.DarkConcrete);
        // A big red cross high on the west face, seen from the second street.
        k.Part(V(-4.38f, 6.6f, 0f), V(0.06f, 2.2f, 2.2f), Pal.White);
        k.Part(V(-4.42f, 6.6f, 0f), V(0.06f, 1.6f, 0.5f), CrossRed);
        k.Part(V(-4.42f, 6.6f, 0f), V(0.06f, 0.5f, 1.6f), CrossRed);
        foreach (var z in new[] { -4.5f, -2.5f, 2.5f, 4.5f }) Buildings.FlatWindow(k, V(-4.36f, 5.2f, z), 1.1f, 1.3f, MathF.PI / 2f);
        foreach (var x in new[] { -2.5f, 0f, 2.5f }) { Buildings.FlatWindow(k, V(x, 5.2f, 6.36f), 1.1f, 1.3f, 0f); Buildings.FlatWindow(k, V(x, 5.2f, -6.36f), 1.1f, 1.3f, MathF.PI); }

        // The main wing east of the ward: solid, three window rows, the entrance on the yard side.
        k.Solid(V(10.6f, 3f, 0f), V(12.8f, 12f, 24f), HospitalWalls);
        k.Part(V(10.6f, 3.3f, 0f), V(12.92f, 0.35f, 24.12f), HospitalBand);
        k.Part(V(10.6f, 9.1f, 0f), V(13.2f, 0.25f, 24.4f), Pal.DarkConcrete);
        foreach (var y in new[] { 1.7f, 5.2f, 7.6f })
        {
            foreach (var x in new[] { 6f, 13.6f, 15.6f })
            {
                Buildings.FlatWindow(k, V(x, y, 12.06f), 1.1f, y < 2f ? 1.2f : 1.3f, 0f);
                Buildings.FlatWindow(k, V(x, y, -12.06f), 1.1f, 1.3f, MathF.PI);
            }
            for (var z = -9f; z <= 9.1f; z += 3f) Buildings.FlatWindow(k, V(17.06f, y, z), 1.1f, 1.3f, -MathF.PI / 2f);
        }
        // The entrance: glass doors, a canopy on two posts, and the sign with its cross over them.
        k.Part(V(10f, 1.2f, 12.05f), V(2.6f, 2.4f, 0.1f), Pal.Glass);
        k.Part(V(10f, 1.2f, 12.08f), V(0.08f, 2.4f, 0.1f), Pal.Frame);
        k.Part(V(10f, 3.0f, 13.4f), V(4.4f, 0.2f, 2.8f), Pal.White);
        foreach (var x in new[] { 8.1f, 11.9f }) k.Solid(V(x, 1.45f, 14.6f), V(0.16f, 2.9f, 0.16f), Pal.Metal);
        k.Part(V(10f, 4.2f, 12.08f), V(5.2f, 0.9f, 0.1f), Pal.White);
        k.Part(V(7.9f, 4.2f, 12.14f), V(0.6f, 0.18f, 0.06f), CrossRed);
        k.Part(V(7.9f, 4.2f, 12.14f), V(0.18f, 0.6f, 0.06f), CrossRed);
        k.Part(V(10.5f, 4.2f, 12.14f), V(3.2f, 0.3f, 0.06f), HospitalBand);
        // A second cross high on the yard side, over the entrance.
        k.Part(V(10f, 7f, 12.06f), V(2.2f, 2.2f, 0.06f), Pal.White);
        k.Part(V(10f, 7f, 12.1f), V(1.6f, 0.5f, 0.06f), CrossRed);
        k.Part(V(10f, 7f, 12.1f), V(0.5f, 1.6f, 0.06f), CrossRed);

        // The yard in front: a low wall on the east and the north (a gate gap in it), the alley open to the west.
        k.Solid(V(17f, 0.55f, 18f), V(0.3f, 1.1f, 12f), Pal.Concrete);
        k.Solid(V(-1.5f, 0.55f, 24f), V(11f, 1.1f, 0.3f), Pal.Concrete);
        k.Solid(V(12.5f, 0.55f, 24f), V(9f, 1.1f, 0.3f), Pal.Concrete);
        foreach (var x in new[] { 4f, 8f }) k.Solid(V(x, 0.9f, 24f), V(0.5f, 1.8f, 0.5f), HospitalBand);
        // The yard is paved level with the street, over ground that falls away east of the town.
        k.Solid(V(6f, -1.48f, 18f), V(22f, 3.04f, 11.7f), Pal.DarkConcrete);
        k.Spot("step", V(9f, 0.05f, 12.6f));
        return k.Build(Hospital);
    }

    /// <summary>
    /// The railway station: an ochre hall under a pitched roof with a door on the platform side, a ticket counter and a
    /// bench inside, the station's sign and clock over the door.
    /// </summary>
    private static Piece MakeStation()
    {
        var k = new Kit();
        var walls = Pal.C(214, 178, 96, SurfacePattern.Noise);
        var roof = Pal.C(110, 58, 46, SurfacePattern.Ribs);
        float hw = 6f, hd = 3f, h = 3.6f, t = 0.3f;
        k.Solid(V(0f, -0.5f, 0f), V(2f * hw, 1f, 2f * hd), Pal.Concrete);
        k.Part(V(0f, 0.02f, 0f), V(2f * hw - 2f * t, 0.04f, 2f * hd - 2f * t), Pal.FloorTiles);
        k.Solid(V(0f, h / 2f, -hd + t / 2f), V(2f * hw, h, t), walls);
        k.Solid(V(-hw + t / 2f, h / 2f, 0f), V(t, h, 2f * hd - 2f * t), walls);
        k.Solid(V(hw - t / 2f, h / 2f, 0f), V(t, h, 2f * hd - 2f * t), walls);
        var dw = 0.8f;
        var side = hw - dw;
        k.Solid(V(-hw + side / 2f, h / 2f, hd - t / 2f), V(side, h, t), walls);
        k.Solid(V(hw - side / 2f, h / 2f, hd - t / 2f), V(side, h, t), walls);
        k.Solid(V(0f, (2.4f + h) / 2f, hd - t / 2f), V(2f * dw, h - 2.4f, t), walls);
        k.Part(V(0f, 2.46f, hd - t / 2f), V(2f * dw + 0.2f, 0.12f, t + 0.06f), Pal.Frame);
        foreach (var x in new[] { -3.6f, 3.6f })
        {
            Buildings.FlatWindow(k, V(x, 1.7f, hd + 0.01f), 1.4f, 1.3f, 0f);
            Buildings.FlatWindow(k, V(x, 1.7f, -hd - 0.01f), 1.4f, 1.3f, MathF.PI);
        }
        // The pitched roof, its ridge along X, with gable ends.
        var pitch = 0.45f;
        var slope = (hd + 0.4f) / MathF.Cos(pitch);
        var rise = (hd + 0.4f) * MathF.Tan(pitch);
        foreach (var s in new[] { -1f, 1f })
            k.Tilted(V(0f, h + rise / 2f, s * (hd + 0.4f) / 2f), V(2f * hw + 0.8f, 0.16f, slope), Quaternion.CreateFromAxisAngle(Vector3.UnitX, s * pitch), roof);
        foreach (var x in new[] { -hw + 0.05f, hw - 0.05f })
            k.Tri2(V(x, h, -hd), V(x, h, hd), V(x, h + rise * hd / (hd + 0.4f), 0f), walls);
        // The sign board over the door and the round-faced clock above it.
        k.Part(V(0f, 3.05f, hd + 0.06f), V(5f, 0.55f, 0.1f), Pal.C(40, 60, 110));
        k.Part(V(0f, 3.05f, hd + 0.12f), V(4.2f, 0.12f, 0.04f), Pal.White);
        k.M.AddCylinder(V(0f, 4.1f, hd - 0.3f), 0.42f, 0.42f, 0.08f, 12, Pal.White);
        // Inside: the ticket counter and a bench along the back wall.
        k.Solid(V(-3.2f, 0.55f, -1.6f), V(3f, 1.1f, 0.7f), Pal.WoodDark);
        k.Spot("counter", V(-2.6f, 1.11f, -1.6f));
        k.Solid(V(3f, 0.45f, -2.4f), V(3.2f, 0.1f, 0.55f), Pal.Wood);
        foreach (var x in new[] { 1.7f, 4.3f }) k.Part(V(x, 0.2f, -2.4f), V(0.08f, 0.4f, 0.45f), Pal.Metal);
        k.Spot("bench", V(3.6f, 0.51f, -2.4f));
        k.Spot("porch", V(-4.6f, 0f, hd + 0.8f));
        return k.Build(Station);
    }

    /// <summary>An ambulance left in the hospital's yard: a white van with the red stripe and a blue light bar.</summary>
    private static Piece MakeAmbulance()
    {
        var k = new Kit();
        var white = Pal.C(232, 232, 226);
        k.Solid(V(0f, 1.35f, -0.6f), V(2f, 2f, 3.6f), white);
        k.Solid(V(0f, 0.95f, 1.75f), V(2f, 1.2f, 1.3f), white);
        k.Part(V(0f, 1.75f, 1.5f), V(1.9f, 0.55f, 0.9f), Pal.Glass);
        k.Part(V(0f, 1.2f, -0.6f), V(2.04f, 0.25f, 3.5f), CrossRed);
        k.Part(V(0f, 2.42f, 0.9f), V(1.2f, 0.14f, 0.3f), Pal.C(40, 80, 220));
        k.Part(V(1.03f, 1.75f, -0.8f), V(0.04f, 0.5f, 0.16f), CrossRed);
        k.Part(V(1.03f, 1.75f, -0.8f), V(0.04f, 0.16f, 0.5f), CrossRed);
        foreach (var z in new[] { 1.4f, -1.6f })
            foreach (var x in new[] { -0.9f, 0.9f })
                k.M.AddCylinder(V(x, 0.38f, z), 0.38f, 0.38f, 0.25f, 8, Pal.Rubber);
        k.Spot("back", V(0.4f, 0.85f, -2.6f));
        k.Solid(V(0f, 0.8f, -2.55f), V(1.6f, 0.1f, 0.5f), Pal.Metal);
        return k.Build(Ambulance);
    }

    /// <summary>Sleepers under the rails and the ballast's edges, in one mesh.</summary>
    private static Piece MakeSleepers()
    {
        var k = new Kit();
        var wood = Pal.C(70, 52, 38, SurfacePattern.Planks);
        for (var z = -SleeperHalfLength; z <= SleeperHalfLength; z += 0.9f)
            k.Part(V(0f, 0.03f, z), V(2.3f, 0.07f, 0.24f), wood);
        foreach (var x in new[] { -1.45f, 1.45f })
            k.Part(V(x, 0.02f, 0f), V(0.3f, 0.05f, 2f * SleeperHalfLength), Pal.Stone);
        return k.Build(Sleepers);
    }
}
