using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Vyzhit.Engine.Tests.Physics;

/// <summary>
/// Rays against the crowd's light volumes: the closed-form shape tests answer as the physics library's general ray test
/// does, the cell walk (nearest cell first, stopping beyond the nearest hit; solids apart from triggers) finds what a
/// test of every volume finds, and a crowd bunching into one cell allocates nothing.
/// </summary>
public sealed class CrowdQueryTests
{
    public static TheoryData<string> Shapes => new() { "sphere", "capsule", "box" };

    private static RigidBodyShape ShapeOf(string kind) => kind switch
    {
        "sphere" => new SphereShape(0.45f),
        "capsule" => new CapsuleShape(0.3f, 1.2f),
        _ => new BoxShape(new JVector(1.0f, 2.0f, 0.6f)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_form_rays_give_the_library_rays_hit_distance_and_normal(string kind)
    {
        var rt = new Runtime(1);
        rt.BeginScene("rays");
        var owner = rt.CreateObject("Owner").AddComponent<SphereCollider>();
        var v = new TriggerVolume(owner, ShapeOf(kind), Vector3.Zero)
        {
            Position = new Vector3(3f, 1f, -2f),
            Orientation = Quaternion.Normalize(new Quaternion(0.2f, -0.5f, 0.1f, 0.8f)),
        };
        var rng = new Random(11);
        float R() => (float)(rng.NextDouble() * 2 - 1);
        int hits = 0, inside = 0, misses = 0;
        for (var i = 0; i < 4000; i++)
        {
            // From anywhere within 3 m, towards a point near the shape (or anywhere: misses and rays heading away).
            var origin = v.Position + new Vector3(R(), R(), R()) * (i % 10 == 0 ? 0.5f : 3f);
            var aim = i % 4 == 0 ? origin + new Vector3(R(), R(), R()) : v.Position + new Vector3(R(), R(), R()) * 1.1f;
            var d = aim - origin;
            if (d.LengthSquared() < 1e-6f) continue;
            d = Vector3.Normalize(d);
            JVector jo = origin, jd = d;
            var libHit = v.RayCast(jo, jd, out var libNormal, out var libLambda);
            var ours = VolumeRays.Cast(v, origin, d, out var normal, out var lambda);
            if (libHit != ours)
            {
                // Only a ray grazing the surface may be told apart: its nearest pass is within a hair of it.
                Assert.True(Grazes(v, origin, d), $"{kind} ray {i}: library {libHit}, ours {ours} from {origin} along {d}");
                continue;
            }
            if (!ours) { misses++; continue; }
            Assert.Equal(libLambda, lambda, 2e-3f);
            if (lambda == 0f)
            {
                inside++;
                Assert.Equal(Vector3.Zero, normal);
                continue;
            }
            hits++;
            var n = Vector3.Normalize(normal);
            var ln = Vector3.Normalize((Vector3)libNormal);
            Assert.True(Vector3.Dot(n, ln) > 0.995f || Edge(v, origin + d * lambda), $"{kind} ray {i}: normal {n} vs {ln}");
        }
        Assert.True(hits > 500 && inside > 50 && misses > 500, $"{hits} hits, {inside} inside, {misses} misses");
    }

    /// <summary>The ray's nearest pass comes within a hair of the surface (a library hit or miss there is a toss-up).</summary>
    private static bool Grazes(TriggerVolume v, Vector3 origin, Vector3 d)
    {
        var side = Vector3.Normalize(Vector3.Cross(d, MathF.Abs(d.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var up = Vector3.Cross(d, side);
        var hit = VolumeRays.Cast(v, origin, d, out _, out _);
        for (var s = -1; s <= 1; s += 2)
        {
            if (VolumeRays.Cast(v, origin + side * (s * 2e-3f), d, out _, out _) != hit) return true;
            if (VolumeRays.Cast(v, origin + up * (s * 2e-3f), d, out _, out _) != hit) return true;
        }
        return false;
    }

    /// <summary>A box's normal is not one face's within a hair of an edge.</summary>
    private static bool Edge(TriggerVolume v, Vector3 point)
    {
        if (v.Kind != VolumeKind.Box) return false;
        var local = Vector3.Abs(Vector3.Transform(point - v.Position, Quaternion.Conjugate(v.Orientation)));
        var near = 0;
        for (var i = 0; i < 3; i++) if (MathF.Abs(local[i] - v.HalfExtents[i]) < 2e-3f) near++;
        return near > 1;
    }

    private sealed class Hears : Component, ITapped
    {
        public void Tapped() { }
    }

    /// <summary>A walked crowd over a 60 m square: a solid capsule each, a locator of radius 6 (over a dozen cells) and
    /// a small trigger over its head that every other one hears taps on.</summary>
    /// <summary>A ray: every other one from within a couple of metres of an agent towards a point near it, the rest from
    /// anywhere over the square in any direction, near level, at heights from <paramref name="y0"/> up by <paramref name="dy"/>.</summary>
    private static (Vector3 Origin, Vector3 Direction) RayOf(Random rng, List<Collider> colliders, int i, float y0, float dy)
    {
        float R() => (float)rng.NextDouble() * 2 - 1;
        var y = y0 + (float)rng.NextDouble() * dy;
        if (i % 2 == 1)
            return (new Vector3(R() * 35, y, R() * 35), Vector3.Normalize(new Vector3(R(), R() * 0.1f, R())));
        var at = colliders[rng.Next(colliders.Count / 3) * 3].transform.Position;
        var o = at + new Vector3(R() * 2, 0f, R() * 2) with { Y = y };
        var aim = at + new Vector3(R() * 0.6f, y0 + (float)rng.NextDouble() * dy, R() * 0.6f);
        var d = aim - o;
        return (o, d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.UnitX);
    }

    private static (PhysicsScene S, List<Collider> Colliders) Crowd(int count)
    {
        var s = new PhysicsScene();
        s.FlatNav(40f, 1f);
        var rng = new Random(5);
        var colliders = new List<Collider>();
        for (var i = 0; i < count; i++)
        {
            var agent = s.WalkedAgent("Agent" + i, new Vector3((float)rng.NextDouble() * 60 - 30, 0f, (float)rng.NextDouble() * 60 - 30));
            var cap = agent.GetComponent<CapsuleCollider>()!;
            colliders.Add(cap);
            var locator = s.Rt.CreateObject("Locator" + i, agent.Transform);
            var sphere = locator.AddComponent<SphereCollider>();
            sphere.isTrigger = true;
            sphere.radius = 6f;
            colliders.Add(sphere);
            var head = s.Rt.CreateObject("Head" + i, agent.Transform);
            head.Transform.LocalPosition = new Vector3(0f, 2.1f, 0f);
            var box = head.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(0.4f);
            if (i % 2 == 0) head.AddComponent<Hears>();
            colliders.Add(box);
        }
        s.Step(2);
        return (s, colliders);
    }

    /// <summary>The nearest volume along the ray by a test of every volume of the crowd (the closed-form test, proved
    /// against the library's above: the library's own reports a hit up to about a millimetre off a capsule's side).</summary>
    private static (string? Name, float Distance) Nearest(List<Collider> colliders, Vector3 o, Vector3 d, float max, bool triggers, bool tap)
    {
        string? name = null;
        var best = max;
        foreach (var c in colliders)
        {
            var v = c.Volume!;
            if (!v.Solid && !triggers && !(tap && Taps.Receiver(c.gameObject) != null)) continue;
            if (!VolumeRays.Cast(v, o, d, out _, out var lambda) || lambda >= best) continue;
            best = lambda;
            name = c.gameObject.Name;
        }
        return (name, best);
    }

    [Theory]
    [InlineData(false, 2f)] // the crosshair's short look
    [InlineData(false, 40f)] // a shot across many cells
    [InlineData(true, 40f)] // a ray that takes triggers: the locators too
    [InlineData(false, 1500f)] // longer than the table has buckets: every bucket is read
    public void A_ray_through_the_crowd_meets_the_nearest_volume_a_test_of_every_volume_meets(bool triggers, float reach)
    {
        var (s, colliders) = Crowd(40);
        Assert.Equal(120, s.World.CrowdVolumeCount);
        var rng = new Random(3);
        var met = 0;
        for (var i = 0; i < 600; i++)
        {
            var (o, d) = RayOf(rng, colliders, i, 0f, 2.2f);
            var len = reach * (0.25f + 0.75f * (float)rng.NextDouble());
            var want = Nearest(colliders, o, d, len, triggers, tap: false);
            var got = s.World.Raycast(o, d, len, out var hit, ~0, triggers);
            Assert.Equal(want.Name, got ? hit.gameObject.Name : null);
            if (!got) continue;
            met++;
            Assert.Equal(want.Distance, hit.distance, 2e-3f);
        }
        Assert.True(met > 50, $"{met} of 600 rays met the crowd");
    }

    [Fact]
    public void A_tap_ray_through_the_crowd_reaches_the_nearest_volume_that_hears_taps_or_the_nearest_solid()
    {
        var (s, colliders) = Crowd(40);
        var rng = new Random(9);
        var reached = 0;
        for (var i = 0; i < 600; i++)
        {
            var (o, d) = RayOf(rng, colliders, i, 1.6f, 0.8f);
            var want = Nearest(colliders, o, d, 20f, triggers: false, tap: true);
            var target = s.World.TapTargetFromRay(o, d, 20f);
            // A capsule met first taps nothing (nothing hears taps on it); a head that hears them is its own receiver.
            var expected = want.Name is { } n && n.StartsWith("Head") ? n : null;
            Assert.Equal(expected, target?.Name);
            if (target != null) reached++;
        }
        Assert.True(reached > 30, $"{reached} of 600 tap rays reached a head");
    }

    [Fact]
    public void A_tap_ray_inside_a_locator_follows_what_hears_taps_on_it_as_that_changes()
    {
        var s = new PhysicsScene();
        s.FlatNav(20f, 0.5f);
        var agent = s.WalkedAgent("Agent", Vector3.Zero);
        var locator = s.Rt.CreateObject("Locator", agent.Transform);
        var sphere = locator.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 5f;
        s.Step(2);
        // From inside the locator, short of the capsule: only the locator can be reached.
        GameObject? Tap() => s.World.TapTargetFromRay(new Vector3(0f, 1f, -4f), Vector3.UnitZ, 2f);
        Assert.Null(Tap());
        var hears = locator.AddComponent<Hears>();
        s.Step();
        Assert.Equal("Locator", Tap()?.Name);
        hears.Enabled = false;
        s.Step();
        Assert.Null(Tap());
        var above = agent.AddComponent<Hears>();
        s.Step();
        Assert.Equal("Agent", Tap()?.Name); // the locator taps its agent
        above.Enabled = false;
        hears.Enabled = true;
        s.Step();
        Assert.Equal("Locator", Tap()?.Name);
        hears.Enabled = false;
        s.Step();
        Assert.Null(Tap());
        var group = s.Rt.CreateObject("Group");
        group.AddComponent<Hears>();
        agent.Transform.SetParent(group.Transform); // still the crowd's, now under something that hears taps
        s.Step();
        Assert.Equal("Group", Tap()?.Name);
    }

    [Fact]
    public void A_crowd_bunching_into_one_cell_files_its_volumes_without_allocating()
    {
        var rt = new Runtime(1);
        rt.BeginScene("hash");
        var owner = rt.CreateObject("Owner").AddComponent<SphereCollider>();
        var hash = new CrowdHash();
        var volumes = new List<TriggerVolume>();
        for (var i = 0; i < 240; i++)
        {
            var v = new TriggerVolume(owner, new SphereShape(0.4f), Vector3.Zero) { Solid = i % 2 == 0 };
            // Spread over a 240 m row, a locator's width each (several cells that may fold into one bucket).
            v.Box = new JBoundingBox(new Vector3(i * 4f, 0f, 0f), new Vector3(i * 4f + 14f, 2f, 14f));
            hash.Place(v);
            volumes.Add(v);
        }
        var found = new List<TriggerVolume>(256);
        void Bunch(float at)
        {
            foreach (var v in volumes)
            {
                v.Box = new JBoundingBox(new Vector3(at + 1f, 0f, 1f), new Vector3(at + 15f, 2f, 15f)); // all over the same cells
                hash.Place(v);
            }
        }
        Bunch(400f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Bunch(0f);
        hash.Query(new JBoundingBox(new Vector3(2f, 0f, 2f), new Vector3(3f, 1f, 3f)), found);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(240, found.Count);
        hash.Query(new JBoundingBox(new Vector3(2f, 0f, 2f), new Vector3(3f, 1f, 3f)), found, solidsOnly: true);
        Assert.Equal(120, found.Count);
        Assert.All(found, v => Assert.True(v.Solid));
        // Taken away again, every one is gone from every bucket it was in.
        foreach (var v in volumes) hash.Remove(v);
        hash.Query(new JBoundingBox(new Vector3(-1000f, 0f, -1000f), new Vector3(1000f, 2f, 1000f)), found);
        Assert.Empty(found);
        Assert.Equal(0, hash.Count);
    }
}
