/*
 * Checks what cloning a template copies, shares, remaps or leaves out, and when destroyed objects
 * really go. Most clone tests start from the same crate, whose holder refers both to its own lid
 * and to an object outside; the copy is then compared with the template or with a second copy. The
 * removal tests step frames of known length and look at whether the object still exists, since
 * delays are counted in game time.
 */
using System.Numerics;
using static Vyzhit.Engine.Tests.Core.CoreKit;

namespace Vyzhit.Engine.Tests.Core;

public class CloneAndRemovalTests
{
    /// <summary>A template "Crate" with a child "Lid", holding lists and references inside and outside itself.</summary>
    private static (Runtime rt, GameObject template, GameObject outside) Crate()
    {
        var rt = NewRuntime();
        var outside = rt.CreateObject("Outside");
        outside.AddComponent<Holder>();
        var t = rt.CreateTemplate("Crate", rt.ActiveScene!);
        // The tag equals the name, and clones carry both, so a lookup by either could hit the
        // template as well as a copy.
        t.Tag = "Crate";
        var lid = rt.CreateTemplate("Lid", rt.ActiveScene!, t.Transform);
        var lidRec = lid.AddComponent<Recorder>();
        var h = t.AddComponent<Holder>();
        h.numbers.Add(1);
        h.array = [5];
        // One reference inside the template and one outside it, in this order; the remapping test
        // reads them by index.
        h.objects.AddRange([lid, outside]);
        // The same child is referred to as an object, as a transform and as a component, because
        // each kind has to be remapped to the copy.
        h.target = lid;
        h.place = lid.Transform;
        h.part = lidRec;
        h.label = "crate";
        // Not the default, so a clone that reads 0 shows the field was skipped and not merely
        // copied.
        h.liveCount = 7;
        return (rt, t, outside);
    }

    [Fact]
    public void Clones_get_their_own_lists_and_arrays()
    {
        var (rt, t, _) = Crate();
        var a = rt.Clone(t, Vector3.Zero, Quaternion.Identity).GetComponent<Holder>()!;
        var b = rt.Clone(t, Vector3.Zero, Quaternion.Identity).GetComponent<Holder>()!;

        // Each change would show up in the second clone or in the template if the clones shared a
        // list or an array with it.
        a.numbers.Add(2);
        a.array[0] = 9;
        a.objects.Clear();

        Assert.Equal([1], b.numbers);
        Assert.Equal([5], b.array);
        Assert.Equal(2, b.objects.Count);
        Assert.Equal([1], t.GetComponent<Holder>()!.numbers);
    }

    [Fact]
    public void References_inside_the_clone_point_at_the_copies_and_outside_ones_are_kept()
    {
        var (rt, t, outside) = Crate();
        var copy = rt.Clone(t, new Vector3(1, 2, 3), Quaternion.Identity);
        var h = copy.GetComponent<Holder>()!;
        var lid = copy.Transform.Find("Lid")!.GameObject;

        Assert.Same(lid, h.target);
        Assert.Same(lid.Transform, h.place);
        Assert.Same(lid.GetComponent<Recorder>(), h.part);
        Assert.Same(lid, h.objects[0]);
        Assert.Same(outside, h.objects[1]);
        Assert.Equal("crate", h.label);
        Assert.Equal(0, h.liveCount); // run-time state is not copied
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
    }

    [Fact]
    public void A_clone_remaps_only_its_own_parts_whatever_was_cloned_before()
    {
        var (rt, t, outside) = Crate();
        // This clone comes first on purpose: if its map from template parts to copies outlived the
        // call, the later clone would be pointed at the wrong lid.
        rt.Clone(t, Vector3.Zero, Quaternion.Identity);
        // An object outside the crate pointing into it: cloned after the crate, it still points at the template's lid.
        var lid = t.Transform.Find("Lid")!.GameObject;
        // The lid is not part of the object cloned here, so it counts as an outside reference and
        // must be kept as it is.
        var pointer = outside.GetComponent<Holder>()!;
        pointer.target = lid;
        pointer.part = lid.GetComponent<Recorder>();
        var copy = rt.Clone(outside, Vector3.Zero, Quaternion.Identity).GetComponent<Holder>()!;
        Assert.Same(lid, copy.target);
        Assert.Same(pointer.part, copy.part);
    }

    public enum Mood { Calm, Angry }

    public class Tuned : Component
    {
        public float speed = 1f;
        /// <summary>
        /// Private and declared on the base class, so copying it takes both the attribute and a
        /// walk up the inheritance chain.
        /// </summary>
        [Field] private int _hidden = 1;
        public int Secret => _hidden;
        public void SetHidden(int v) => _hidden = v;
    }

    /// <summary>Value fields of every kind, some declared on a base class, beside a run-time one.</summary>
    public sealed class Tuning : Tuned
    {
        public int count;
        public bool on;
        public Mood mood;
        public Vector3 offset;
        public Quaternion turn = Quaternion.Identity;
        public Color tint;
        public long big;
        public double precise;
        public string label = "";
        [RuntimeState] public float timer;
    }

