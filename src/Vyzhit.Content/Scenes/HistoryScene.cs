/*
 * Builds a picture book as one scene: each page is a small world of its own, with ground, models,
 * sun, sky and camera, beside a text card. Build puts the mesh loader first, then the controls,
 * then the pages, and hands the page array to HistoryPages, which the Next and Back buttons call
 * by name. Each page method goes through Page, Lighting, Ground and View and fills in its props
 * between them. At run time HistoryMeshes registers the models that the props name by string, and
 * HistoryView sways the camera and writes its page's fog into the runtime's shared settings.
 */
using System.Numerics;
using Vyzhit.Content.World;
using Vyzhit.Engine;
using Vyzhit.Game;
using static Vyzhit.Content.UiKit;

namespace Vyzhit.Content;

/// <summary>
/// The "history" scene: the story told in six pages, each a few lines on the left over a small lit diorama on the right
/// (the village house, the depot's last lorry, the bus stop on the road north, the base, the survivors at the fire,
/// the chemical plant). Next and Back turn the pages; Back to menu returns to "menu".
/// </summary>
public static class HistoryScene
{
    public const string Name = "history";

    /// <summary>Dioramas stand this far apart along X, so a page's static geometry never shares a cell with another's.</summary>
    private const float PageSpacing = 400f;

    /// <summary>How far right of the screen's centre a page's subject sits, as a fraction of its distance from the
    /// camera: the centre of the area right of the text band at 1280x720 with a 50-degree view.</summary>
    private const float SubjectShift = 0.33f;

    /// <summary>
    /// SubjectShift depends on this width. At 1280 wide, the area right of the band has its centre
    /// at (520 + 1280) / 2 = 900, which is 260 right of the screen's centre, or 0.406 of the
    /// half-width. A 50-degree view at 16:9 is tan(25°) * 16 / 9 = 0.83 wide on each side per unit
    /// of distance, and 0.406 * 0.83 is about 0.33. If the band changes, work the shift out again.
    /// </summary>
    private const float CardWidth = 520f;

    public static SceneDescription Build()
    {
        var b = new SceneBuilder(Name);
        // First, so the models are in the mesh library before anything is shown.
        b.Object("HistoryMeshes").With<HistoryMeshes>();
        // The controls sit on their own root and not inside a page, so they stay while the pages
        // are switched.
        var ui = AddControls(b);

        var book = b.Object("Pages");
        // The order here is the order of reading and has to agree with the number each method
        // passes to Page, which sets the page's name and place.
        var pages = new[]
        {
            Village(book), Depot(book), RoadNorth(book), Base(book), Survivors(book), Plant(book),
        };
        // Starts from 1, so the first page is the one left active. The others would otherwise add
        // their suns, cameras and cards to it from the start.
        for (var i = 1; i < pages.Length; i++) pages[i].Inactive();

        ui.Add<HistoryPages>()
            .Set(nameof(HistoryPages.pages), pages)
            .Set(nameof(HistoryPages.nextButton), new SceneRef(ui.Path + "/Next"))
            .Set(nameof(HistoryPages.backButton), new SceneRef(ui.Path + "/Back"))
            .Set(nameof(HistoryPages.pageLabel), new SceneRef(ui.Path + "/PageNumber@UiLabel"));
        return b.Build();
    }

    // ---------------------------------------------------------------- the controls

    private static ObjectBuilder AddControls(SceneBuilder b)
    {
        var ui = b.Object("History");
        ui.With<UiRect>(r => r.Stretch());

        // Anchored to the left edge from bottom to top, so sizeDelta gives a fixed width of 520
        // and adds nothing to the full height. Page gives its card the same rectangle, which keeps
        // the text over this dark band.
        ui.Child("Band").With<UiRect>(r =>
        {
            r.anchorMin = new Vector2(0f, 0f);
            r.anchorMax = new Vector2(0f, 1f);
            r.pivot = new Vector2(0f, 0.5f);
            r.sizeDelta = new Vector2(CardWidth, 0f);
        }).Panel(new Color(0.02f, 0.02f, 0.03f, 0.62f), 0f, blocks: false);

        Label(ui, "Heading", "THE STORY", 20f, TopLeft, new Vector2(60f, -44f), new Vector2(400f, 28f), UiTextAlign.Left, DimText);

        // The row adds up to the width of the menu button below it: Back takes x = 60 to 200, the
        // page number 200 to 320 and Next 320 to 460, and 140 + 120 + 140 = 400.
        var turn = new Vector2(140f, 54f);
        // The call is a string, "component.method" on the ui object. HistoryPages is added to that
        // object later, in Build, so it must stay on the same object, and renaming the method
        // needs a change here that the compiler will not ask for.
        Button(ui, "Back", "Back", BottomLeft, new Vector2(60f, 100f), turn, "", ButtonColor, 24f, SceneBuilder.Call(ui, "HistoryPages.prev"));
        // The starting text is written by hand for the first of six pages; keep it in step with
        // the array in Build.
        Label(ui, "PageNumber", "1 / 6", 22f, BottomLeft, new Vector2(200f, 100f), new Vector2(120f, 54f), UiTextAlign.Center, DimText);
        Button(ui, "Next", "Next", BottomLeft, new Vector2(320f, 100f), turn, "", AccentDark, 24f, SceneBuilder.Call(ui, "HistoryPages.next"));
        // Escape leaves the story, as it closed the story panel the menu had before.
        Button(ui, "Menu", "Back to menu", BottomLeft, new Vector2(60f, 30f), new Vector2(400f, 54f), "pause", ButtonColor, 22f,
            SceneBuilder.Call(ui, "menukontroller.vmenu"));

        // The Menu button calls menukontroller.vmenu on this object, so the component has to be
        // here.
        ui.With<menukontroller>();
        return ui;
    }

