/*
 * Checks which objects a trigger collider reports, given its triggerMask and the layers of the
 * objects it overlaps. Zone builds the listening side and Other the side that is met, each with an
 * EventRecorder that logs events as strings such as "enter In". The tests place or change things,
 * call Step, and only then read the logs, since a change shows up in the events of the next step.
 * Take hands back the log and empties it, so each comparison covers just the steps since the last
 * one. StaticLayerTests does the same for a moving trigger and static shapes.
 */
using System.Numerics;

namespace Vyzhit.Engine.Tests.Physics;

/// <summary>Holds a character where code puts it (no gravity), so that only what the test changes changes.</summary>
public sealed class Hover : Component, IFixedStep
{
    /// <summary>
    /// Needs a CharacterMover on the same object, which Other adds before this component; the zero
    /// move drives the mover without displacing it.
    /// </summary>
    public void FixedStep() => GetComponent<CharacterMover>()!.Move(Vector3.Zero);
}

public class TriggerMaskTests
{
    /// <summary>
    /// Layers are bit positions, not masks: layer 8 gives the bit 256 and layer 3 the bit 8. An
    /// object is seen when its layer's bit is set in the mask.
    /// </summary>
    private const int InLayer = 8, OutLayer = 3;
    private const int InBit = 1 << InLayer, OutBit = 1 << OutLayer;
    /// <summary>
    /// 30 units along Z from the home point (0, 1, 0), well out of reach of a zone of radius 1.5.
    /// </summary>
    private static readonly Vector3 Far = new(0, 1, 30);

    /// <summary>
    /// Public because the public theories take it as a parameter; a less accessible enum would not
    /// compile there.
    /// </summary>
    public enum Kind { Body, StaticBox, Terrain, Trigger, Mover }

    /// <summary>A kinematic carrier with no solid shape of its own and, on a child, a trigger sphere (a zombie's locator).</summary>
    private static (GameObject carrier, SphereCollider zone, EventRecorder log) Zone(PhysicsScene s, Vector3 at, int mask)
    {
        var carrier = s.Rt.CreateObject("Carrier");
        carrier.Transform.Position = at;
        carrier.AddComponent<Rigidbody>().isKinematic = true;
        var zone = s.Rt.CreateObject("Zone", carrier.Transform);
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 1.5f;
        sphere.triggerMask = mask;
        // The recorder goes on the child with the collider, because trigger events reach that
        // object and not the carrier.
        return (carrier, sphere, zone.AddComponent<EventRecorder>());
    }

