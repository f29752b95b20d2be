/*
 * Assembles a walkable demo scene in code and returns its description. The public overloads of
 * Describe feed one builder routine, which lays down terrain, player, lighting, scattered props, a
 * crate and walkers, then has Ui add the screen controls and wire them to the player. Behaviour
 * comes from the Test components: the ground's shape from TestTerrain, the choice of lighting from
 * TestPhase, movement from TestMover and TestWalker. Placement draws on one seeded random source,
 * so the order of the draws is part of the layout.
 */
using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Content.TestScenes;

/// <summary>
/// A scene to look at and walk around in the window: rolling lit ground, houses, fences, trees and rocks (static,
/// merged by the renderer), walking characters of parts (dynamic), the four lighting setups of a day, a torch at night,
/// a day label, a backpack button that opens a panel which frees the cursor, and a movement pad.
/// "desktoptest" is the small version; "desktopbench" has the open world's load (about 2,000 objects, 40 characters).
/// </summary>
public static class DesktopTestScene
{
    public const string Name = "desktoptest";
    public const string BenchName = "desktopbench";

    /// <summary>
    /// Phase 1 selects the Day lighting, the second child of the Lighting object.
    /// </summary>
    public static SceneDescription Describe() => Describe(Name, props: 160, characters: 8, phase: 1, fog: false);

    public static SceneDescription DescribeBench() => Describe(BenchName, props: 2000, characters: 40, phase: 1, fog: false);

