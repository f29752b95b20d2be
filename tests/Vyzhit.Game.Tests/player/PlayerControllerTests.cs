/*
 * Tests the player's start point, movement, jumping, looking, stored sensitivity and recovery from
 * a fall. Rig builds a player with a body and a head, lets a test change the scene, and only then
 * runs the starts. Input is turned into look and move amounts in a frame and applied to the body
 * in a fixed step, so the tests choose which of the two to run. Stamina, running, backpack and car
 * state are static fields, set directly by the tests.
 */
using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Game.Tests.player;

public class PlayerControllerTests
{
    private sealed class Rig
    {
        public readonly GameFixture F = new();
        public readonly GameObject Object;
        public readonly Player Player;
        public readonly Rigidbody Body;
        public readonly Transform Head;

        /// <summary>
        /// The callback runs after the Player exists but before its start, which is the only moment
        /// when the stored progress, spawn points or touch pad can still affect that start.
        /// </summary>
        public Rig(Action<GameFixture, Player>? before = null)
        {
            Object = F.Player(new Vector3(0f, 50f, 0f));
            Object.Layer = Player.PlayerLayer;
            Object.AddComponent<SphereCollider>();
            Body = Object.AddComponent<Rigidbody>();
            Head = F.Runtime.CreateObject("Head", Object.Transform).Transform;
            Player = Object.AddComponent<Player>();
            Player.head = Head;
            before?.Invoke(F, Player);
            F.Runtime.RunPendingStarts();
        }

        /// <summary>
        /// Leaves out Y, so the speed of falling does not mix with walking speed.
        /// </summary>
        public float HorizontalSpeed => new Vector2(Body.Velocity.X, Body.Velocity.Z).Length();
    }

    [Theory]
    // notebook progress -> start at: "scene", "P" (spanerP) or "B" (spawnerB, with its rotation)
    [InlineData(0, "scene")]
    [InlineData(1, "P")]
    [InlineData(2, "P")]
    [InlineData(3, "B")]
    [InlineData(7, "B")]
    public void Start_point_follows_notebook_progress(int progress, string start)
    {
        var p = new Vector3(10, 0, 0);
        var b = new Vector3(0, 0, 20);
        var rig = new Rig((f, player) =>
        {
            Save.Set(Keys.Progress, progress); // the start point follows the stored stage
            player.spanerP = f.Object("P", p);
            player.spawnerB = f.Object("B", b);
            // P is turned by 45 degrees although the player is expected to stay at 0: only the B
            // start copies rotation as well as position.
            player.spanerP.Transform.Rotation = EulerMath.FromEuler(0f, 45f, 0f);
            player.spawnerB.Transform.Rotation = EulerMath.FromEuler(0f, 90f, 0f);
        });
        var expected = start switch { "P" => p, "B" => b, _ => new Vector3(0f, 50f, 0f) };
        Assert.Equal(expected, rig.Object.Transform.Position);
        Assert.Equal(start == "B" ? 90f : 0f, rig.Object.Transform.EulerAngles.Y, 2);
    }

    /// <summary>
    /// The limit is strict and a jump costs 30: 35 is refused, while 35.1 leaves 5.1. Without
    /// contact even 80 is not enough, and a refused jump costs nothing.
    /// </summary>
    [Theory]
    // stamina, touching something, -> stamina after, jumped
    [InlineData(35f, true, 35f, false)]
    [InlineData(35.1f, true, 5.1f, true)]
    [InlineData(80f, false, 80f, false)]
    public void Jump_needs_contact_and_more_than_35_stamina(float stamina, bool touching, float after, bool jumped)
    {
        var rig = new Rig();
        rig.F.Runtime.FixedStepOnce(); // the body joins the physics world
        Player.Vinoslivost = stamina;
        rig.Player.jampok = touching ? 1 : 0;
        // Read after the step, because gravity may already have changed the velocity; the margin
        // of 1 separates a real jump from that.
        var before = rig.Body.Velocity.Y;
        rig.Player.jump();
        Assert.Equal(after, Player.Vinoslivost, 3);
        Assert.Equal(jumped, rig.Body.Velocity.Y > before + 1f);
    }

