/*
 * Drives the on-screen controls and the look ray with simulated pointers, touches, keys and camera
 * turns. ControlsTests feeds pointer events to one control at a time, runs a frame where the
 * control needs one, and reads the result from the control or from static Player fields.
 * LookRayTests builds a small ring of targets around a camera and turns it towards them, then
 * checks what is offered, shown and usable. Several of those tests are sequences in which each
 * look starts from the state the last one left.
 */
using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Game.Tests.player;

public class ControlsTests
{
    /// <summary>
    /// Builds an event with no movement delta and the same point in both position arguments, so a
    /// control has to work out a drag from the points it is given.
    /// </summary>
    private static PointerEvent At(int id, Vector2 p, UiRect? target = null) => new(id, p, Vector2.Zero, p, target!, false);

    /// <summary>
    /// The pad divides the offset by 150 pixels and limits the result to 1 either way: 21 / 150 =
    /// 0.14, while 400 gives 1. A finger at 15 pixels reads 0 but a mouse reads 15 / 150 = 0.1. The
    /// dead zone is not subtracted once passed, or 21 would give less than 0.14.
    /// </summary>
    [Theory]
    // finger (touch) or mouse, pixels right of the press -> DX
    [InlineData(true, 15f, 0f)]
    [InlineData(true, 21f, 0.14f)]
    [InlineData(true, 400f, 1f)]
    [InlineData(false, 15f, 0.1f)]
    [InlineData(false, -400f, -1f)]
    public void Movement_pad_has_a_dead_zone_for_fingers_only_and_a_limit(bool finger, float dx, float expected)
    {
        var f = new GameFixture();
        var pad = f.Object("Pad").AddComponent<JoyPanel>();
        var start = new Vector2(300, 500);
        var now = start + new Vector2(dx, 0);
        // The pointer events are the same for finger and mouse, so only a touch with the same id
        // in Input marks the press as a finger. It has to be there before PointerDown.
        if (finger) f.Runtime.Input.AddTouch(new Touch(0, start, Vector2.Zero, TouchPhase.Began));
        pad.PointerDown(At(0, start));
        // Clearing first leaves one touch with id 0, now at the new position, instead of a stale
        // one beside it.
        f.Runtime.Input.ClearTouches();
        if (finger) f.Runtime.Input.AddTouch(new Touch(0, now, Vector2.Zero, TouchPhase.Moved));
        else f.Runtime.Input.MousePosition = now;
        pad.PointerDrag(At(0, now));
        f.Frames(1);
        Assert.Equal(expected, pad.DX, 3);
        Assert.Equal(0f, pad.DY);

        pad.PointerUp(At(0, now));
        f.Frames(1);
        Assert.Equal((0f, 0f), (pad.DX, pad.DY));
    }

    [Fact]
    public void Look_pad_reports_movement_since_the_last_frame_and_nothing_once_the_finger_rests()
    {
        var f = new GameFixture();
        var look = f.Object("Look").AddComponent<FixedTouchField>();
        f.Runtime.Input.AddTouch(new Touch(0, new Vector2(100, 100), Vector2.Zero, TouchPhase.Began));
        look.PointerDown(At(0, new Vector2(100, 100)));
        // Screen y grows downwards, so moving from (100, 100) to (130, 80) is 30 right and 20 up,
        // and the pad reports (30, 20).
        f.Runtime.Input.SetTouches([new Touch(0, new Vector2(130, 80), Vector2.Zero, TouchPhase.Moved)]);
        f.Frames(1);
        Assert.Equal(new Vector2(30, 20), look.TouchDist); // up the screen is positive
        // The touch stays at (130, 80), so the distance since the previous frame is zero although
        // the finger is still down.
        f.Frames(1);
        Assert.Equal(Vector2.Zero, look.TouchDist);
    }

    /// <summary>
    /// Lays out a joystick with a 200 by 200 background, which gives a rim radius of 100 units, and
    /// a knob as its child. The pivot is in the middle, so the returned centre is that of the
    /// background in screen pixels. Pending starts run last, when the knob and the images already
    /// exist.
    /// </summary>
    private static (GameFixture f, AndroControl joy, UiRect knob, Vector2 centre) Joystick()
    {
        var f = new GameFixture();
        var ui = f.Runtime.GetSystem<UiSystem>();
        ui.SetScreenSize(1280, 720);
        var bg = f.Object("JoyBG");
        var rect = bg.AddComponent<UiRect>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = new Vector2(200, 200);
        rect.sizeDelta = new Vector2(200, 200);
        bg.AddComponent<UiImage>();
        var knobObject = f.Runtime.CreateObject("Knob", bg.Transform);
        var knob = knobObject.AddComponent<UiRect>();
        knobObject.AddComponent<UiImage>();
        var joy = bg.AddComponent<AndroControl>();
        f.Runtime.RunPendingStarts();
        return (f, joy, knob, rect.LocalToScreen(Vector2.Zero));
    }