    /// <summary>
    /// The props argument is a budget of drawn parts, not a number of houses or trees; phase is an
    /// index from 0 to 3 into the lighting children.
    /// </summary>
    public static SceneDescription Describe(string name, int props, int characters, int phase, bool fog)
    {
        var b = new SceneBuilder(name);
        // A fixed seed gives the same layout for the same arguments. An added or removed draw
        // shifts whatever is placed after it, walkers included.
        var rnd = new GameRandom(7);

        // The visual refers to the mesh by name only; TestTerrain registers it under that name
        // when it is created.
        b.Object("Terrain").With<TestTerrain>()
            .With<Visual>(v => { v.shape = VisualShape.Mesh; v.mesh = TestTerrain.MeshName; v.isStatic = true; v.pattern = SurfacePattern.Noise; });

        var player = b.Object("Player").At(0, 0, -8);
        var head = player.Child("Head").At(0, 1.7f, 0);
        head.With<CameraView>(c => c.fov = 65f);
        // Starts switched off; TestPhase turns it on for phase 3, the night, and off for the
        // others.
        var torch = head.Child("Torch").At(0.25f, -0.2f, 0).Inactive()
            .With<Light>(l => { l.type = LightType.Spot; l.color = new Color(1f, 0.93f, 0.78f); l.intensity = 2.4f; l.range = 26f; l.spotAngle = 48f; });

        // TestPhase activates the child whose index equals its phase, so the order of the calls
        // below is a rule: Morning is 0, Day 1, Evening 2, Night 3. Another child put among them
        // would shift the numbers.
        var lighting = b.Object("Lighting");
        lighting.Add<TestPhase>(p => { p.phase = phase; p.fog = fog; }).Set(nameof(TestPhase.torch), torch);
        Phase(lighting, "Morning", pitch: 18, yaw: 70, sun: new Color(1f, 0.82f, 0.62f), 0.95f,
            top: new Color(0.45f, 0.6f, 0.85f), horizon: new Color(0.95f, 0.78f, 0.62f), ambient: new Color(0.32f, 0.32f, 0.38f));
        Phase(lighting, "Day", pitch: 55, yaw: 30, sun: new Color(1f, 0.97f, 0.9f), 1.05f,
            top: new Color(0.3f, 0.52f, 0.86f), horizon: new Color(0.72f, 0.82f, 0.92f), ambient: new Color(0.38f, 0.4f, 0.46f));
        Phase(lighting, "Evening", pitch: 10, yaw: -80, sun: new Color(1f, 0.55f, 0.28f), 0.9f,
            top: new Color(0.28f, 0.3f, 0.52f), horizon: new Color(0.95f, 0.5f, 0.28f), ambient: new Color(0.27f, 0.22f, 0.26f));
        Phase(lighting, "Night", pitch: 40, yaw: 150, sun: new Color(0.45f, 0.55f, 0.85f), 0.1f,
            top: new Color(0.01f, 0.015f, 0.04f), horizon: new Color(0.04f, 0.05f, 0.09f), ambient: new Color(0.035f, 0.04f, 0.07f));

        // Houses, fences, trees and rocks, spread over the ground outside the clearing.
        var propsRoot = b.Object("Props");
        // Counts drawn parts: a house or fence adds 3, a tree 2, a rock 1. The last prop may
        // overshoot the budget, as a house begun at 159 of 160 ends at 162. The index i also
        // advances on rejected spots, so names stay unique but have gaps.
        var made = 0;
        for (var i = 0; made < props; i++)
        {
            var x = rnd.Range(-110f, 110f);
            var z = rnd.Range(-110f, 110f);
            // Keeps a rectangle of 18 by 28 units around the origin free for the player's start
            // and the crate. Only the prop's centre is tested, and a rejected spot uses up two
            // random draws.
            if (MathF.Abs(x) < 9 && MathF.Abs(z) < 14) continue;
            // HeightAt is called with its default height of 5, which equals TestTerrain's own
            // default; the two must agree or props will not meet the drawn ground.
            var y = TestTerrain.HeightAt(x, z);
            // The cases weight the mix: one value gives a house, two a fence, four a tree, and the
            // remainder a rock.
            var kind = rnd.Range(0, 10);
            var o = propsRoot.Child("P" + i).At(x, y, z).Euler(0, rnd.Range(0f, 360f));
            switch (kind)
            {
                case 0:
                    House(o, rnd);
                    made += 3;
                    break;
                case 1 or 2:
                    Fence(o, rnd);
                    made += 3;
                    break;
                case 3 or 4 or 5 or 6:
                    Tree(o, rnd);
                    made += 2;
                    break;
                default:
                    // The sphere is centred at ground level, so about half of it is sunk and it
                    // looks bedded in the earth.
                    o.With<Visual>(v =>
                    {
                        v.shape = VisualShape.Sphere; v.isStatic = true; v.pattern = SurfacePattern.Noise;
                        v.size = new Vector3(rnd.Range(0.6f, 1.8f), rnd.Range(0.4f, 1.1f), rnd.Range(0.6f, 1.8f));
                        v.color = new Color(0.48f, 0.47f, 0.45f);
                    });
                    made += 1;
                    break;
            }
        }

        // A crate in front of the start that counts taps (the interact key and world clicks).
        b.Object("Crate").At(1.2f, 0.4f, -3.5f).With<TestTapTarget>()
            .With<Visual>(v => { v.size = new Vector3(0.8f); v.color = new Color(0.62f, 0.45f, 0.25f); v.pattern = SurfacePattern.Planks; })
            .With<BoxCollider>(c => c.size = new Vector3(0.8f));

        for (var i = 0; i < characters; i++)
        {
            // The height stays 0 because TestWalker sets it from the ground on each frame.
            var c = new Vector3(rnd.Range(-40f, 40f), 0, rnd.Range(-30f, 50f));
            var w = b.Object("Walker" + i);
            // Radius runs from 3 to 7 and speed from 1 to 1.6 by index, and the starting angle is
            // i radians, which keeps the walkers out of step. Walker 7 gets radius 5 and speed
            // 1.3, and TestWalker divides the two, so it turns 0.26 radians a second.
            w.With<TestWalker>(t => { t.centre = c; t.radius = 3f + i % 5; t.speed = 1f + (i % 3) * 0.3f; t.phase = i; });
            Character(w, i);
        }

        Ui(b, player, head);
        return b.Build();
    }

