/*
 * Gives the physics tests a small world to build and ways to hear what happens in it. PhysicsScene
 * owns a Runtime with one scene begun, and its helpers add objects that physics picks up as the
 * test steps or queries. Time moves only when Step is called. EventRecorder and TapCounter are
 * components that a test attaches to an object and reads afterwards.
 */
using System.Numerics;

namespace Vyzhit.Engine.Tests.Physics;

/// <summary>Writes every trigger and contact event it hears, in order, as "kind other".</summary>
public sealed class EventRecorder : Component, ITriggerEnter, ITriggerStay, ITriggerExit, IContactStay, IContactExit
{
    public readonly List<string> Log = new();
    public void TriggerEnter(GameObject other) => Log.Add("enter " + other.Name);
    public void TriggerStay(GameObject other) => Log.Add("stay " + other.Name);
    public void TriggerExit(GameObject other) => Log.Add("exit " + other.Name);
    public void ContactStay(GameObject other) => Log.Add("contact " + other.Name);
    public void ContactExit(GameObject other) => Log.Add("uncontact " + other.Name);

    /// <summary>
    /// Matches the whole entry, so "enter Mover" counts neither "stay Mover" nor "enter Mover2".
    /// </summary>
    public int Count(string entry) => Log.Count(e => e == entry);

    public List<string> Take()
    {
        // Copied before the clear, because Log is one list for the recorder's whole life. A second
        // Take returns only what was heard since the first.
        var copy = new List<string>(Log);
        Log.Clear();
        return copy;
    }
}

public sealed class TapCounter : Component, ITapped
{
    public int Taps;
    public void Tapped() => Taps++;
}

internal sealed class PhysicsScene
{
    public readonly Runtime Rt;

    public PhysicsScene(ulong seed = 1)
    {
        Rt = new Runtime(seed) { RethrowComponentErrors = true };
        Rt.BeginScene("physics");
    }

    public PhysicsWorld World => Rt.GetSystem<PhysicsWorld>();

    public void Step(int n = 1)
    {
        for (var i = 0; i < n; i++) Rt.FixedStepOnce();
    }

    /// <summary>Flat ground for the navigation over a square of <paramref name="half"/> each way.</summary>
    public void FlatNav(float half, float cellSize)
    {
        // The area runs from -half to half, so a half of 60 gives a square 120 across.
        var nav = Rt.GetSystem<NavigationSystem>();
        nav.Geometry = new FlatNavGeometry();
        nav.AreaMin = new Vector3(-half, 0, -half);
        nav.AreaMax = new Vector3(half, 0, half);
        nav.CellSize = cellSize;
    }

    /// <summary>A crowd agent its navigation walks (a kinematic body without gravity), with a solid capsule 1.8 high.</summary>
    public GameObject WalkedAgent(string name, Vector3 position)
    {
        var agent = Rt.CreateObject(name);
        agent.Transform.Position = position;
        var body = agent.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        body.freezeRotation = true;
        var cap = agent.AddComponent<CapsuleCollider>();
        cap.radius = 0.3f;
        cap.height = 1.8f;
        cap.center = new Vector3(0f, 0.9f, 0f);
        agent.AddComponent<NavAgent>().crowd = true;
        return agent;
    }

    public GameObject Ground(float size = 100f, int layer = 0)
    {
        var g = Rt.CreateObject("Ground");
        g.Layer = layer;
        // The box is 1 thick and centred at -0.5, which puts its top at y = 0. Tests rely on this:
        // a unit crate at rest has its centre at 0.5.
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = g.AddComponent<BoxCollider>();
        box.size = new Vector3(size, 1f, size);
        return g;
    }

    public GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, Transform? parent = null)
    {
        // The parent is set before the position, and the position is in world space, so a child
        // box stands where the caller says. No Rigidbody is added, so the box is static unless the
        // caller adds one.
        var o = Rt.CreateObject(name, parent);
        o.Transform.Position = position;
        var b = o.AddComponent<BoxCollider>();
        b.size = size;
        b.isTrigger = trigger;
        return o;
    }

    public GameObject Ball(string name, Vector3 position, float radius, bool kinematic, float mass = 1f)
    {
        var o = Rt.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().radius = radius;
        var rb = o.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.mass = mass;
        return o;
    }

    /// <summary>A flat grid of unit squares, two triangles each, facing up.</summary>
    public GameObject Terrain(int cells, float y = 0f)
    {
        // A grid of n cells needs n + 1 vertices a side: 8 cells make 81 vertices spanning -4 to
        // 4.
        var verts = new Vector3[(cells + 1) * (cells + 1)];
        for (var z = 0; z <= cells; z++)
            for (var x = 0; x <= cells; x++)
                verts[z * (cells + 1) + x] = new Vector3(x - cells / 2f, y, z - cells / 2f);
        var idx = new List<int>();
        for (var z = 0; z < cells; z++)
            for (var x = 0; x < cells; x++)
            {
                var a = z * (cells + 1) + x;
                var b = a + 1;
                var c = a + cells + 1;
                var d = c + 1;
                // The order a, c, b and b, c, d turns both normals to +Y, and both triangles share
                // the diagonal b to c. With 2 cells the first square is 0, 3, 1 and 1, 3, 4.
                // Reversing the order would turn the faces down and break tests that cast from
                // above.
                idx.AddRange([a, c, b, b, c, d]);
            }
        var o = Rt.CreateObject("Terrain");
        o.AddComponent<MeshCollider>().SetMesh(verts, idx.ToArray());
        return o;
    }
}