    /// <summary>A page: its object (placed along X), its title and lines on the card, its light, sky and camera.</summary>
    private static ObjectBuilder Page(ObjectBuilder book, int number, string title, string text)
    {
        // Numbers start at 1, so page 1 stands at x = 0 and page 3 at x = 800. Everything a page
        // method adds is a child of this object and uses coordinates local to it, so the pages can
        // be laid out as if each stood at the origin.
        var page = book.Child("Page" + number).At((number - 1) * PageSpacing, 0f, 0f);
        // The card is a child of the page, so its text comes and goes with the diorama.
        var card = page.Child("Card");
        card.With<UiRect>(r =>
        {
            r.anchorMin = new Vector2(0f, 0f);
            r.anchorMax = new Vector2(0f, 1f);
            r.pivot = new Vector2(0f, 0.5f);
            r.sizeDelta = new Vector2(CardWidth, 0f);
        });
        Label(card, "Title", title, 44f, TopLeft, new Vector2(60f, -84f), new Vector2(440f, 56f), UiTextAlign.Left, Accent);
        // Page texts carry their own line breaks, chosen for a column 430 wide at size 21. Longer
        // lines or a larger font need new breaks.
        Label(card, "Text", text, 21f, TopLeft, new Vector2(62f, -166f), new Vector2(430f, 380f), UiTextAlign.TopLeft);
        return page;
    }

    /// <summary>
    /// Puts the sun and the sky on one child of the page, so they belong to that page alone and
    /// switch with it. Pitch and yaw turn the sunlight; the three sky colours are passed on
    /// unchanged.
    /// </summary>
    private static void Lighting(ObjectBuilder page, float pitch, float yaw, Color sun, float intensity, Color top, Color horizon, Color ambient)
    {
        var light = page.Child("Sun").Euler(pitch, yaw, 0f);
        light.With<Light>(l => { l.type = LightType.Directional; l.color = sun; l.intensity = intensity; });
        light.With<SkySettings>(s => { s.top = top; s.horizon = horizon; s.ambient = ambient; });
    }

    /// <summary>The page's camera, looking at <paramref name="subject"/> from <paramref name="distance"/> so that it sits
    /// in the middle of the area right of the card.</summary>
    private static void View(ObjectBuilder page, Vector3 subject, float distance, float yaw, float pitch, Color fog, float fogStart, float fogEnd)
    {
        // The same pitch and yaw are used here and in the object's Euler call below, so the
        // position is worked out for the direction the camera will really look in.
        var q = EulerMath.FromEuler(pitch, yaw, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        // Looking along +Z, forward × up is -X, so screen right is -X here. The vector has no
        // height, which keeps the sideways shift level. A view straight up or down would make the
        // cross product zero and leave nothing to normalise.
        var right = Vector3.Normalize(Vector3.Cross(forward, Vector3.UnitY));
        // Aims to the left of the subject so that the subject appears right of the centre. On the
        // survivors' page the distance is 10.5 and the yaw 0, so the shift is 0.33 * 10.5 = 3.465
        // and the aim moves from (0, 1, 1) to (3.465, 1, 1). The camera then backs off from that
        // point by the full distance.
        var centre = subject - right * (SubjectShift * distance);
        var view = page.Child("View").At(centre - forward * distance).Euler(pitch, yaw, 0f);
        view.With<CameraView>(c => c.fov = 50f);
        view.With<AudioListener>();
        view.With<HistoryView>(h => { h.fogColor = fog; h.fogStart = fogStart; h.fogEnd = fogEnd; });
    }

    /// <summary>
    /// The slab is 0.2 thick and lowered by half of that, so its top is at y = 0 and props placed
    /// at height 0 stand on it.
    /// </summary>
    private static void Ground(ObjectBuilder page, Color color, float size = 160f)
    {
        page.Child("Ground").With<Visual>(v =>
        {
            v.size = new Vector3(size, 0.2f, size);
            v.offset = new Vector3(0f, -0.1f, 0f);
            v.color = color;
            v.pattern = SurfacePattern.Noise;
            v.isStatic = true;
        });
    }

    /// <summary>
    /// The model argument is a mesh library name, one of the HistoryMeshes constants. The object is
    /// marked static, so it is not meant to be moved later.
    /// </summary>
    private static ObjectBuilder Model(ObjectBuilder parent, string name, string model, Vector3 at, float yaw)
    {
        var o = parent.Child(name).At(at).Euler(0f, yaw, 0f);
        o.With<Visual>(v => { v.shape = VisualShape.Mesh; v.mesh = model; v.isStatic = true; });
        return o;
    }

    /// <summary>
    /// Places a plain shape by its centre, so something that stands on the ground needs half its
    /// height as y. A glowing block casts no shadow, since it stands for a source of light.
    /// </summary>
    private static ObjectBuilder Block(ObjectBuilder parent, string name, Vector3 at, Vector3 size, Color color,
        SurfacePattern pattern = SurfacePattern.None, float yaw = 0f, VisualShape shape = VisualShape.Box, bool glow = false)
    {
        var o = parent.Child(name).At(at).Euler(0f, yaw, 0f);
        o.With<Visual>(v =>
        {
            v.shape = shape;
            v.size = size;
            v.color = color;
            v.pattern = pattern;
            v.glow = glow;
            v.castsShadow = !glow;
            v.isStatic = true;
        });
        return o;
    }

    /// <summary>A standing person or zombie: legs, body, arms, head. A zombie holds its arms out in front.</summary>
    private static ObjectBuilder Figure(ObjectBuilder parent, string name, Vector3 at, float yaw, Color clothes, Color legs,
        float height = 1.8f, bool zombie = false)
    {
        // The parts are measured for a person 1.8 tall and the whole figure is scaled from there:
        // a height of 1.7 gives a scale of 0.944. Things hung on a figure, such as a rifle, are
        // scaled and turned along with it.
        var f = parent.Child(name).At(at).Euler(0f, yaw, 0f).Scale(height / 1.8f);
        var skin = zombie ? new Color(0.5f, 0.58f, 0.44f) : new Color(0.86f, 0.7f, 0.58f);
        foreach (var x in new[] { -0.11f, 0.11f })
            f.Child(x < 0 ? "LegL" : "LegR").With<Visual>(v => { v.size = new Vector3(0.16f, 0.86f, 0.2f); v.offset = new Vector3(x, 0.43f, 0f); v.color = legs; v.isStatic = true; });
        f.Child("Body").With<Visual>(v => { v.shape = VisualShape.Capsule; v.size = new Vector3(0.5f, 0.42f, 0.3f); v.offset = new Vector3(0f, 1.25f, 0f); v.color = clothes; v.isStatic = true; });
        foreach (var x in new[] { -0.32f, 0.32f })
        {
            // The arm object sits at the shoulder, 1.5 up, and its shape hangs half its length
            // below, so turning the object swings the arm from the shoulder. At -80 degrees it
            // points forward along +Z and slightly down.
            var arm = f.Child(x < 0 ? "ArmL" : "ArmR").At(x, 1.5f, 0f).Euler(zombie ? -80f : 0f, 0f, 0f);
            arm.With<Visual>(v => { v.size = new Vector3(0.13f, 0.66f, 0.14f); v.offset = new Vector3(0f, -0.33f, 0f); v.color = clothes; v.isStatic = true; });
        }
        f.Child("Head").With<Visual>(v => { v.shape = VisualShape.Sphere; v.size = new Vector3(0.3f, 0.32f, 0.3f); v.offset = new Vector3(0f, 1.78f, 0f); v.color = skin; v.isStatic = true; });
        return f;
    }

    /// <summary>
    /// Logs, two nested glowing cones and a point light one unit up. The flames cast no shadow,
    /// because they stand right beneath that light. The caller sets the strength: 1.6 at dusk on
    /// the base page, 2.6 for the night page.
    /// </summary>
    private static void Campfire(ObjectBuilder parent, Vector3 at, float lightIntensity)
    {
        var fire = parent.Child("Fire").At(at);
        fire.Child("Logs").With<Visual>(v => { v.shape = VisualShape.Mesh; v.mesh = HistoryMeshes.Campfire; v.isStatic = true; });
        fire.Child("Flame").With<Visual>(v => { v.shape = VisualShape.Cone; v.size = new Vector3(0.55f, 0.9f, 0.55f); v.offset = new Vector3(0f, 0.5f, 0f); v.color = new Color(1f, 0.55f, 0.15f); v.glow = true; v.castsShadow = false; });
        fire.Child("Core").With<Visual>(v => { v.shape = VisualShape.Cone; v.size = new Vector3(0.3f, 0.55f, 0.3f); v.offset = new Vector3(0f, 0.35f, 0f); v.color = new Color(1f, 0.86f, 0.4f); v.glow = true; v.castsShadow = false; });
        fire.Child("Glow").At(0f, 1f, 0f).With<Light>(l => { l.type = LightType.Point; l.color = new Color(1f, 0.6f, 0.26f); l.intensity = lightIntensity; l.range = 11f; });
    }

    private static void Trees(ObjectBuilder parent, string prefix, int seed, int count, float minX, float maxX, float minZ, float maxZ, bool pines)
    {
        // A fixed seed gives the same trees each time the scene is built. Each tree takes three
        // numbers in the order x, z, yaw, so adding, removing or reordering a draw moves the trees
        // after it.
        var rng = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var x = minX + (float)rng.NextDouble() * (maxX - minX);
            var z = minZ + (float)rng.NextDouble() * (maxZ - minZ);
            // Even numbers are tall trees and odd ones small, so a count of 12 gives six of each.
            var kind = pines ? (i % 2 == 0 ? HistoryMeshes.PineTall : HistoryMeshes.PineSmall) : (i % 2 == 0 ? HistoryMeshes.LeafyTall : HistoryMeshes.LeafySmall);
            Model(parent, prefix + i, kind, new Vector3(x, 0f, z), (float)rng.NextDouble() * 360f);
        }
    }