    /// <summary>
    /// Sun and sky sit on the same child, so activating that one object changes both together. The
    /// child's rotation aims the directional light.
    /// </summary>
    private static void Phase(ObjectBuilder lighting, string name, float pitch, float yaw, Color sun, float intensity,
        Color top, Color horizon, Color ambient)
    {
        lighting.Child(name).Euler(pitch, yaw)
            .With<Light>(l => { l.type = LightType.Directional; l.color = sun; l.intensity = intensity; })
            .With<SkySettings>(s => { s.top = top; s.horizon = horizon; s.ambient = ambient; });
    }

    private static void House(ObjectBuilder o, GameRandom rnd)
    {
        var w = rnd.Range(4f, 7f);
        var d = rnd.Range(4f, 6f);
        var h = rnd.Range(2.6f, 3.4f);
        // Colour and pattern are drawn separately, so any of the three colours can come with
        // planks or bricks.
        var wall = rnd.Range(0, 3) switch { 0 => new Color(0.66f, 0.55f, 0.4f), 1 => new Color(0.6f, 0.6f, 0.58f), _ => new Color(0.5f, 0.36f, 0.26f) };
        var pattern = rnd.Range(0, 2) == 0 ? SurfacePattern.Planks : SurfacePattern.Bricks;
        // Boxes are placed by their centre, so half the height puts the base on the ground.
        o.Child("Walls").At(0, h / 2, 0).With<Visual>(v => { v.size = new Vector3(w, h, d); v.color = wall; v.isStatic = true; v.pattern = pattern; });
        // The offset of 0.7 is half the roof's height of 1.4, which rests its base on top of the
        // walls: with h = 3 it spans 3 to 4.4.
        o.Child("Roof").At(0, h + 0.7f, 0).Euler(0, 45).With<Visual>(v =>
        {
            v.shape = VisualShape.Cone; v.size = new Vector3(w * 1.45f, 1.4f, d * 1.45f); v.color = new Color(0.45f, 0.2f, 0.16f); v.isStatic = true;
        });
        // Its centre lies just beyond the front wall and it is 0.08 thick, so it stands out by
        // 0.06 and does not share the wall's surface.
        o.Child("Door").At(0, 1f, d / 2 + 0.02f).With<Visual>(v => { v.size = new Vector3(1f, 2f, 0.08f); v.color = new Color(0.3f, 0.2f, 0.12f); v.isStatic = true; v.pattern = SurfacePattern.Planks; });
    }

    private static void Fence(ObjectBuilder o, GameRandom rnd)
    {
        // The one length drives the rail and both posts, which sit half of it to either side, so
        // the posts stay at the rail's ends.
        var len = rnd.Range(4f, 9f);
        var wood = new Color(0.5f, 0.38f, 0.25f);
        o.Child("Rail").At(0, 0.9f, 0).With<Visual>(v => { v.size = new Vector3(len, 0.12f, 0.08f); v.color = wood; v.isStatic = true; v.pattern = SurfacePattern.Planks; });
        o.Child("PostA").At(-len / 2, 0.6f, 0).With<Visual>(v => { v.size = new Vector3(0.15f, 1.2f, 0.15f); v.color = wood; v.isStatic = true; });
        o.Child("PostB").At(len / 2, 0.6f, 0).With<Visual>(v => { v.size = new Vector3(0.15f, 1.2f, 0.15f); v.color = wood; v.isStatic = true; });
    }