    /// <summary>
    /// Walking is 2.5 and running three times that, 7.5. With 0.05 stamina left the speed falls to
    /// 0.25, a tenth of walking, whether or not run is held.
    /// </summary>
    [Theory]
    // stamina before the step, run held -> forward speed, still running after
    [InlineData(50f, false, 2.5f, false)]
    [InlineData(50f, true, 7.5f, true)]
    [InlineData(0.05f, true, 0.25f, false)]
    [InlineData(0.05f, false, 0.25f, false)]
    public void Pad_forward_walks_running_triples_it_and_exhaustion_ends_the_run_and_creeps(float stamina, bool run, float speed, bool running)
    {
        var rig = new Rig();
        rig.F.Runtime.Input.HoldAxis("Vertical", 1f);
        Player.runorwalk = run ? 1 : 0;
        rig.F.Steps(1); // the frame after the step takes the pad into the move amount
        // Set after the first step, so that stamina used or regained in that step cannot shift the
        // amount under test.
        Player.Vinoslivost = stamina;
        rig.F.Steps(1);
        Assert.Equal(speed, rig.HorizontalSpeed, 3);
        Assert.Equal(running, Player.runorwalk == 1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Looking_turns_and_pitches_on_foot_and_in_the_car_alike(int inCar)
    {
        var rig = new Rig();
        rig.F.Runtime.Input.HoldAxis("Vertical", 1f);
        PlayerOrCar.PlOrCar = inCar;
        rig.F.Steps(1);
        // Written directly and followed by a fixed step without a frame, so no frame can replace
        // them with a fresh input reading.
        rig.Player.mouseX = 10f;
        rig.Player.mouseY = 5f;
        rig.F.Runtime.FixedStepOnce();
        Assert.Equal(10f, rig.Object.Transform.EulerAngles.Y, 2);
        // Looking up lowers the angle, so 5 gives -5, which the head's Euler angles report as 360
        // - 5 = 355.
        Assert.Equal(-5f, rig.Player.angle);
        Assert.Equal(355f, rig.Head.LocalEulerAngles.X, 2);
        // In the car the body is the car's to move: it is kinematic and given no walking velocity.
        Assert.Equal(inCar == 1, rig.Body.isKinematic);
        Assert.Equal(inCar == 1 ? 0f : 2.5f, rig.HorizontalSpeed, 3);
    }

    /// <summary>
    /// The reading is scaled by the sensitivity: 6 * 0.5 = 3 across and 4 * 0.5 = 2 up. With stay
    /// at 1 only the horizontal part becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0, 3f)]
    [InlineData(1, 0f)]
    public void Open_backpack_stops_turning_from_the_look_pad_but_not_pitch(int stay, float mouseX)
    {
        var rig = new Rig((f, player) =>
        {
            var pad = f.Object("LookPad");
            player.touchField = pad.AddComponent<FixedTouchField>();
            pad.SetActive(false); // holds its reading: 6 right and 4 up since the last frame
            player.touchField.TouchDist = new Vector2(6f, 4f);
        });
        // Assigned after the rig is built and read by the next frame; a fixed step in between
        // would load the stored value over it.
        rig.Player.sensitivity = 0.5f;
        Player.stay = stay;
        rig.F.Frames(1, 0f);
        Assert.Equal(mouseX, rig.Player.mouseX);
        Assert.Equal(2f, rig.Player.mouseY);
    }

    [Fact]
    public void Look_pad_made_after_the_player_is_read_in_the_same_frame_once()
    {
        // As in the scene: the HUD's pad comes after the player, so its own frame hook runs later.
        FixedTouchField? pad = null;
        var rig = new Rig((f, player) => player.touchField = pad = f.Object("LookPad").AddComponent<FixedTouchField>());
        rig.Player.sensitivity = 0.5f;
        Player.stay = 0;
        var input = rig.F.Runtime.Input;
        input.AddTouch(new Touch(0, new Vector2(100, 100), Vector2.Zero, TouchPhase.Began));
        pad!.PointerDown(new PointerEvent(0, new Vector2(100, 100), Vector2.Zero, new Vector2(100, 100), null!, false));
        // The move is 10 right and 4 up, which at 0.5 sensitivity gives (5, 2).
        input.SetTouches([new Touch(0, new Vector2(110, 96), Vector2.Zero, TouchPhase.Moved)]);
        rig.F.Frames(1, 0f);
        Assert.Equal((5f, 2f), (rig.Player.mouseX, rig.Player.mouseY));
        Assert.Equal(new Vector2(10f, 4f), pad.TouchDist); // the pad's own hook did not take the movement a second time
        // The touch has not moved again, so a repeated reading here would mean the same movement
        // was counted twice.
        rig.F.Frames(1, 0f);
        Assert.Equal((0f, 0f), (rig.Player.mouseX, rig.Player.mouseY));
    }

    [Fact]
    public void Sensitivity_is_read_from_the_store_every_step()
    {
        var rig = new Rig();
        // Nothing is stored yet, so this is the key's default of 0.2.
        Assert.Equal(0.2f, rig.Player.sensitivity);
        Save.Set(Keys.sens, 0.35f);
        rig.F.Runtime.FixedStepOnce();
        Assert.Equal(0.35f, rig.Player.sensitivity);
    }
    [Fact]
    public void A_player_slipped_below_the_world_is_put_back_where_they_last_stood()
    {
        var rig = new Rig(before: (f, _) =>
        {
            var ground = f.Object("Ground", new Vector3(0f, 0f, 0f));
            ground.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        });
        // Starts just above the ground, whose top is at 0.5, and the 60 steps let the player
        // settle so there is a standing place to return to.
        rig.Object.Transform.Position = new Vector3(3f, 1.2f, 2f);
        rig.F.Steps(60);
        var stood = rig.Object.Transform.Position;
        Assert.InRange(stood.Y, 0.4f, 1.3f);

        // Same x and z but far under the ground, so only the height can trigger the return. The
        // result is compared with the settled position, not the one set above.
        rig.Object.Transform.Position = new Vector3(3f, -61f, 2f);
        rig.F.Steps(2);

        Assert.InRange(Vector3.Distance(stood, rig.Object.Transform.Position), 0f, 0.5f);
    }
}