    // ---------------------------------------------------------------- the pages

    private static ObjectBuilder Village(ObjectBuilder book)
    {
        var p = Page(book, 1, "The village",
            "It began quietly, and then all at once.\n" +
            "In a single week an outbreak emptied\n" +
            "the whole region.\n\n" +
            "You wake in your family's village house.\n" +
            "The neighbours are gone and the road is\n" +
            "silent. Arm yourself, open the family\n" +
            "safe and take the shotgun: out there\n" +
            "you will need it.");
        Lighting(p, 28f, 40f, new Color(1f, 0.86f, 0.66f), 1.1f,
            new Color(0.42f, 0.6f, 0.85f), new Color(0.98f, 0.8f, 0.6f), new Color(0.38f, 0.36f, 0.36f));
        Ground(p, new Color(0.36f, 0.46f, 0.24f));

        // The house faces the camera (models face +Z, the camera looks along +Z).
        Model(p, "House", HistoryMeshes.House, new Vector3(0f, 0f, 0f), 180f);
        Model(p, "Shed", HistoryMeshes.Shed, new Vector3(-8.5f, 0f, 3f), 160f);
        // Six panels three apart, with centres from x = -7.5 to 7.5. The row stands at z = -6.5,
        // between the house and the camera.
        for (var i = 0; i < 6; i++)
            Model(p, "Fence" + i, HistoryMeshes.Fence, new Vector3(-7.5f + i * 3f, 0f, -6.5f), 0f);
        Model(p, "Table", HistoryMeshes.Table, new Vector3(-3f, 0f, -5f), 10f);
        Model(p, "Barrel", HistoryMeshes.BarrelBlue, new Vector3(4.6f, 0f, -3f), 0f);
        Block(p, "Path", new Vector3(0f, 0.02f, -6f), new Vector3(1.6f, 0.04f, 6f), new Color(0.5f, 0.44f, 0.36f), SurfacePattern.Noise);
        // The trees keep to z = 6 to 30, behind the house as the camera sees it, so none can block
        // the view.
        Trees(p, "Tree", 3, 12, -24f, 24f, 6f, 30f, pines: false);
        View(p, new Vector3(-1.5f, 2f, 0f), 20f, 12f, 11f, new Color(0.85f, 0.8f, 0.72f), 30f, 90f);
        return p;
    }

