/*
 * Describes the depot scene as a tree of named objects: ground and fence, hut, lorry, parked vans,
 * player, HUD and story objects. Builder lays these out through the Add methods, and Build turns
 * the result into a SceneDescription. Where a trigger needs a HUD object that is made later, it
 * names it by path string, so those names must agree across methods. In play the way leads from
 * the entrance through the hint trigger to the volume at the lorry's tailgate, whose button calls
 * menukontroller.openworld.
 */
using System.Numerics;
using Vyzhit.Content.Story;
using Vyzhit.Content.World;
using Vyzhit.Engine;
using Vyzhit.Game;
using static Vyzhit.Content.UiKit;
using static Vyzhit.Content.World.BoxKit;

namespace Vyzhit.Content;

/// <summary>
/// "transportCompany": the transport company's depot on the road north of the village, on the same grey morning. A
/// short path leads from the yard's gate past the dispatcher's hut to the last lorry, whose engine is running; at its
/// tailgate the ride button shows the loading screen and opens the open world at the bus stop.
/// </summary>
public static class DepotScene
{
    public const string Name = "transportCompany";

    /// <summary>Where the player comes in: the yard's gate, looking up the path to the lorry.</summary>
    public static readonly Vector3 Entrance = new(0f, 0f, -22f);

    /// <summary>
    /// Must match the names given in AddHud, the root "DepotHud" and its child "RideButton".
    /// AddLorry uses the path before that object exists, so a rename has to be made in both places.
    /// </summary>
    public const string RideButtonPath = "/DepotHud/RideButton";
    public const string LorryPath = "/Lorry";

    private static readonly Color Concrete = new(0.55f, 0.55f, 0.53f);
    private static readonly Color Brick = new(0.6f, 0.36f, 0.28f);
    private static readonly Color Steel = new(0.3f, 0.32f, 0.34f);
    private static readonly Color Cab = new(0.2f, 0.36f, 0.5f);
    private static readonly Color Canvas = new(0.42f, 0.44f, 0.32f);

    public static SceneDescription Build() => Builder().Build();

    /// <summary>
    /// Returns the scene still open, so a caller can add to it before calling Build itself. Each
    /// call starts a new SceneBuilder, so nothing carries over from an earlier one.
    /// </summary>
    public static SceneBuilder Builder()
    {
        var b = new SceneBuilder(Name);
        b.Object("WorldMeshes").With<WorldMeshes>();
        Morning(b, 26f, 60f, 110f);

        Ground(b, 220f, new Color(0.38f, 0.46f, 0.26f));
        var yard = b.Object("Yard");
        // The concrete lies at 0.01 and the path at 0.02, because overlapping surfaces at one
        // height would flicker. The 44 by 50 slab matches the fence's outline (2 * hw by 2 * hd).
        // The path runs from z = -23 to z = 7, just reaching the tailgate volume, which begins at
        // z = 6.9.
        Flat(yard, "Concrete", new Vector3(0f, 0.01f, 0f), new Vector2(44f, 50f), Concrete);
        Flat(yard, "Path", new Vector3(0f, 0.02f, -8f), new Vector2(3f, 30f), new Color(0.46f, 0.42f, 0.36f));
        AddFence(yard);
        AddHut(b);
        AddLorry(b);
        AddParked(b);

        PlayerRig.Add(b, Entrance, 0f, journeyStarts: false);
        AddHud(b);

        // With its size of 4 along Z, this box covers z = -22 to -18. The player starts at z =
        // -22, on its edge, and walks through it with the first steps up the path.
        var hint = b.Object("HintTrigger").At(Entrance + new Vector3(0f, 1f, 2f));
        hint.With<BoxCollider>(c => { c.isTrigger = true; c.triggerMask = Layers.PlayerMask; c.size = new Vector3(6f, 2f, 4f); });
        hint.Add<zAVERHATEL>().Set(nameof(zAVERHATEL.textkvesta), new SceneRef("/DepotHud/Hint")).Set(nameof(zAVERHATEL.selfObjTrig), hint);

        var story = b.Object(StoryWorld.StoryName);
        StoryWorld.AddNotebook(story);
        // The goal at z = 9 lies inside the tailgate volume (z = 6.9 to 9.9), so walking to it
        // also reaches the ride button. Targets and labels are two lists in the same order, here
        // one entry each.
        StoryWorld.AddCompass(story, [story.Child("LorryGoal").At(0f, 1f, 9f)], ["The lorry"], quest: 1);
        return b;
    }