    private static void Tree(ObjectBuilder o, GameRandom rnd)
    {
        // Trunk and crown scale with h. The trunk fills the lower half and the crown spans 0.25h
        // to 1.05h, so they overlap without a gap: a 4 unit tree has a trunk up to 2 and a crown
        // from 1 to 4.2.
        var h = rnd.Range(3f, 6f);
        var green = new Color(0.18f + rnd.Range(0f, 0.08f), 0.36f + rnd.Range(0f, 0.1f), 0.17f);
        o.Child("Trunk").At(0, h * 0.25f, 0).With<Visual>(v => { v.shape = VisualShape.Cylinder; v.size = new Vector3(0.35f, h * 0.5f, 0.35f); v.color = new Color(0.36f, 0.26f, 0.17f); v.isStatic = true; });
        o.Child("Crown").At(0, h * 0.65f, 0).With<Visual>(v => { v.shape = VisualShape.Cone; v.size = new Vector3(h * 0.55f, h * 0.8f, h * 0.55f); v.color = green; v.isStatic = true; });
    }

    /// <summary>
    /// The parts hang under the walker's object, and TestWalker moves only that root. They are not
    /// marked static, unlike the props, because they move. The figure faces +Z, the way the arms
    /// and eyes are offset.
    /// </summary>
    private static void Character(ObjectBuilder w, int i)
    {
        var skin = new Color(0.48f, 0.56f, 0.44f);
        var cloth = (i % 3) switch { 0 => new Color(0.3f, 0.32f, 0.38f), 1 => new Color(0.42f, 0.3f, 0.24f), _ => new Color(0.28f, 0.36f, 0.3f) };
        w.Child("Legs").At(0, 0.45f, 0).With<Visual>(v => { v.size = new Vector3(0.42f, 0.9f, 0.26f); v.color = new Color(0.22f, 0.22f, 0.26f); v.pattern = SurfacePattern.Cloth; });
        w.Child("Body").At(0, 1.2f, 0).With<Visual>(v => { v.size = new Vector3(0.55f, 0.65f, 0.3f); v.color = cloth; v.pattern = SurfacePattern.Cloth; });
        w.Child("Head").At(0, 1.68f, 0.02f).With<Visual>(v => { v.shape = VisualShape.Sphere; v.size = new Vector3(0.32f, 0.36f, 0.32f); v.color = skin; });
        // The strong pitch stretches the arms out in front; the 5 degrees between left and right
        // break the symmetry.
        w.Child("ArmL").At(0.36f, 1.25f, 0.18f).Euler(-70, 0).With<Visual>(v => { v.size = new Vector3(0.14f, 0.6f, 0.14f); v.color = skin; });
        w.Child("ArmR").At(-0.36f, 1.25f, 0.18f).Euler(-75, 0).With<Visual>(v => { v.size = new Vector3(0.14f, 0.6f, 0.14f); v.color = skin; });
        w.Child("EyeL").At(0.07f, 1.72f, 0.17f).With<Visual>(v => { v.size = new Vector3(0.05f, 0.03f, 0.02f); v.color = new Color(0.95f, 0.3f, 0.2f); v.glow = true; });
        w.Child("EyeR").At(-0.07f, 1.72f, 0.17f).With<Visual>(v => { v.size = new Vector3(0.05f, 0.03f, 0.02f); v.color = new Color(0.95f, 0.3f, 0.2f); v.glow = true; });
    }