    private static ObjectBuilder Depot(ObjectBuilder book)
    {
        var p = Page(book, 2, "The last lorry",
            "The transport company at the edge of\n" +
            "the village had one lorry left with fuel\n" +
            "in its tank. It was leaving for the open\n" +
            "country, and it would not wait.\n\n" +
            "Beyond the depot gate lie the fields,\n" +
            "the forest and the town, and whatever\n" +
            "walks there now.");
        Lighting(p, 40f, -30f, new Color(1f, 0.97f, 0.9f), 1.15f,
            new Color(0.3f, 0.52f, 0.86f), new Color(0.78f, 0.86f, 0.94f), new Color(0.4f, 0.42f, 0.46f));
        Ground(p, new Color(0.4f, 0.48f, 0.26f));
        // The yard's top is at 0.06 and the road's at 0.04. They overlap between z = 10 and z =
        // 11, and the difference in height keeps them from flickering there.
        Block(p, "Yard", new Vector3(0f, 0.03f, 2f), new Vector3(22f, 0.06f, 18f), new Color(0.55f, 0.54f, 0.52f), SurfacePattern.Noise);
        Block(p, "Road", new Vector3(0f, 0.02f, 40f), new Vector3(6f, 0.04f, 60f), new Color(0.3f, 0.29f, 0.28f), SurfacePattern.Noise);

        // The lorry, pulling out through the gate (its nose points away from the camera, up the road).
        var lorry = p.Child("Lorry").At(0.5f, 0f, 4f).Euler(0f, 8f, 0f);
        var paint = new Color(0.2f, 0.36f, 0.56f);
        Block(lorry, "Cargo", new Vector3(0f, 2.1f, -1.6f), new Vector3(2.5f, 2.6f, 6f), new Color(0.82f, 0.8f, 0.74f), SurfacePattern.Ribs);
        Block(lorry, "Chassis", new Vector3(0f, 0.75f, 0f), new Vector3(2.3f, 0.4f, 9.4f), new Color(0.16f, 0.16f, 0.17f));
        Block(lorry, "Cab", new Vector3(0f, 1.75f, 3.4f), new Vector3(2.4f, 2.1f, 2.2f), paint);
        Block(lorry, "Windscreen", new Vector3(0f, 2.2f, 4.52f), new Vector3(2.1f, 0.8f, 0.06f), new Color(0.16f, 0.2f, 0.24f));
        Block(lorry, "Stripe", new Vector3(0f, 1.3f, 1.41f), new Vector3(2.52f, 0.3f, 0.04f), new Color(0.9f, 0.55f, 0.15f));
        // Three axles with two wheels each. A cylinder stands upright by default, so the 90-degree
        // roll lays its axis across the lorry; with a diameter of 1 and its centre at 0.5, the
        // wheel touches the ground.
        foreach (var (z, n) in new[] { (3.4f, "F"), (-1.2f, "M"), (-3.3f, "R") })
            foreach (var x in new[] { -1.1f, 1.1f })
                lorry.Child("Wheel" + n + (x < 0 ? "L" : "R")).At(x, 0.5f, z).Euler(0f, 0f, 90f)
                    .With<Visual>(v => { v.shape = VisualShape.Cylinder; v.size = new Vector3(1f, 0.4f, 1f); v.color = new Color(0.1f, 0.1f, 0.11f); v.isStatic = true; });
        // The cargo box ends at z = -4.6 and the lamps are centred at -4.62, so they stand out
        // slightly from its back.
        lorry.Child("TailL").At(-1f, 1f, -4.62f).With<Visual>(v => { v.size = new Vector3(0.3f, 0.18f, 0.05f); v.color = new Color(0.9f, 0.1f, 0.08f); v.glow = true; v.castsShadow = false; v.isStatic = true; });
        lorry.Child("TailR").At(1f, 1f, -4.62f).With<Visual>(v => { v.size = new Vector3(0.3f, 0.18f, 0.05f); v.color = new Color(0.9f, 0.1f, 0.08f); v.glow = true; v.castsShadow = false; v.isStatic = true; });

        // The gate with its barrier raised, the dispatcher's hut, the yard's clutter.
        Block(p, "GatePostL", new Vector3(-4f, 1.2f, 11f), new Vector3(0.3f, 2.4f, 0.3f), new Color(0.5f, 0.5f, 0.52f));
        Block(p, "GatePostR", new Vector3(4f, 1.2f, 11f), new Vector3(0.3f, 2.4f, 0.3f), new Color(0.5f, 0.5f, 0.52f));
        // The object is the hinge at the right post, and the offset puts the bar to its left. The
        // roll of -70 degrees therefore lifts the free end: 6.45 from the hinge, it ends up about
        // 6 higher. A roll of 0 would close the gate.
        p.Child("Barrier").At(4f, 2.2f, 11f).Euler(0f, 0f, -70f).With<Visual>(v => { v.size = new Vector3(6.5f, 0.16f, 0.16f); v.offset = new Vector3(-3.2f, 0f, 0f); v.color = new Color(0.85f, 0.2f, 0.15f); v.pattern = SurfacePattern.Ribs; v.isStatic = true; });
        Model(p, "Hut", HistoryMeshes.ShedGreen, new Vector3(-7.5f, 0f, 4f), 100f);
        Model(p, "Lamp", HistoryMeshes.Lamp, new Vector3(5.5f, 0f, 9f), -90f);
        Model(p, "Crate1", HistoryMeshes.Crate, new Vector3(5.5f, 0f, -1f), 12f);
        Model(p, "Crate2", HistoryMeshes.Crate, new Vector3(6.4f, 0f, -1.6f), 40f);
        Model(p, "Crate3", HistoryMeshes.Crate, new Vector3(5.9f, 0.8f, -1.3f), 25f);
        Model(p, "Barrel1", HistoryMeshes.BarrelRed, new Vector3(-5f, 0f, -2f), 0f);
        Model(p, "Barrel2", HistoryMeshes.BarrelRed, new Vector3(-4.3f, 0f, -2.6f), 0f);
        // Both rows start at the gate posts: the first panel is centred at 5.5 and three wide, so
        // it begins at x = 4. Later panels step outwards, leaving the gateway clear.
        for (var i = 0; i < 6; i++)
        {
            Model(p, "FenceL" + i, HistoryMeshes.Fence, new Vector3(-5.5f - i * 3f, 0f, 11f), 0f);
            Model(p, "FenceR" + i, HistoryMeshes.Fence, new Vector3(5.5f + i * 3f, 0f, 11f), 0f);
        }
        Trees(p, "Tree", 5, 14, -40f, 40f, 22f, 60f, pines: true);
        View(p, new Vector3(0f, 1.6f, 6f), 20f, 38f, 13f, new Color(0.78f, 0.84f, 0.9f), 40f, 120f);
        return p;
    }