    /// <summary>An object of the given kind on a layer, with a recorder, its volume around <paramref name="at"/>.</summary>
    private static (GameObject o, EventRecorder log) Other(PhysicsScene s, Kind kind, string name, int layer, Vector3 at)
    {
        GameObject o;
        switch (kind)
        {
            case Kind.Body:
                o = s.Ball(name, at, 0.3f, kinematic: true);
                break;
            case Kind.StaticBox:
                o = s.Box(name, at, new Vector3(0.5f, 0.5f, 0.5f));
                break;
            case Kind.Trigger:
                o = s.Box(name, at, new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
                break;
            case Kind.Terrain:
                // Only the height of the position is used, so the "In" and "Out" grids lie in the
                // same place and differ by name and layer alone.
                o = s.Terrain(4, at.Y);
                o.Name = name;
                break;
            default:
                o = s.Rt.CreateObject(name);
                // The object's origin sits 0.9 below the wanted point and the mover's centre 0.9
                // above the origin, so the volume is centred on the point: for a height of 1 it
                // spans 0.1 to 1.9.
                o.Transform.Position = at - new Vector3(0, 0.9f, 0);
                var m = o.AddComponent<CharacterMover>();
                m.height = 1.8f;
                m.radius = 0.4f;
                m.center = new Vector3(0, 0.9f, 0);
                o.AddComponent<Hover>();
                break;
        }
        o.Layer = layer;
        return (o, o.AddComponent<EventRecorder>());
    }

    /// <summary>
    /// Sorts the caller's list in place and returns that same list. Ordinal order puts "enter"
    /// before "exit" before "stay", which lets a test compare what was heard without fixing the
    /// order between objects.
    /// </summary>
    private static List<string> Sorted(List<string> log)
    {
        log.Sort(StringComparer.Ordinal);
        return log;
    }

    /// <summary>What the zone hears when the objects it sees arrive (or, with <paramref name="leaving"/>, go).</summary>
    private static List<string> Heard(bool seesIn, bool seesOut, bool leaving)
    {
        // An arrival gives an enter and a stay in the same step, a departure an exit with no stay.
        // With only "In" seen, arriving yields "enter In", "stay In" and leaving yields "exit In".
        var log = new List<string>();
        foreach (var (name, seen) in new[] { ("In", seesIn), ("Out", seesOut) })
        {
            if (!seen) continue;
            if (leaving) log.Add("exit " + name);
            else { log.Add("enter " + name); log.Add("stay " + name); }
        }
        return Sorted(log);
    }

    public static TheoryData<Kind, bool, int> Cases()
    {
        // Five kinds, two ways of moving and five masks make 50 rows; terrain drops the five in
        // which it would have to move, leaving 45. The masks let the zone hear everything, one
        // layer, the other, both, or nothing.
        var data = new TheoryData<Kind, bool, int>();
        foreach (var kind in Enum.GetValues<Kind>())
            foreach (var zoneMoves in new[] { true, false })
            {
                if (kind == Kind.Terrain && !zoneMoves) continue; // level geometry stays where it is
                foreach (var mask in new[] { ~0, InBit, OutBit, InBit | OutBit, 0 })
                    data.Add(kind, zoneMoves, mask);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_trigger_pairs_only_with_objects_on_the_layers_of_its_mask(Kind kind, bool zoneMoves, int mask)
    {
        var s = new PhysicsScene();
        var home = new Vector3(0, 1, 0);
        // Whichever side is to move starts at Far and the other waits at home. The two objects
        // stand 0.4 to either side of the centre, so both are inside the zone's radius once the
        // sides meet.
        var (gIn, inLog) = Other(s, kind, "In", InLayer, zoneMoves ? home + new Vector3(0.4f, 0, 0) : Far + new Vector3(0.4f, 0, 0));
        var (gOut, outLog) = Other(s, kind, "Out", OutLayer, zoneMoves ? home - new Vector3(0.4f, 0, 0) : Far - new Vector3(0.4f, 0, 0));
        var (carrier, zoneCollider, zone) = Zone(s, zoneMoves ? Far : home, mask);
        s.Step();
        Assert.Empty(zone.Take());

        var seesIn = (mask & InBit) != 0;
        var seesOut = (mask & OutBit) != 0;
        // The objects are shifted by a difference, not set to a place, so calls must alternate
        // between home and Far. Two calls for home in a row would carry them 30 units past the
        // zone.
        void MoveTo(Vector3 at)
        {
            if (zoneMoves) carrier.Transform.Position = at;
            else
            {
                var shift = at == home ? home - Far : Far - home;
                gIn.Transform.Position += shift;
                gOut.Transform.Position += shift;
            }
        }

        MoveTo(home);
        s.Step();
        Assert.Equal(Heard(seesIn, seesOut, leaving: false), Sorted(zone.Take()));
        // A pair is heard by both sides or by neither: an object whose layer the mask leaves out
        // gets no events about the zone either.
        Assert.Equal(seesIn ? ["enter Zone", "stay Zone"] : [], inLog.Take());
        Assert.Equal(seesOut ? ["enter Zone", "stay Zone"] : [], outLog.Take());

        s.Step();
        Assert.Equal((seesIn ? 1 : 0) + (seesOut ? 1 : 0), zone.Take().Count(e => e.StartsWith("stay ")));
        inLog.Log.Clear();
        Assert.Equal(seesOut ? ["stay Zone"] : [], outLog.Take());

        // Opened to every layer where it stands, it meets what its mask kept out.
        zoneCollider.triggerMask = ~0;
        s.Step();
        // Objects newly let in enter and stay, those already inside only stay. Starting from InBit
        // this expects "enter Out", "stay Out" and "stay In".
        var widened = Heard(!seesIn, !seesOut, leaving: false);
        if (seesIn) widened.Add("stay In");
        if (seesOut) widened.Add("stay Out");
        Assert.Equal(Sorted(widened), Sorted(zone.Take()));
        inLog.Log.Clear();
        outLog.Log.Clear();

        MoveTo(Far);
        s.Step();
        // The mask was widened while both objects were inside, so both exits are due whatever mask
        // the case began with.
        Assert.Equal(Heard(true, true, leaving: true), Sorted(zone.Take()));
        Assert.Equal(["exit Zone"], inLog.Take());
        Assert.Equal(["exit Zone"], outLog.Take());
    }

    [Fact]
    public void Two_triggers_pair_only_when_each_has_the_others_layer_in_its_mask()
    {
        var s = new PhysicsScene();
        // The zone accepts the other trigger's layer from the start, so the empty logs after the
        // first step show that agreement from one side is not enough.
        var (_, zoneCollider, zone) = Zone(s, new Vector3(0, 1, 0), InBit);
        zoneCollider.gameObject.Layer = 5;
        var (other, otherLog) = Other(s, Kind.Trigger, "In", InLayer, new Vector3(0.4f, 1, 0));
        var otherCollider = other.GetComponent<BoxCollider>()!;
        otherCollider.triggerMask = OutBit; // the zone's layer 5 is not in it
        s.Step();
        Assert.Empty(zone.Take());
        Assert.Empty(otherLog.Take());

        // Adding the bit keeps the old one: 8 | 32 = 40. Nothing moves, so the enter that follows
        // comes from the mask alone.
        otherCollider.triggerMask |= 1 << 5;
        s.Step();
        Assert.Equal(["enter In", "stay In"], zone.Take());
        Assert.Equal(["enter Zone", "stay Zone"], otherLog.Take());
    }

    /// <summary>
    /// The zone overlaps both objects throughout, so each enter and exit here is caused by a new
    /// mask or layer and not by movement.
    /// </summary>
    [Theory]
    [InlineData(Kind.Body)]
    [InlineData(Kind.StaticBox)]
    [InlineData(Kind.Terrain)]
    [InlineData(Kind.Trigger)]
    [InlineData(Kind.Mover)]
    public void Changing_a_mask_or_a_layer_at_run_time_ends_and_begins_pairs(Kind kind)
    {
        var s = new PhysicsScene();
        var home = new Vector3(0, 1, 0);
        var (gIn, inLog) = Other(s, kind, "In", InLayer, home + new Vector3(0.4f, 0, 0));
        var (gOut, outLog) = Other(s, kind, "Out", OutLayer, home - new Vector3(0.4f, 0, 0));
        var (carrier, zoneCollider, zone) = Zone(s, home, ~0);
        s.Step(2);
        // Filtering leaves the log as it was, enters included, so the logs are cleared by hand
        // before the first change.
        Assert.Equal(["stay In", "stay In", "stay Out", "stay Out"], Sorted(zone.Log.Where(e => e.StartsWith("stay")).ToList()));
        zone.Log.Clear(); inLog.Log.Clear(); outLog.Log.Clear();

        zoneCollider.triggerMask = InBit;
        s.Step();
        Assert.Equal(["exit Out", "stay In"], Sorted(zone.Take()));
        Assert.Equal(["exit Zone"], outLog.Take());
        Assert.Equal(["stay Zone"], inLog.Take());

        // "Out" now carries the layer the mask allows, and enters although neither side has moved.
        gOut.Layer = InLayer;
        s.Step();
        Assert.Equal(["enter Out", "stay In", "stay Out"], Sorted(zone.Take()));
        Assert.Equal(["enter Zone", "stay Zone"], outLog.Take());

        // A small move keeps what it touches: the shapes near the zone are listed again for the new layers.
        carrier.Transform.Position += new Vector3(0, 0, 0.05f);
        s.Step();
        Assert.Equal(["stay In", "stay Out"], Sorted(zone.Take()));

        inLog.Log.Clear();
        // The reverse change: "In" leaves the layer being heard, while "Out" stays, as it was
        // moved there earlier.
        gIn.Layer = OutLayer;
        s.Step();
        Assert.Equal(["exit In", "stay Out"], Sorted(zone.Take()));
        Assert.Equal(["exit Zone"], inLog.Take());

        zoneCollider.triggerMask = ~0;
        s.Step();
        Assert.Equal(["enter In", "stay In", "stay Out"], Sorted(zone.Take()));
    }

    [Fact]
    public void A_clone_keeps_the_mask()
    {
        var s = new PhysicsScene();
        var (carrier, _, _) = Zone(s, Far, InBit);
        var (_, outLog) = Other(s, Kind.Body, "Out", OutLayer, new Vector3(0.4f, 1, 0));
        var (_, inLog) = Other(s, Kind.Body, "In", InLayer, new Vector3(-0.4f, 1, 0));
        // The original stays at Far and the copy is placed between the two balls, so any event the
        // balls log comes from the copy.
        var copy = s.Rt.Clone(carrier, new Vector3(0, 1, 0), Quaternion.Identity);
        s.Step();
        Assert.Equal(InBit, copy.Transform.Children[0].GameObject.GetComponent<SphereCollider>()!.triggerMask);
        // The silent "Out" ball shows that the copied mask is applied when pairs are made, beyond
        // the value being equal.
        Assert.Empty(outLog.Take());
        Assert.Equal(["enter Zone", "stay Zone"], inLog.Take());
    }
}

/// <summary>A moving trigger listening for one layer meets the level's static shapes on it, however many there are and
/// whenever they were shown.</summary>
public class StaticLayerTests
{
    private const int Heard = 10;

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_moving_trigger_meets_the_static_shapes_of_a_layer_it_hears(bool manyOnLayer, bool shownLate)
    {
        var s = new PhysicsScene();
        s.Ground(); // the default layer: not heard
        if (manyOnLayer) s.Terrain(14, -3f).Layer = Heard; // ~400 triangles far below the path, on the heard layer
        var post = s.Box("Post", new Vector3(6f, 1f, 0f), new Vector3(0.4f, 2f, 0.4f));
        post.Layer = Heard;
        if (shownLate) post.SetActive(false);

        var carrier = s.Rt.CreateObject("Carrier");
        carrier.Transform.Position = new Vector3(0f, 1f, 0f);
        carrier.AddComponent<Rigidbody>().isKinematic = true;
        var zone = carrier.AddComponent<SphereCollider>();
        zone.isTrigger = true;
        zone.radius = 0.5f;
        zone.triggerMask = 1 << Heard;
        var log = carrier.AddComponent<EventRecorder>();
        s.Step(2); // the zone's list of static shapes near it is made here
        if (shownLate) post.SetActive(true);

        // -1 stands for not entered yet and ends up in the assertion if the post is missed. Forty
        // moves of 0.25 reach x = 10, well beyond the post at 6.
        var entered = -1;
        for (var i = 0; i < 40 && entered < 0; i++)
        {
            // After pass i the centre is at 0.25 · (i + 1): 5.25 for i = 20, still short of the
            // post, and 5.5 for i = 21.
            carrier.Transform.Position += new Vector3(0.25f, 0f, 0f);
            s.Step();
            if (log.Log.Contains("enter Post")) entered = i;
        }
        // The sphere (0.5) meets the post (half width 0.2) once its centre passes 5.3: the 22nd move of 0.25.
        Assert.Equal(21, entered);
        Assert.DoesNotContain(log.Log, e => e.Contains("Ground") || e.Contains("Terrain"));
    }
}