    [Fact]
    public void Value_fields_of_every_kind_are_copied_and_run_time_ones_are_not()
    {
        var rt = NewRuntime();
        var t = rt.CreateTemplate("Tuned", rt.ActiveScene!);
        var src = t.AddComponent<Tuning>();
        // Every field gets a value other than its initial one; a field the cloner missed would
        // keep its default and fail the comparison.
        src.speed = 2.5f;
        src.SetHidden(7);
        src.count = -3;
        src.on = true;
        src.mood = Mood.Angry;
        src.offset = new Vector3(1, 2, 3);
        src.turn = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
        src.tint = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        src.big = long.MaxValue;
        src.precise = Math.PI;
        src.label = "x";
        src.timer = 9f;

        var copy = rt.Clone(t, Vector3.Zero, Quaternion.Identity).GetComponent<Tuning>()!;
        // Compared exactly, without a tolerance, because copying must not alter a value. The tuple
        // keeps the two sides in the same order; a new field has to be added to both.
        Assert.Equal((2.5f, 7, -3, true, Mood.Angry, new Vector3(1, 2, 3), src.turn, src.tint, long.MaxValue, Math.PI, "x"),
            (copy.speed, copy.Secret, copy.count, copy.on, copy.mood, copy.offset, copy.turn, copy.tint, copy.big, copy.precise, copy.label));
        Assert.Equal(0f, copy.timer);
        copy.offset = Vector3.Zero; // its own value, not the template's
        Assert.Equal(new Vector3(1, 2, 3), src.offset);
    }

    [Fact]
    public void A_clone_lives_in_the_world_while_its_template_never_does()
    {
        var (rt, t, _) = Crate();
        var copy = rt.Clone(t, Vector3.Zero, Quaternion.Identity);
        // Components begin when the runtime runs a frame, so HasBegun tells the copy from the
        // template only after this.
        rt.Frame(0.02f);

        Assert.True(copy.ActiveInHierarchy);
        Assert.True(copy.Transform.Find("Lid")!.GameObject.GetComponent<Recorder>()!.HasBegun);
        Assert.False(t.Transform.Find("Lid")!.GameObject.GetComponent<Recorder>()!.HasBegun);
        Assert.Same(copy, rt.FindWithTag("Crate"));
        Assert.Same(copy, rt.Find("/Crate"));
    }

    [Fact]
    public void An_inactive_child_stays_inactive_in_the_clone()
    {
        var (rt, t, _) = Crate();
        // Set on the template's child, so the clone has to take over the child's own active flag.
        t.Transform.Find("Lid")!.GameObject.SetActive(false);

        var copy = rt.Clone(t, Vector3.Zero, Quaternion.Identity);
        // Without a frame HasBegun would prove little, as even an active component might not have
        // begun yet.
        rt.Frame(0.02f);

        var lid = copy.Transform.Find("Lid")!.GameObject;
        Assert.False(lid.ActiveInHierarchy);
        Assert.False(lid.GetComponent<Recorder>()!.HasBegun);
    }

    [Fact]
    public void Delayed_removal_waits_for_the_delay_in_game_time()
    {
        var rt = NewRuntime();
        var o = rt.CreateObject("Shell");
        rt.Destroy(o, 1f);

        // Nine frames reach 0.9 s, short of the delay. The tenth lands on 1 s, where float
        // rounding may fall to either side, so an eleventh is run before the object must be gone.
        for (var i = 0; i < 9; i++) rt.Frame(0.1f);
        Assert.True(o.Exists());
        rt.Frame(0.1f);
        rt.Frame(0.1f);
        Assert.False(o.Exists());
        Assert.Empty(rt.Objects.All);
    }

    [Fact]
    public void Pausing_holds_a_delayed_removal_back()
    {
        var rt = NewRuntime();
        var o = rt.CreateObject("Shell");
        rt.Destroy(o, 0.5f);
        // Uses up 0.3 of the 0.5 s. The paused frames add 10 s of real time but no game time;
        // afterwards 0.1 brings the total to 0.4, still short, and 0.15 brings it to 0.55, past
        // the delay.
        rt.Frame(0.3f);

        rt.Time.TimeScale = 0;
        for (var i = 0; i < 100; i++) rt.Frame(0.1f);
        Assert.True(o.Exists());

        rt.Time.TimeScale = 1;
        rt.Frame(0.1f);
        Assert.True(o.Exists());
        rt.Frame(0.15f);
        Assert.False(o.Exists());
    }

    [Fact]
    public void Destroying_twice_or_destroying_a_removed_object_is_harmless()
    {
        var rt = NewRuntime();
        var log = new List<string>();
        var (o, _) = Recorded(rt, log, "a");
        // A delayed request followed by two plain ones for the same object. The 0.2 s frame then
        // passes the 0.1 s deadline, so the old request falls due for an object that was already
        // to be removed, and the last two calls name one that is gone.
        rt.Destroy(o, 0.1f);
        rt.Destroy(o);
        rt.Destroy(o);
        rt.Frame(0.01f);
        rt.Frame(0.2f);
        rt.Destroy(o);
        rt.DestroyNow(o);

        // Counts just this entry; the log also holds the recorder's other calls.
        Assert.Single(log, "a.Removed");
    }
}