    private static ObjectBuilder RoadNorth(ObjectBuilder book)
    {
        var p = Page(book, 3, "The road north",
            "The lorry leaves you at a bus stop on\n" +
            "the south road. From here the road runs\n" +
            "north into the town: wrecked cars, empty\n" +
            "shops, the hospital, the police station.\n\n" +
            "Take what you find. Food, water and\n" +
            "medicine run out, the days are long and\n" +
            "the nights are longer.");
        Lighting(p, 14f, -50f, new Color(1f, 0.7f, 0.44f), 1.05f,
            new Color(0.22f, 0.26f, 0.44f), new Color(0.95f, 0.6f, 0.36f), new Color(0.32f, 0.28f, 0.3f));
        Ground(p, new Color(0.38f, 0.42f, 0.22f), 200f);
        Block(p, "Road", new Vector3(0f, 0.02f, 50f), new Vector3(7f, 0.04f, 160f), new Color(0.29f, 0.28f, 0.28f), SurfacePattern.Noise);
        // Dashes 3.5 long repeat each 9 units, leaving gaps of 5.5. They lie from 0.04 to 0.06
        // high, resting on the road's top surface.
        for (var i = 0; i < 14; i++)
            Block(p, "Line" + i, new Vector3(0f, 0.05f, -6f + i * 9f), new Vector3(0.18f, 0.02f, 3.5f), new Color(0.85f, 0.82f, 0.7f));

        Model(p, "BusStop", HistoryMeshes.BusStop, new Vector3(-6.2f, 0f, 6f), -90f);
        Model(p, "Car1", HistoryMeshes.Car0, new Vector3(1.6f, 0f, 16f), 14f);
        Model(p, "Car2", HistoryMeshes.Car1, new Vector3(-2.4f, 0f, 30f), -160f);
        Model(p, "Car3", HistoryMeshes.Car2, new Vector3(4.8f, 0f, 44f), 70f);
        Model(p, "DeadTree", HistoryMeshes.DeadTree, new Vector3(6.5f, 0f, 6f), 30f);
        // Each side of the road has its own seed and name prefix, so the two rows differ and their
        // names do not clash. The strips begin 9 from the middle, well clear of a road that
        // reaches 3.5.
        Trees(p, "TreeL", 7, 16, -48f, -9f, 6f, 90f, pines: true);
        Trees(p, "TreeR", 8, 16, 9f, 48f, 6f, 90f, pines: true);
        // A shambling shape far up the road.
        Figure(p, "Walker", new Vector3(-1.2f, 0f, 21f), 185f, new Color(0.36f, 0.42f, 0.34f), new Color(0.26f, 0.26f, 0.24f), zombie: true);
        View(p, new Vector3(-3f, 1.5f, 9f), 17f, -14f, 8f, new Color(0.8f, 0.56f, 0.42f), 35f, 140f);
        return p;
    }

    private static ObjectBuilder Base(ObjectBuilder book)
    {
        var p = Page(book, 4, "A place to hold",
            "North-east of the town stands the old\n" +
            "base. Make it a home: a chest for your\n" +
            "supplies, a fence of boards, towers to\n" +
            "watch from, a generator for the lamps\n" +
            "and a garden for the lean days.\n\n" +
            "At night they come for it. Keep the\n" +
            "fence standing.");
        Lighting(p, 16f, 30f, new Color(1f, 0.62f, 0.36f), 0.95f,
            new Color(0.18f, 0.2f, 0.36f), new Color(0.9f, 0.5f, 0.3f), new Color(0.28f, 0.24f, 0.28f));
        Ground(p, new Color(0.33f, 0.38f, 0.2f));

        // The fence ring: 6 segments a side around an 18 x 18 yard.
        const float half = 9f;
        for (var i = 0; i < 6; i++)
        {
            // The centre of panel i: -9 + 1.5 = -7.5 for the first and 7.5 for the last. With
            // panels three wide, each side ends exactly at the corners, ±9. Changing half alone
            // would open gaps or make panels overlap, because the count and step are fixed.
            var t = -half + 1.5f + i * 3f;
            Model(p, "FenceS" + i, HistoryMeshes.Fence, new Vector3(t, 0f, -half), 0f);
            Model(p, "FenceN" + i, HistoryMeshes.Fence, new Vector3(t, 0f, half), 0f);
            Model(p, "FenceW" + i, HistoryMeshes.Fence, new Vector3(-half, 0f, t), 90f);
            Model(p, "FenceE" + i, HistoryMeshes.Fence, new Vector3(half, 0f, t), 90f);
        }
        // The towers stand on the two far corners, as the camera looks in from the south, so they
        // do not hide the yard.
        Tower(p, "TowerW", new Vector3(-half, 0f, half));
        Tower(p, "TowerE", new Vector3(half, 0f, half));

        Model(p, "Chest", HistoryMeshes.Crate, new Vector3(-4f, 0f, 3f), 15f);
        Block(p, "Generator", new Vector3(4.5f, 0.5f, 4f), new Vector3(1.6f, 1f, 1f), new Color(0.55f, 0.5f, 0.2f), SurfacePattern.Ribs, -20f);
        Block(p, "Exhaust", new Vector3(5.1f, 1.3f, 4.2f), new Vector3(0.14f, 0.7f, 0.14f), new Color(0.25f, 0.25f, 0.26f), shape: VisualShape.Cylinder);
        for (var i = 0; i < 3; i++)
        {
            Block(p, "Bed" + i, new Vector3(-5.5f + i * 1.6f, 0.15f, -4.5f), new Vector3(1.1f, 0.3f, 3f), new Color(0.38f, 0.27f, 0.17f), SurfacePattern.Noise);
            // Four sprouts per bed, at z = -5.7, -4.9, -4.1 and -3.3, inside a bed that runs from
            // -6 to -3. The cones start at 0.275, a little under the bed's top at 0.3, so no gap
            // shows. Names join both indices, as in "Sprout12", and stay distinct while both are
            // below 10.
            for (var j = 0; j < 4; j++)
                Block(p, "Sprout" + i + j, new Vector3(-5.5f + i * 1.6f, 0.5f, -5.7f + j * 0.8f), new Vector3(0.35f, 0.45f, 0.35f), new Color(0.3f, 0.55f, 0.22f), shape: VisualShape.Cone);
        }
        foreach (var (x, z, n) in new[] { (-6f, 6.5f, "A"), (6.5f, -6f, "B") })
        {
            Model(p, "Lamp" + n, HistoryMeshes.Lamp, new Vector3(x, 0f, z), 180f);
            Model(p, "LampHead" + n, HistoryMeshes.LampHead, new Vector3(x, 4.1f, z - 0.7f), 180f);
            // The light hangs 0.3 below the lamp head and shares its 0.7 reach from the post. Move
            // the two together, or the glow will leave its lamp.
            p.Child("LampLight" + n).At(x, 3.8f, z - 0.7f).With<Light>(l => { l.type = LightType.Point; l.color = new Color(1f, 0.85f, 0.55f); l.intensity = 1.2f; l.range = 10f; });
        }
        Campfire(p, new Vector3(1f, 0f, -1f), 1.6f);
        Trees(p, "Tree", 11, 14, -40f, 40f, 18f, 45f, pines: true);
        View(p, new Vector3(0f, 1f, 0f), 27f, -8f, 30f, new Color(0.66f, 0.46f, 0.38f), 30f, 110f);
        return p;
    }