    [Fact]
    public void Car_joystick_dragged_past_its_rim_gives_length_1_with_the_knob_on_the_rim()
    {
        var (_, joy, knob, centre) = Joystick();
        // 300 pixels over a radius of 100 would be 3, so the vector is cut to length 1 and the
        // knob stops 100 units out.
        joy.PointerDrag(At(0, centre + new Vector2(300, 0))); // at 1280x720 a pixel is one unit
        Assert.Equal(1f, joy.inputVector.Length(), 4);
        Assert.Equal(new Vector2(100, 0), knob.anchoredPosition);
        Assert.Equal(1f, joy.Horizontal(), 4);

        // Negative y is up the screen and comes out positive: 50 / 100 = 0.5.
        joy.PointerDrag(At(0, centre + new Vector2(0, -50))); // a quarter of the height up the screen
        Assert.Equal(new Vector2(0, 0.5f), joy.inputVector);
        Assert.Equal(0.5f, joy.Vertical());

        // Release must clear both the vector and the knob, or the car would go on steering with no
        // finger down.
        joy.PointerUp(At(0, centre));
        Assert.Equal((Vector2.Zero, Vector2.Zero), (joy.inputVector, knob.anchoredPosition));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0.6f)]
    public void Car_joystick_at_rest_reads_the_keyboard_axes(float horizontal, float vertical)
    {
        var (f, joy, _, _) = Joystick();
        // With no drag the joystick vector is zero, so both readings come from the keyboard move.
        f.Runtime.Input.Move = new Vector2(horizontal, vertical);
        Assert.Equal((horizontal, vertical), (joy.Horizontal(), joy.Vertical()));
        // A small knob offset sideways is below the threshold: the keyboard still steers.
        joy.inputVector = new Vector2(0.1f, 0f);
        Assert.Equal(horizontal, joy.Horizontal());
    }

    [Fact]
    public void Car_joystick_does_not_steer_on_a_press_alone()
    {
        var (_, joy, _, _) = Joystick();
        Assert.False(joy is IPointerDown); // the knob moves with the finger's drag, not on the press
        Assert.Equal(Vector2.Zero, joy.inputVector);
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "lvl2")]
    [InlineData(2, "transportCompany")]
    public void Scene_button_loads_by_its_number(int lvlChange, string? scene)
    {
        var f = new GameFixture();
        string? loaded = null;
        // The provider only records the requested name, so loaded stays null when the button asks
        // for no scene, as with number 0.
        f.Runtime.SceneProvider = (_, s) => loaded = s.Name;
        var button = f.Object("Go").AddComponent<playerclick>();
        button.lvlChange = lvlChange;
        button.PointerDown(At(0, Vector2.Zero));
        Assert.True(button.buttonPressed);
        f.Frames(1);
        Assert.Equal(scene, loaded);
    }

    /// <summary>
    /// Any stamina above zero is enough to start, as 0.5 shows; at exactly 0 the press leaves the
    /// player walking.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 1)]
    public void Run_button_starts_a_run_only_with_stamina_and_release_ends_it(float stamina, int running)
    {
        var f = new GameFixture();
        var run = f.Object("Run").AddComponent<RunBut>();
        Player.Vinoslivost = stamina;
        run.PointerDown(At(0, Vector2.Zero));
        Assert.Equal(running, Player.runorwalk);
        run.PointerUp(At(0, Vector2.Zero));
        Assert.Equal(0, Player.runorwalk);
    }
}

/// <summary>
/// Covers what the camera's ray does to the pick-up offer, the nine information panels and the
/// crosshair, using one rig per test.
/// </summary>
public class LookRayTests
{
    private sealed class Rig
    {
        public readonly GameFixture F = new();
        public readonly cam Cam;
        public readonly Dictionary<string, GameObject> Targets = new();
        public readonly GameObject[] Info = new GameObject[9];

        public Rig()
        {
            var eye = F.Object("Eye");
            eye.Layer = Player.PlayerLayer;
            eye.AddComponent<BoxCollider>().size = new Vector3(0.3f); // the player's own head never blocks the ray
            Cam = eye.AddComponent<cam>();
            eye.AddComponent<CameraView>().main = true; // the crosshair asks along the main camera's view
            Cam.Pb = F.Object("Take");
            Cam.Bb = F.Object("Drop");
            // Panels begin hidden, so one that is active later was shown by a look. The tests use
            // index 0 for food, 1 for water and 8 for the medkit.
            for (var i = 0; i < 9; i++) { Info[i] = F.Object("Info" + i); Info[i].SetActive(false); Cam.InfT[i] = Info[i]; }
            // Targets in four directions at 0.7 (within the ray), and one at 3 (beyond it) straight down.
            Target("Parts4", 0f, 0.7f);
            Target("water", 90f, 0.7f);
            Target("aidkit", 180f, 0.7f);
            Target("foodkonserv", 270f, 0.7f);
            F.Runtime.RunPendingStarts();
        }

