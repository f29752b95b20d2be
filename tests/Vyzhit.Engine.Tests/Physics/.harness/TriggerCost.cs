#:project ../../../../src/Vyzhit.Engine/Vyzhit.Engine.csproj
#:property TreatWarningsAsErrors=false

// Hand-run cost harness for the physics step with a crowd of locators (not a test: numbers vary by machine).
//   dotnet run -c Release tests/Vyzhit.Engine.Tests/Physics/.harness/TriggerCost.cs [steps] [nolocators]
// 60 characters walking, each with a radius-8 sphere locator and a small blow volume, 300 static boxes, a 400 m
// terrain in 100 chunks and 40 projectiles (trigger boxes on bodies) flying through. Prints milliseconds per step.
using System.Diagnostics;
using System.Numerics;
using Vyzhit.Engine;

var steps = args.Length > 0 ? int.Parse(args[0]) : 1000;
var locators = !(args.Length > 1 && args[1] == "nolocators"); // the same world without the locators, for comparison
var rt = new Runtime(7) { RethrowComponentErrors = true };
rt.BeginScene("cost");
var rnd = rt.Random;

// Terrain: 100 x 100 cells of 4 m, gently rolling, in 10 x 10 chunks.
const int Cells = 100, Chunk = 10;
const float Cell = 4f, Half = Cells * Cell / 2f;
static float H(float x, float z) => 1.5f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f) + 0.5f * MathF.Sin(x * 0.13f + z * 0.11f);
for (var cz = 0; cz < Cells / Chunk; cz++)
    for (var cx = 0; cx < Cells / Chunk; cx++)
    {
        var verts = new Vector3[(Chunk + 1) * (Chunk + 1)];
        for (var z = 0; z <= Chunk; z++)
            for (var x = 0; x <= Chunk; x++)
            {
                var wx = -Half + (cx * Chunk + x) * Cell;
                var wz = -Half + (cz * Chunk + z) * Cell;
                verts[z * (Chunk + 1) + x] = new Vector3(wx, H(wx, wz), wz);
            }
        var idx = new List<int>();
        for (var z = 0; z < Chunk; z++)
            for (var x = 0; x < Chunk; x++)
            {
                var a = z * (Chunk + 1) + x; var b = a + 1; var c = a + Chunk + 1; var d = c + 1;
                idx.AddRange([a, c, b, b, c, d]);
            }
        rt.CreateObject("Chunk").AddComponent<MeshCollider>().SetMesh(verts, idx.ToArray());
    }

// 300 static boxes (crates, walls, props) over the middle 160 m.
for (var i = 0; i < 300; i++)
{
    var o = rt.CreateObject("Prop" + i);
    var x = rnd.Range(-80f, 80f); var z = rnd.Range(-80f, 80f);
    var size = new Vector3(rnd.Range(0.5f, 4f), rnd.Range(0.5f, 3f), rnd.Range(0.5f, 4f));
    o.Transform.Position = new Vector3(x, H(x, z) + size.Y / 2f, z);
    o.Transform.EulerAngles = new Vector3(0, rnd.Range(0f, 360f), 0);
    o.AddComponent<BoxCollider>().size = size;
}

// 60 characters in the middle 70 m: capsule mover, a locator and a blow volume that sweeps forward now and then.
var walkers = new List<Walker>();
for (var i = 0; i < 60; i++)
{
    var o = rt.CreateObject("Walker" + i);
    o.Tag = i % 10 == 0 ? "Player" : "Enemy";
    var x = rnd.Range(-35f, 35f); var z = rnd.Range(-35f, 35f);
    o.Transform.Position = new Vector3(x, H(x, z) + 0.2f, z);
    var m = o.AddComponent<CharacterMover>();
    m.height = 1.8f; m.radius = 0.35f; m.center = new Vector3(0, 0.9f, 0);
    if (locators)
    {
        var loc = rt.CreateObject("Locator", o.Transform);
        loc.Transform.LocalPosition = new Vector3(0, 1, 0);
        var sc = loc.AddComponent<SphereCollider>(); sc.radius = 8f; sc.isTrigger = true;
        loc.AddComponent<Seer>();
    }
    var blow = rt.CreateObject("Blow", o.Transform);
    blow.Tag = "EnemyHit";
    blow.Transform.LocalPosition = new Vector3(0.15f, 1.25f, 0.25f);
    var bc = blow.AddComponent<SphereCollider>(); bc.radius = 0.3f; bc.isTrigger = true;
    walkers.Add(new Walker(m, blow.Transform, rnd.Range(0f, 360f), rnd.Range(0f, 3f)));
}