    /// <summary>A watchtower: four legs, a railed platform and a roof.</summary>
    private static void Tower(ObjectBuilder parent, string name, Vector3 at)
    {
        var t = parent.Child(name).At(at);
        var wood = new Color(0.45f, 0.33f, 0.22f);
        foreach (var x in new[] { -0.9f, 0.9f })
            foreach (var z in new[] { -0.9f, 0.9f })
                Block(t, "Leg" + (x < 0 ? "W" : "E") + (z < 0 ? "S" : "N"), new Vector3(x, 2.2f, z), new Vector3(0.18f, 4.4f, 0.18f), wood, SurfacePattern.Planks);
        // The legs end at 4.4, the middle of the floor, so they run into it. Rails stand on three
        // sides; the north side, turned away from the page's camera, has none.
        Block(t, "Floor", new Vector3(0f, 4.4f, 0f), new Vector3(2.4f, 0.16f, 2.4f), wood, SurfacePattern.Planks);
        Block(t, "RailS", new Vector3(0f, 5f, -1.15f), new Vector3(2.4f, 0.9f, 0.08f), wood, SurfacePattern.Planks);
        Block(t, "RailW", new Vector3(-1.15f, 5f, 0f), new Vector3(0.08f, 0.9f, 2.4f), wood, SurfacePattern.Planks);
        Block(t, "RailE", new Vector3(1.15f, 5f, 0f), new Vector3(0.08f, 0.9f, 2.4f), wood, SurfacePattern.Planks);
        Block(t, "Roof", new Vector3(0f, 6.6f, 0f), new Vector3(2.2f, 1f, 2.2f), new Color(0.34f, 0.2f, 0.16f), SurfacePattern.Ribs, 45f, VisualShape.Cone);
        foreach (var x in new[] { -1.05f, 1.05f })
            Block(t, "Post" + (x < 0 ? "W" : "E"), new Vector3(x, 5.6f, -1.05f), new Vector3(0.1f, 1.6f, 0.1f), wood);
    }

    private static ObjectBuilder Survivors(ObjectBuilder book)
    {
        var p = Page(book, 5, "Not alone",
            "Others are still alive. Eva, who loves\n" +
            "her music and fights with a rifle and a\n" +
            "bat, waits in the town. Egor, a fire-\n" +
            "fighter, holds out at his station.\n" +
            "Prohor guards the market, Oleg the\n" +
            "garage.\n\n" +
            "And the wreck by the garage can run\n" +
            "again, once you find its ten parts.");
        // Night: the fire is the only strong light.
        Lighting(p, 50f, -120f, new Color(0.35f, 0.42f, 0.62f), 0.35f,
            new Color(0.02f, 0.03f, 0.07f), new Color(0.07f, 0.09f, 0.16f), new Color(0.1f, 0.11f, 0.16f));
        Ground(p, new Color(0.26f, 0.3f, 0.18f));
        // The fire is at the page's origin. The four people stand beyond it at positive z with
        // yaws that turn them towards it: Eva at (-1.7, 0.5) looks along 110 degrees, roughly
        // (0.94, -0.34). The camera is at negative z, so it sees their faces in the firelight.
        // Move a figure and its yaw needs changing too.
        Campfire(p, Vector3.Zero, 2.6f);
        var eva = Figure(p, "Eva", new Vector3(-1.7f, 0f, 0.5f), 110f, new Color(0.55f, 0.2f, 0.3f), new Color(0.15f, 0.16f, 0.22f), 1.7f);
        eva.Child("Rifle").At(0f, 1.3f, -0.2f).Euler(0f, 0f, 40f).With<Visual>(v => { v.size = new Vector3(0.07f, 1f, 0.07f); v.color = new Color(0.12f, 0.12f, 0.12f); v.isStatic = true; });
        var egor = Figure(p, "Egor", new Vector3(1.8f, 0f, 0.8f), -115f, new Color(0.75f, 0.45f, 0.12f), new Color(0.2f, 0.2f, 0.2f), 1.9f);
        egor.Child("Helmet").With<Visual>(v => { v.shape = VisualShape.Cylinder; v.size = new Vector3(0.4f, 0.14f, 0.4f); v.offset = new Vector3(0f, 1.9f, 0f); v.color = new Color(0.85f, 0.7f, 0.15f); v.isStatic = true; });
        Figure(p, "Prohor", new Vector3(-0.8f, 0f, 2f), 160f, new Color(0.35f, 0.3f, 0.22f), new Color(0.22f, 0.2f, 0.18f), 1.75f);
        Figure(p, "Oleg", new Vector3(1f, 0f, 2.2f), -160f, new Color(0.22f, 0.3f, 0.4f), new Color(0.18f, 0.2f, 0.24f), 1.8f);
        Model(p, "Car", HistoryMeshes.Car3, new Vector3(4.8f, 0f, 4.5f), -60f);
        Model(p, "Crate", HistoryMeshes.Crate, new Vector3(-3f, 0f, 2.8f), 30f);
        Model(p, "Barrel", HistoryMeshes.BarrelBlue, new Vector3(3.1f, 0f, 2.2f), 0f);
        Model(p, "Shed", HistoryMeshes.Shed, new Vector3(-5.5f, 0f, 6f), 160f);
        Trees(p, "Tree", 13, 12, -30f, 30f, 10f, 40f, pines: true);
        View(p, new Vector3(0f, 1f, 1f), 10.5f, 0f, 14f, new Color(0.04f, 0.05f, 0.09f), 10f, 45f);
        return p;
    }

