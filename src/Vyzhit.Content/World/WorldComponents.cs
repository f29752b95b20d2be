using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Content.World;

/// <summary>
/// Puts the open world's models (buildings, props, the terrain chunks) into the runtime's mesh library. It sits on the
/// scene's first object so the library is filled before any visual is shown; the models are built once per process
/// and registered once per runtime.
/// </summary>
public sealed class WorldMeshes : Component
{
    protected override void Created()
    {
        var library = Runtime.GetSystem<MeshLibrary>();
        var chunks = Terrain.AllChunks;
        if (library.Find(Terrain.ChunkMeshName(0)) == chunks[0].Mesh) return;
        for (var i = 0; i < chunks.Count; i++) library.Register(Terrain.ChunkMeshName(i), chunks[i].Mesh);
        foreach (var (name, piece) in WorldModels.All) library.Register(name, piece.Mesh);
        library.Register(HorizonMesh.Name, HorizonMesh.Mesh);
    }
}

/// <summary>
/// Gives the mesh collider on its object the triangles of one terrain chunk. It comes before the collider on the object,
/// so the triangles are in place when the collider joins the physics world.
/// </summary>
public sealed class TerrainPiece : Component
{
    public int chunk;

    protected override void Created()
    {
        var collider = GetComponent<MeshCollider>();
        if (collider == null || chunk < 0 || chunk >= Terrain.AllChunks.Count) return;
        var c = Terrain.AllChunks[chunk];
        collider.SetMesh(c.ColliderVertices, c.ColliderIndices);
    }
}

/// <summary>
/// The swamp's sickly air: while the player is inside the volume the fog closes in and turns green; on leaving, the fog
/// the day cycle set is given back.
/// </summary>
public sealed class SwampMist : Component, ITriggerStay, ITriggerExit
{
    public Color fogColor = new(0.42f, 0.5f, 0.3f);
    public float fogStart = 2f;
    public float fogEnd = 38f;

    [RuntimeState] public bool inside;
    private bool _fog;
    private Color _color;
    private float _start, _end;
    private FogMode _mode;

    public void TriggerStay(GameObject other)
    {
        if (other.Tag != Tags.Player) return;
        var s = Runtime.Settings;
        if (!inside)
        {
            inside = true;
            _fog = s.Fog;
            _color = s.FogColor;
            _start = s.FogStart;
            _end = s.FogEnd;
            _mode = s.FogMode;
        }
        // The day cycle switches the fog off in daylight every step; the swamp keeps it on while the player is in it.
        s.Fog = true;
        s.FogMode = FogMode.Linear;
        s.FogColor = fogColor;
        s.FogStart = fogStart;
        s.FogEnd = fogEnd;
    }

    public void TriggerExit(GameObject other)
    {
        if (other.Tag != Tags.Player || !inside) return;
        Restore();
    }

    protected override void Hidden()
    {
        if (inside) Restore();
    }

    private void Restore()
    {
        inside = false;
        var s = Runtime.Settings;
        s.Fog = _fog;
        s.FogColor = _color;
        s.FogStart = _start;
        s.FogEnd = _end;
        s.FogMode = _mode;
    }
}

/// <summary>
/// The look of the fog for a time of day, set when its lighting object is shown (the day cycle decides whether the fog
/// is on; this decides what it looks like).
/// </summary>
public sealed class PhaseFog : Component
{
    public Color color = new(0.6f, 0.65f, 0.7f);
    public float start = 15f;
    public float end = 120f;
    public Color ambient = new(0.35f, 0.35f, 0.4f);

    protected override void Shown()
    {
        var s = Runtime.Settings;
        s.FogColor = color;
        s.FogStart = start;
        s.FogEnd = end;
        s.FogMode = FogMode.Linear;
        s.AmbientLight = ambient;
    }
}

/// <summary>
/// Keeps the rain's streaks around the player and lets them fall: the sheet follows the player and slides down through
/// its repeat period, so the streaks seem to fall for ever.
/// </summary>
public sealed class RainFall : Component, ILateFrame
{
    public float fallSpeed = 16f;
    public Transform? sheet;

    [RuntimeState] public Transform? player;
    private float _phase;

    protected override void Shown()
    {
        player ??= Runtime.FindWithTag(Tags.Player)?.Transform;
    }

    public void LateFrame()
    {
        if (sheet == null) return;
        if (player == null || player.GameObject.IsDestroyed)
        {
            player = Runtime.FindWithTag(Tags.Player)?.Transform;
            if (player == null) return;
        }
        _phase = (_phase + fallSpeed * Time.DeltaTime) % Props.RainPeriod;
        var p = player.Position;
        sheet.Position = new Vector3(p.X, p.Y - 3f - _phase, p.Z);
    }
}