    private static void AddFence(ObjectBuilder yard)
    {
        const float h = 2.2f, hw = 22f, hd = 25f, gate = 3f;
        var fence = new Color(0.4f, 0.42f, 0.44f);
        Solid(yard, "FenceN", new Vector3(0f, h / 2, hd), new Vector3(2 * hw, h, 0.1f), fence);
        Solid(yard, "FenceW", new Vector3(-hw, h / 2, 0f), new Vector3(0.1f, h, 2 * hd), fence);
        Solid(yard, "FenceE", new Vector3(hw, h / 2, 0f), new Vector3(0.1f, h, 2 * hd), fence);
        // The south side is split to leave the gate open. Each half is 22 - 3 = 19 long with its
        // centre at 3 + 19 / 2 = 12.5, so it runs from x = 3 to x = 22 and meets the side fence.
        var side = hw - gate;
        Solid(yard, "FenceSW", new Vector3(-(gate + side / 2), h / 2, -hd), new Vector3(side, h, 0.1f), fence);
        Solid(yard, "FenceSE", new Vector3(gate + side / 2, h / 2, -hd), new Vector3(side, h, 0.1f), fence);
        Box(yard, "Sign", new Vector3(0f, 3.4f, -hd), new Vector3(6.4f, 0.9f, 0.1f), new Color(0.85f, 0.82f, 0.72f));
        Box(yard, "SignStripe", new Vector3(0f, 3.4f, -hd - 0.06f), new Vector3(6f, 0.25f, 0.02f), new Color(0.7f, 0.2f, 0.16f));
        Solid(yard, "PostW", new Vector3(-gate, 1.9f, -hd), new Vector3(0.25f, 3.8f, 0.25f), Steel);
        Solid(yard, "PostE", new Vector3(gate, 1.9f, -hd), new Vector3(0.25f, 3.8f, 0.25f), Steel);
    }

    /// <summary>The dispatcher's hut: a desk, a kettle and a wall board, shown while the player is inside.</summary>
    private static void AddHut(SceneBuilder b)
    {
        var hut = b.Object("Hut").At(-12f, 0f, -6f);
        const float H = 2.8f;
        Solid(hut, "Back", new Vector3(0f, H / 2, -2.5f), new Vector3(6f, H, 0.2f), Brick);
        Solid(hut, "Left", new Vector3(-3f, H / 2, 0f), new Vector3(0.2f, H, 5f), Brick);
        Solid(hut, "Right", new Vector3(3f, H / 2, 0f), new Vector3(0.2f, H, 5f), Brick);
        // The two front pieces cover x = -3 to -0.5 and x = 1 to 3, which leaves a doorway 1.5
        // wide between them. Moving or widening either one changes the way in.
        Solid(hut, "Front1", new Vector3(-1.75f, H / 2, 2.5f), new Vector3(2.5f, H, 0.2f), Brick);
        Solid(hut, "Front2", new Vector3(2f, H / 2, 2.5f), new Vector3(2f, H, 0.2f), Brick);
        Solid(hut, "Lintel", new Vector3(0.25f, 2.5f, 2.5f), new Vector3(1f, 0.6f, 0.2f), Brick);
        Box(hut, "Roof", new Vector3(0f, H + 0.1f, 0f), new Vector3(6.6f, 0.2f, 5.6f), Steel);
        Box(hut, "Window", new Vector3(-1.75f, 1.6f, 2.62f), new Vector3(1.4f, 0.8f, 0.04f), new Color(0.5f, 0.62f, 0.7f));

        var inside = hut.Child("Inside").At(0f, 1.4f, 0f);
        // The inner walls stand at x = ±2.9 and z = ±2.4. The box stops 0.1 short of them, so it
        // does not reach through to someone standing outside the hut.
        inside.With<BoxCollider>(c => { c.isTrigger = true; c.triggerMask = Layers.PlayerMask; c.size = new Vector3(5.6f, 2.8f, 4.6f); });
        var things = hut.Child("Things");
        inside.Add<Activatormebeli>().Set(nameof(Activatormebeli.Mebel), things);
        Box(things, "Desk", new Vector3(-1.2f, 0.4f, -1.5f), new Vector3(2f, 0.8f, 0.9f), new Color(0.45f, 0.32f, 0.2f));
        Box(things, "Ledger", new Vector3(-1.4f, 0.82f, -1.5f), new Vector3(0.4f, 0.04f, 0.3f), new Color(0.2f, 0.3f, 0.5f));
        Box(things, "Kettle", new Vector3(-0.5f, 0.9f, -1.6f), new Vector3(0.2f, 0.2f, 0.2f), Steel);
        Box(things, "Board", new Vector3(1.5f, 1.6f, -2.38f), new Vector3(1.6f, 1f, 0.04f), new Color(0.85f, 0.82f, 0.7f));
        Box(things, "Chair", new Vector3(-1.2f, 0.45f, -0.7f), new Vector3(0.5f, 0.9f, 0.5f), new Color(0.3f, 0.22f, 0.16f));
    }