    private static ObjectBuilder Plant(ObjectBuilder book)
    {
        var p = Page(book, 6, "The north",
            "Fifteen notes, left by people who did\n" +
            "not make it, tell what happened here.\n" +
            "Every one of them points north, to the\n" +
            "chemical plant.\n\n" +
            "The thing that started it all waits in\n" +
            "its hall. Only its death ends this.");
        Lighting(p, 30f, 20f, new Color(0.78f, 0.82f, 0.72f), 0.8f,
            new Color(0.3f, 0.34f, 0.32f), new Color(0.58f, 0.62f, 0.52f), new Color(0.3f, 0.33f, 0.3f));
        Ground(p, new Color(0.36f, 0.36f, 0.3f));

        var concrete = new Color(0.56f, 0.56f, 0.54f);
        Block(p, "Hall", new Vector3(0f, 4f, 8f), new Vector3(18f, 8f, 12f), concrete, SurfacePattern.Noise);
        Block(p, "HallRoof", new Vector3(0f, 8.3f, 8f), new Vector3(18.4f, 0.6f, 12.4f), new Color(0.34f, 0.36f, 0.36f), SurfacePattern.Ribs);
        Block(p, "Door", new Vector3(0f, 2.5f, 1.96f), new Vector3(5f, 5f, 0.1f), new Color(0.08f, 0.08f, 0.08f));
        Block(p, "Band", new Vector3(0f, 6.6f, 1.95f), new Vector3(18f, 0.5f, 0.06f), new Color(0.7f, 0.6f, 0.15f));
        // Each chimney is centred at half its height, so it stands on the ground. The band sits
        // 1.8 below the top and is 1.7 wide against the chimney's 1.6, so it shows all round.
        foreach (var (x, z, h, n) in new[] { (-6f, 16f, 20f, "1"), (3.5f, 17f, 24f, "2") })
        {
            Block(p, "Chimney" + n, new Vector3(x, h / 2f, z), new Vector3(1.6f, h, 1.6f), concrete, SurfacePattern.Noise, shape: VisualShape.Cylinder);
            Block(p, "ChimneyBand" + n, new Vector3(x, h - 1.8f, z), new Vector3(1.7f, 1f, 1.7f), new Color(0.7f, 0.16f, 0.12f), shape: VisualShape.Cylinder);
        }
        foreach (var (x, n) in new[] { (12.5f, "1"), (16.5f, "2") })
        {
            Block(p, "Tank" + n, new Vector3(x, 2.6f, 9f), new Vector3(3.6f), new Color(0.7f, 0.72f, 0.66f), shape: VisualShape.Sphere);
            Block(p, "TankLeg" + n, new Vector3(x, 0.8f, 9f), new Vector3(2f, 1.6f, 2f), new Color(0.4f, 0.4f, 0.4f), shape: VisualShape.Cylinder);
        }
        // Rolled onto its side, the pipe runs from x = 8 to 12. Its ends are buried in the hall,
        // whose wall is at x = 9, and in the first tank, whose middle reaches out to x = 10.7.
        p.Child("Pipe").At(10f, 3f, 9f).Euler(0f, 0f, 90f).With<Visual>(v => { v.shape = VisualShape.Cylinder; v.size = new Vector3(0.4f, 4f, 0.4f); v.color = new Color(0.5f, 0.46f, 0.4f); v.isStatic = true; });
        // Something moves behind the door: two green eyes and a glow from the hall.
        Block(p, "EyeL", new Vector3(-0.35f, 3.3f, 1.88f), new Vector3(0.22f, 0.12f, 0.05f), new Color(0.55f, 1f, 0.3f), glow: true);
        Block(p, "EyeR", new Vector3(0.35f, 3.3f, 1.88f), new Vector3(0.22f, 0.12f, 0.05f), new Color(0.55f, 1f, 0.3f), glow: true);
        // The hall is a solid block with its front at z = 2, so the light stands before it at z =
        // 0.5, where it can colour the door and the ground.
        p.Child("HallGlow").At(0f, 2f, 0.5f).With<Light>(l => { l.type = LightType.Point; l.color = new Color(0.5f, 1f, 0.35f); l.intensity = 1.6f; l.range = 9f; });
        // Panels 0 to 3 are centred from x = -19.5 to -10.5. From panel 4 on, 15 is added, so the
        // rest run from 7.5 to 16.5. This leaves an opening from x = -9 to 6 in front of the door.
        for (var i = 0; i < 8; i++)
            Model(p, "Fence" + i, HistoryMeshes.Fence, new Vector3(-19.5f + i * 3f + (i >= 4 ? 15f : 0f), 0f, -4f), 0f);
        Model(p, "DeadTree1", HistoryMeshes.DeadTree, new Vector3(-9f, 0f, -1f), 40f);
        Model(p, "DeadTree2", HistoryMeshes.DeadTree, new Vector3(9f, 0f, -6f), 120f);
        Figure(p, "Walker1", new Vector3(-3f, 0f, -6f), 200f, new Color(0.36f, 0.42f, 0.34f), new Color(0.26f, 0.26f, 0.24f), zombie: true);
        Figure(p, "Walker2", new Vector3(4f, 0f, -2f), 160f, new Color(0.4f, 0.44f, 0.36f), new Color(0.28f, 0.27f, 0.25f), zombie: true);
        View(p, new Vector3(1f, 7f, 6f), 40f, -4f, 4f, new Color(0.56f, 0.6f, 0.5f), 25f, 130f);
        return p;
    }
}