        /// <summary>
        /// Places a tagged box in the direction of the given yaw. Look uses the same angles, so
        /// Look(90f) faces the target made with 90. At distance 0.7 the near face of a 0.2 box is
        /// 0.6 from the eye.
        /// </summary>
        private void Target(string tag, float yaw, float distance)
        {
            var dir = Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(0f, yaw, 0f));
            var o = F.Object(tag, dir * distance, tag);
            o.AddComponent<BoxCollider>().size = new Vector3(0.2f);
            Targets[tag] = o;
        }

        /// <summary>
        /// Turning alone changes nothing that the tests read; the frame that follows lets the
        /// camera cast its ray and update the offer, panels and crosshair.
        /// </summary>
        public void Look(float yaw, float pitch = 0f)
        {
            Cam.transform.Rotation = EulerMath.FromEuler(pitch, yaw, 0f);
            F.Frames(1);
        }

        public bool Offered(string tag) => playerlife.PodborPredmet == Targets[tag];
        public bool ControlsShown => Cam.Pb!.ActiveSelf && Cam.Bb!.ActiveSelf;
    }

    /// <summary>
    /// The order of looks matters. The medkit is seen once while the part is on offer and once
    /// after water has cleared it; both are needed to show that it neither removes an offer nor
    /// makes one.
    /// </summary>
    [Fact]
    public void A_part_is_offered_water_withdraws_it_open_sky_keeps_it_and_a_medkit_does_neither()
    {
        var rig = new Rig();
        Assert.False(rig.Cam.Pb!.ActiveSelf);

        rig.Look(0f);
        Assert.True(rig.Offered("Parts4"));
        Assert.True(rig.ControlsShown);

        rig.Look(0f, -90f); // the sky
        Assert.True(rig.Offered("Parts4"));
        Assert.True(rig.ControlsShown);

        rig.Look(180f); // a medkit: shows its information, keeps the offer
        Assert.True(rig.Offered("Parts4"));
        Assert.True(rig.Info[8].ActiveSelf);

        rig.Look(90f); // water withdraws
        Assert.Null(playerlife.PodborPredmet);
        Assert.False(rig.Cam.Pb!.ActiveSelf || rig.Cam.Bb!.ActiveSelf);
        Assert.Equal(0, rig.Cam.Vzialilinet);

        rig.Look(180f); // a medkit offers nothing either
        Assert.Null(playerlife.PodborPredmet);
    }

    /// <summary>
    /// Water, then food, then the medkit: food adds its panel beside the water one, and the medkit
    /// then clears both and leaves only panel 8.
    /// </summary>
    [Fact]
    public void Food_shows_its_information_without_hiding_another_while_other_supplies_show_only_their_own()
    {
        var rig = new Rig();
        rig.Look(90f);
        Assert.True(rig.Info[1].ActiveSelf);
        rig.Look(270f);
        Assert.True(rig.Info[0].ActiveSelf);
        Assert.True(rig.Info[1].ActiveSelf); // food leaves the water information shown
        rig.Look(180f);
        for (var i = 0; i < 9; i++) Assert.Equal(i == 8, rig.Info[i].ActiveSelf);
    }

    [Fact]
    public void Crosshair_changes_over_something_usable_and_e_then_marks_it_used()
    {
        var rig = new Rig();
        var crosshair = rig.F.Object("Crosshair").AddComponent<point>();
        crosshair.image0 = rig.F.Object("Plain");
        crosshair.image1 = rig.F.Object("Use");
        // Set to 1 beforehand so that the 0 below proves the crosshair's start resets this static
        // value.
        point.actorno = 1;
        rig.F.Runtime.RunPendingStarts();
        Assert.Equal(0, point.actorno); // a new crosshair starts unused

        // The tap handler is added with playerOn still unset, so the first look finds a handler
        // that is out of reach. Setting playerOn to 1 is what makes the second look at the water
        // count as usable.
        var water = rig.Targets["water"].AddComponent<watercliceron>();
        rig.Look(90f);
        Assert.Equal(0, point.imch); // a supply item beyond its reach is not usable yet
        water.playerOn = 1;
        rig.Look(0f); // a part with no tap handler
        Assert.Equal(0, point.imch);
        rig.F.Runtime.Input.SetKey(Key.E, true);
        rig.F.Frames(1);
        Assert.Equal(0, point.actorno); // E over nothing usable does nothing
        // The key is let go here so that the next SetKey is a new press and not the old one still
        // held.
        rig.F.Runtime.Input.SetKey(Key.E, false);

        rig.Look(90f);
        Assert.Equal(1, point.imch);
        Assert.Equal((false, true), (crosshair.image0.ActiveSelf, crosshair.image1.ActiveSelf));
        rig.F.Runtime.Input.SetKey(Key.E, true);
        rig.F.Frames(1);
        Assert.Equal(1, point.actorno);

        rig.Look(0f, -90f);
        Assert.Equal(0, point.imch);
        Assert.Equal((true, false), (crosshair.image0.ActiveSelf, crosshair.image1.ActiveSelf));
    }
}