    /// <summary>The last lorry, tailgate down towards the path, engine running.</summary>
    private static void AddLorry(SceneBuilder b)
    {
        var lorry = b.Object("Lorry").At(0f, 0f, 14f);
        Solid(lorry, "Chassis", new Vector3(0f, 0.75f, 0f), new Vector3(2.4f, 0.5f, 8f), Steel);
        Solid(lorry, "Cab", new Vector3(0f, 1.9f, 3.2f), new Vector3(2.4f, 2f, 1.8f), Cab);
        Box(lorry, "Windscreen", new Vector3(0f, 2.3f, 4.12f), new Vector3(2.1f, 0.8f, 0.04f), new Color(0.45f, 0.56f, 0.64f));
        Solid(lorry, "Cargo", new Vector3(0f, 2.1f, -1.1f), new Vector3(2.5f, 2.2f, 5.4f), Canvas);
        Box(lorry, "Tailgate", new Vector3(0f, 0.55f, -4.2f), new Vector3(2.3f, 0.08f, 0.9f), Steel, pitch: 40f);
        // The rounded coordinates make the names distinct: (-1.25, 2.8) gives "Wheel-13" and
        // (1.25, -2.6) gives "Wheel1-3". Two wheels that round to the same pair would share a
        // name.
        foreach (var (x, z) in new[] { (-1.25f, 2.8f), (1.25f, 2.8f), (-1.25f, -2.6f), (1.25f, -2.6f) })
            Box(lorry, $"Wheel{x:0}{z:0}", new Vector3(x, 0.5f, z), new Vector3(0.35f, 1f, 1f), new Color(0.12f, 0.12f, 0.12f));
        lorry.Child("Engine").At(0f, 1.2f, 3.8f).With<AudioSource>(a => { a.channel = AudioChannel.Ambience; a.playOnAwake = true; a.loop = true; a.volume = 0.45f; a.spatialBlend = 1f; a.maxDistance = 30f; })
            .With<Combat.CombatSound>(s => s.clip = Sounds.ClipFactory.CarEngine);

        // At the tailgate the ride button shows.
        var tail = lorry.Child("Tailgate Volume").At(0f, 1.2f, -5.6f);
        tail.With<BoxCollider>(c => { c.isTrigger = true; c.triggerMask = Layers.PlayerMask; c.size = new Vector3(4f, 2.4f, 3f); });
        tail.Add<Activatormebeli>().Set(nameof(Activatormebeli.Mebel), new SceneRef(RideButtonPath));
    }

    /// <summary>Lorries and vans that will not leave again: something to walk round.</summary>
    private static void AddParked(SceneBuilder b)
    {
        var parked = b.Object("Parked");
        for (var i = 0; i < 3; i++)
        {
            // The vans stand at z = -12, -3 and 6, turned 90, 94 and 98 degrees, so they lie
            // across the yard and look less neatly parked.
            var p = parked.Child("Van" + i).At(12f, 0f, -12f + i * 9f).Euler(0f, 90f + i * 4f, 0f);
            Solid(p, "Body", new Vector3(0f, 1.2f, 0f), new Vector3(2.2f, 2f, 5f), i == 1 ? new Color(0.7f, 0.7f, 0.68f) : new Color(0.55f, 0.25f, 0.2f));
            Box(p, "Wheels", new Vector3(0f, 0.35f, 0f), new Vector3(2.3f, 0.7f, 3.6f), new Color(0.12f, 0.12f, 0.12f));
        }
        Solid(parked, "Pallets", new Vector3(-14f, 0.5f, 12f), new Vector3(2.4f, 1f, 2.4f), new Color(0.55f, 0.45f, 0.3f));
        Solid(parked, "Drums", new Vector3(-16f, 0.6f, 16f), new Vector3(1.2f, 1.2f, 1.2f), new Color(0.2f, 0.35f, 0.6f));
    }

    private static void AddHud(SceneBuilder b)
    {
        var ui = b.Object("DepotHud");
        ui.With<UiRect>(r => r.Stretch());
        // The hint and the ride button both start inactive; the triggers that refer to them by
        // path are what bring them into play.
        var hint = Rect(ui, "Hint", Top, new Vector2(0f, -214f), new Vector2(760f, 70f)).Inactive().Panel(new Color(0.08f, 0.08f, 0.1f, 0.8f), 10f, blocks: false);
        Fill(hint, "Text", 16f, 6f, 16f, 6f).Text(StoryTexts.Wrap("The transport company's last lorry is still here, engine running. " +
            "The driver waves you on: get in at the back, it leaves now.", 70), 20f, UiTextAlign.Center, TextColor);
        hint.With<Vikluchatelteksta>();
        Button(ui, "RideButton", "Ride out to the open country [E]", Bottom, new Vector2(0f, 150f), new Vector2(440f, 64f), "interact", AccentDark, 24f,
            new CallValue(Hud.RootPath, "menukontroller.openworld", [])).Inactive();
    }

}