// 40 projectiles: trigger boxes on bodies without gravity, relaunched from the middle when they get far.
var shots = new List<Rigidbody>();
for (var i = 0; i < 40; i++)
{
    var o = rt.CreateObject("Shot" + i);
    o.Tag = "bullet";
    var rb = o.AddComponent<Rigidbody>(); rb.useGravity = false; rb.freezeRotation = true; rb.mass = 1f;
    var bc = o.AddComponent<BoxCollider>(); bc.isTrigger = true; bc.size = new Vector3(0.12f, 0.12f, 1.6f); bc.center = new Vector3(0, 0, -0.7f);
    o.AddComponent<Seer>();
    shots.Add(rb);
}

void Launch(Rigidbody rb)
{
    var a = rnd.Range(0f, MathF.PI * 2f);
    var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
    var x = rnd.Range(-30f, 30f); var z = rnd.Range(-30f, 30f);
    rb.transform.Position = new Vector3(x, H(x, z) + 1.3f, z);
    rb.transform.Rotation = EulerMath.LookRotation(dir, Vector3.UnitY);
    rb.Velocity = dir * 60f;
}

var physics = rt.GetSystem<PhysicsWorld>();
var dt = rt.Time.FixedDeltaTime;
void Step(int n)
{
    for (var k = 0; k < n; k++)
    {
        var t = (float)rt.Time.Now;
        foreach (var w in walkers)
        {
            var yaw = w.Heading + 40f * MathF.Sin(t * 0.3f + w.Phase);
            var dir = Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(0, yaw, 0));
            w.Mover.SimpleMove(dir * 1.8f);
            // A strike every 3 s: the blow moves forward over half a second.
            var u = (t + w.Phase) % 3f;
            w.Blow.LocalPosition = new Vector3(0.15f, 1.25f, u < 0.5f ? 0.25f + u * 1.6f : 0.25f);
            var p = w.Mover.transform.Position;
            if (MathF.Abs(p.X) > 45 || MathF.Abs(p.Z) > 45) w.Heading += 180f;
        }
        foreach (var s in shots)
        {
            var p = s.transform.Position;
            if (s.Velocity.LengthSquared() < 100f || MathF.Abs(p.X) > 60 || MathF.Abs(p.Z) > 60) Launch(s);
        }
        rt.Frame(dt); // one fixed step per frame
    }
}

Step(300); // warm up: JIT, tree shapes, sleeping settled
var n = 0;
double total = 0, prep = 0, solver = 0, trig = 0, ev = 0, worst = 0;
long pairs = 0;
var alloc0 = GC.GetAllocatedBytesForCurrentThread();
var gc0 = GC.CollectionCount(0);
for (var i = 0; i < steps; i++)
{
    var t0 = Stopwatch.GetTimestamp();
    Step(1);
    var ms = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
    var c = physics.LastStepTimes;
    total += ms; prep += c.PrepareMs; solver += c.SolverMs; trig += c.TriggersMs; ev += c.EventsMs;
    worst = Math.Max(worst, ms);
    pairs += physics.TriggerPairCount;
    n++;
}
var bytes = GC.GetAllocatedBytesForCurrentThread() - alloc0;
Console.WriteLine($"steps {n}: step {total / n:F3} ms (worst {worst:F2}), prepare {prep / n:F3}, solver {solver / n:F3}, triggers {trig / n:F3}, contacts+events {ev / n:F3}");
Console.WriteLine($"trigger pairs {pairs / (double)n:F0} per step, seen {Seer.Heard / n} events per step, {bytes / (double)n:F0} bytes allocated per step, gen0 collections {GC.CollectionCount(0) - gc0}");

sealed class Walker(CharacterMover mover, Transform blow, float heading, float phase)
{
    public CharacterMover Mover = mover;
    public Transform Blow = blow;
    public float Heading = heading;
    public float Phase = phase;
}

sealed class Seer : Component, ITriggerEnter, ITriggerStay, ITriggerExit
{
    public static long Heard;
    public void TriggerEnter(GameObject other) => Heard++;
    public void TriggerStay(GameObject other) => Heard++;
    public void TriggerExit(GameObject other) => Heard++;
}