    private static void Ui(SceneBuilder b, ObjectBuilder player, ObjectBuilder head)
    {
        // Anchors from zero to one with no extra size make the canvas fill the whole screen, and
        // the children anchor to its edges.
        var canvas = b.Object("Canvas").With<UiRect>(r => { r.anchorMin = Vector2.Zero; r.anchorMax = Vector2.One; r.sizeDelta = Vector2.Zero; });

        // Anchor and pivot share the top left corner, so the offset is a plain margin of 24 across
        // and 20 down. The panel lets the pointer through, so the label does not swallow clicks.
        canvas.Child("DayLabel").With<UiRect>(r =>
        {
            r.anchorMin = r.anchorMax = new Vector2(0, 1); r.pivot = new Vector2(0, 1);
            r.anchoredPosition = new Vector2(24, -20); r.sizeDelta = new Vector2(260, 48);
        }).With<UiPanel>(p => { p.color = new Color(0.05f, 0.06f, 0.07f, 0.55f); p.cornerRadius = 10; p.blocksPointer = false; })
          .With<UiLabel>(l => { l.text = "Day 1"; l.fontSize = 30; l.color = new Color(0.96f, 0.93f, 0.85f); });

        // Starts hidden and is shown by the toggle on BackpackButton. TestMover locks the cursor,
        // so the panel has to free it for Close to be clickable.
        var panel = canvas.Child("BackpackPanel").Inactive().With<UiRect>(r => { r.sizeDelta = new Vector2(560, 360); })
            .With<UiPanel>(p => { p.color = new Color(0.1f, 0.09f, 0.08f, 0.92f); p.cornerRadius = 16; p.borderWidth = 2; p.borderColor = new Color(0.75f, 0.62f, 0.4f); p.freesCursor = true; });
        panel.Child("Title").With<UiRect>(r => { r.anchorMin = r.anchorMax = new Vector2(0.5f, 1); r.pivot = new Vector2(0.5f, 1); r.anchoredPosition = new Vector2(0, -18); r.sizeDelta = new Vector2(500, 50); })
            .With<UiLabel>(l => { l.text = "Backpack"; l.fontSize = 34; l.color = new Color(0.95f, 0.88f, 0.7f); });
        // Uses the same flip as the backpack button; it can only be clicked while the panel is
        // showing, so here the flip hides it. Add ends the chain because it returns the
        // component's builder, whose Set binds the target.
        panel.Child("Close").With<UiRect>(r => { r.anchorMin = r.anchorMax = new Vector2(0.5f, 0); r.pivot = new Vector2(0.5f, 0); r.anchoredPosition = new Vector2(0, 24); r.sizeDelta = new Vector2(200, 56); })
            .With<UiPanel>(p => { p.color = new Color(0.55f, 0.28f, 0.18f); p.cornerRadius = 12; })
            .With<UiButton>(bt => bt.action = "closepanel")
            .With<UiLabel>(l => { l.text = "Close"; l.fontSize = 26; })
            .Add<TestToggle>().Set(nameof(TestToggle.target), panel);

        canvas.Child("BackpackButton").With<UiRect>(r =>
        {
            r.anchorMin = r.anchorMax = new Vector2(1, 0); r.pivot = new Vector2(1, 0);
            r.anchoredPosition = new Vector2(-28, 28); r.sizeDelta = new Vector2(190, 64);
        }).With<UiPanel>(p => { p.color = new Color(0.78f, 0.62f, 0.32f, 0.95f); p.cornerRadius = 14; p.borderWidth = 2; p.borderColor = new Color(0.2f, 0.15f, 0.08f); })
          .With<UiButton>(bt => bt.action = "backpack")
          .With<UiLabel>(l => { l.text = "Backpack"; l.fontSize = 26; l.color = new Color(0.12f, 0.09f, 0.05f); })
          .Add<TestToggle>().Set(nameof(TestToggle.target), panel);

        // Kept in a variable because the player's mover needs a reference to its TestPad. The
        // image is nearly transparent but still blocks the pointer, so presses land on the pad.
        var pad = canvas.Child("MovePad").With<UiRect>(r =>
        {
            r.anchorMin = r.anchorMax = Vector2.Zero; r.pivot = Vector2.Zero;
            r.anchoredPosition = new Vector2(28, 28); r.sizeDelta = new Vector2(220, 220);
        }).With<UiImage>(im => { im.color = new Color(1f, 1f, 1f, 0.12f); im.blocksPointer = true; })
          .With<TestPad>();
        // Comes after the pad exists, since it refers to it. No lookPad is set, so turning comes
        // from the mouse axes alone, while the pad's output is added to the movement axes.
        player.Add<TestMover>().Set(nameof(TestMover.head), head)
            .Set(nameof(TestMover.movePad), pad.Ref<TestPad>());
    }
}