/// <summary>The history scene's models (the open world's buildings and props), built once per process under names of
/// their own and put into the runtime's mesh library before anything is shown.</summary>
public sealed class HistoryMeshes : Component
{
    /// <summary>
    /// These strings are the keys that Model and Campfire put into a Visual's mesh field, and the
    /// Models list below registers a mesh under each. A new key needs an entry there as well. The
    /// "history/" prefix keeps them apart from other names in the same library.
    /// </summary>
    public const string House = "history/house", Shed = "history/shed", ShedGreen = "history/shed_green", Fence = "history/fence";
    public const string Table = "history/table", BarrelBlue = "history/barrel_blue", BarrelRed = "history/barrel_red";
    public const string Crate = "history/crate", Lamp = "history/lamp", LampHead = "history/lamp_head", BusStop = "history/bus_stop";
    public const string Car0 = "history/car_0", Car1 = "history/car_1", Car2 = "history/car_2", Car3 = "history/car_3";
    public const string DeadTree = "history/dead_tree", Campfire = "history/campfire";
    public const string PineSmall = "history/pine_s", PineTall = "history/pine_t", LeafySmall = "history/leafy_s", LeafyTall = "history/leafy_t";

    /// <summary>
    /// Built on first use and then kept for the process, so opening the scene again reuses the same
    /// meshes. Lazy's default mode lets one thread build while others wait; if the builder throws,
    /// later reads get the same exception.
    /// </summary>
    private static readonly Lazy<Piece[]> Models = new(() =>
    [
        Buildings.House(House, Pal.C(214, 196, 150, SurfacePattern.Planks), Pal.RoofTin, enterable: false),
        Buildings.Shed(Shed, Pal.C(150, 96, 70, SurfacePattern.Ribs)),
        Buildings.Shed(ShedGreen, Pal.C(90, 120, 90, SurfacePattern.Ribs)),
        Buildings.BusStop(BusStop),
        Props.Fence(Fence), Props.PicnicTable(Table), Props.Crate(Crate), Props.LampPost(Lamp), Props.LampHead(LampHead),
        Props.Barrel(BarrelBlue, Pal.C(50, 80, 140, SurfacePattern.Ribs)), Props.Barrel(BarrelRed, Pal.C(160, 50, 40, SurfacePattern.Ribs)),
        Props.WreckedCar(Car0, Props.CarPaints[0], doorMissing: false), Props.WreckedCar(Car1, Props.CarPaints[1], doorMissing: true),
        Props.WreckedCar(Car2, Props.CarPaints[2], doorMissing: false), Props.WreckedCar(Car3, Props.CarPaints[3], doorMissing: true),
        Props.DeadTree(DeadTree), Props.Campfire(Campfire),
        Props.Pine(PineSmall, 1f, false), Props.Pine(PineTall, 1.4f, false),
        Props.Leafy(LeafySmall, 1f, false), Props.Leafy(LeafyTall, 1.3f, false),
    ]);

    protected override void Created()
    {
        var library = Runtime.GetSystem<MeshLibrary>();
        // Compares the mesh itself and not just the name, so coming back with the same library
        // registers nothing twice, while a library that lacks these meshes is filled from the kept
        // pieces.
        foreach (var piece in Models.Value)
            if (library.Find(piece.Name) != piece.Mesh) library.Register(piece.Name, piece.Mesh);
    }
}

/// <summary>A page's camera: a slow look from side to side, and the page's fog while it is shown.</summary>
public sealed class HistoryView : Component, IFrame
{
    public Color fogColor = new(0.7f, 0.7f, 0.7f);
    public float fogStart = 30f;
    public float fogEnd = 120f;
    /// <summary>
    /// The camera swings this many degrees to each side over a period of 30 seconds. With these
    /// values it is furthest to one side after 7.5 seconds and back in the middle after 15. The
    /// period divides in Frame, so it must not be zero.
    /// </summary>
    public float sweepDegrees = 2.5f;
    public float period = 30f;

    private float _yaw;
    private float _pitch;
    private double _clock;

    protected override void Alive()
    {
        // Keeps the angles that View gave the camera as its resting direction. They have to be
        // read before Frame first turns it, or the swing would be centred on an already turned
        // view.
        var e = transform.LocalEulerAngles;
        _pitch = e.X;
        _yaw = e.Y;
    }

    protected override void Shown()
    {
        // These settings belong to the runtime and not to this camera, so the page shown last
        // decides them. Each page writes the full set, and so needs nothing from the page before
        // it.
        var s = Runtime.Settings;
        s.Fog = true;
        s.FogMode = FogMode.Linear;
        s.FogColor = fogColor;
        s.FogStart = fogStart;
        s.FogEnd = fogEnd;
        s.FarClip = 400f;
    }

    public void Frame()
    {
        // Real time: pages move even if something set the time scale to 0.
        _clock += Time.UnscaledDeltaTime;
        // The clock is a double, so small steps are not lost as it grows, and it is not reset when
        // the page is shown, so the swing carries on from where it was.
        var a = (float)Math.Sin(_clock * 2.0 * Math.PI / period) * sweepDegrees;
        // Sets the rotation from the resting yaw each time instead of adding to the current one,
        // so errors cannot build up and the view does not drift.
        transform.LocalRotation = EulerMath.FromEuler(_pitch, _yaw + a, 0f);
    }

    /// <summary>
    /// Fog is a shared setting and would outlast this camera, so it is switched off when the
    /// component goes.
    /// </summary>
    protected override void Removed() => Runtime.Settings.Fog = false;
}
