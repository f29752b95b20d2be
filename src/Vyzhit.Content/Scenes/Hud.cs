/*
 * Turns the HUD layout into scene objects and joins them to the game's components by scene path
 * and by "Component.method" strings. Hud.Add creates the root and runs the Add helpers in drawing
 * order, then puts the menu, quality, cursor and advert components on that root. The UiKit helpers
 * create the boxes, panels, labels and buttons, and the click calls are stored as data for the
 * running scene. The Wire methods come after Add, because they look the finished root up by name
 * and fill fields whose targets are built elsewhere. During play, VitalBar reads static vitals of
 * the game's classes each frame and sets the fill of its bar.
 */
using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;
using static Vyzhit.Content.UiKit;

namespace Vyzhit.Content;

/// <summary>
/// The in-game HUD as scene data, laid out on the 1280x720 reference screen: vitals with bars, the day, warnings, hit
/// flash and low-health overlay, crosshair, supply captions of the look ray, the touch pads and buttons, the backpack,
/// the pause menu with its settings, the death panel and the loading screen. The root carries the in-game menu, the
/// graphics settings and the cursor policy.
/// </summary>
public static partial class Hud
{
    /// <summary>
    /// These paths repeat, as plain text, the object names the Add methods pass to Rect, Fill and
    /// Button. "/HUD/Vitals/Health/Value" holds only while AddVitals names its box "Vitals", the
    /// row is "Health" and VitalRow names its label "Value". The compiler does not tie the two
    /// together, so rename both at once.
    /// </summary>
    public const string RootPath = "/HUD";
    public const string HealthValuePath = "/HUD/Vitals/Health/Value";
    public const string FoodValuePath = "/HUD/Vitals/Food/Value";
    public const string WaterValuePath = "/HUD/Vitals/Water/Value";
    public const string StaminaValuePath = "/HUD/Vitals/Stamina/Value";
    public const string DayValuePath = "/HUD/Day/Value";
    /// <summary>
    /// The message line receives these three paths as its warnings, besides any other reader, so
    /// the names given in AddWarnings must stay in step with them.
    /// </summary>
    public const string NeedFoodPath = "/HUD/Warnings/NeedFood";
    public const string NeedWaterPath = "/HUD/Warnings/NeedWater";
    public const string NeedHealthPath = "/HUD/Warnings/NeedHealth";
    public const string HitFlashPath = "/HUD/HitFlash";
    public const string LowHealthPath = "/HUD/LowHealth";
    public const string LookPadPath = "/HUD/LookPad";
    public const string MovePadPath = "/HUD/MovePad";
    public const string TakeButtonPath = "/HUD/Controls/Take";
    public const string DropButtonPath = "/HUD/Controls/Drop";
    /// <summary>
    /// The backpack's shade and window are siblings with a path each, whereas the pause menu,
    /// settings and death panel keep their window inside the shade and need one path.
    /// </summary>
    public const string BackpackShadePath = "/HUD/BackpackShade";
    public const string BackpackWindowPath = "/HUD/Backpack";
    public const string PauseMenuPath = "/HUD/PauseMenu";
    public const string SettingsPath = "/HUD/Settings";
    public const string DeathPanelPath = "/HUD/DeathPanel";
    public const string LoadingPath = "/HUD/Loading";

    /// <summary>The open world's night-mode switch the settings' night-mode choices call.</summary>
    public const string NightModePath = "/NightMode";

    /// <summary>The sensitivity label inside a settings window.</summary>
    public const string SensitivityValue = "/Window/Sensitivity/Choices/Value";

    /// <summary>One carried supply as the backpack shows it.</summary>
    public readonly record struct Supply(string Name, string Caption, string CounterField, string Mark, Color Color);

    /// <summary>The backpack's nine slots, in the order they are shown.</summary>
    public static readonly Supply[] Supplies =
    [
        new("Food", "Canned food", nameof(inventory.foodtex), "F", new Color(0.93f, 0.55f, 0.22f)),
        new("Water", "Water", nameof(inventory.watertex), "W", new Color(0.35f, 0.65f, 0.95f)),
        new("Medkits", "Medkits", nameof(inventory.medkittex), "+", new Color(0.92f, 0.3f, 0.28f)),
        new("Shells", "Shotgun shells", nameof(inventory.ammotex), "S", new Color(0.85f, 0.25f, 0.2f)),
        new("Rounds", "Rifle rounds", nameof(inventory.AKammotex), "R", new Color(0.8f, 0.7f, 0.35f)),
        new("Boards", "Boards", nameof(inventory.striokatex), "B", new Color(0.68f, 0.5f, 0.3f)),
        new("Scrap", "Scrap metal", nameof(inventory.fueltex), "M", new Color(0.62f, 0.64f, 0.68f)),
        new("Fuel", "Fuel canisters", nameof(inventory.FuelTex), "G", new Color(0.85f, 0.75f, 0.2f)),
        new("Batteries", "Batteries", nameof(inventory.Batareikitex), "E", new Color(0.45f, 0.85f, 0.45f)),
    ];

    /// <summary>The look ray's information captions, in the order of its supply tags.</summary>
    public static readonly string[] InfoCaptions =
    [
        "Canned food", "Water", "Scrap metal", "Boards", "Fuel canister", "Batteries", "Rifle rounds", "Shotgun shells", "Medkit",
    ];

    /// <summary>
    /// Slot 0 gives "/HUD/Backpack/Slots/Food/Count", the label AddBackpack creates under the same
    /// supply name. A slot outside the range of Supplies throws.
    /// </summary>
    public static string CounterPath(int slot) => $"{BackpackWindowPath}/Slots/{Supplies[slot].Name}/Count";
    /// <summary>
    /// The index follows InfoCaptions, not Supplies: 2 is scrap metal here but medkits in the
    /// backpack. It is not checked, so an index past the captions gives a path to which AddInfo
    /// adds no object.
    /// </summary>
    public static string InfoPath(int index) => $"/HUD/Info/Info{index}";

    /// <summary>Adds the HUD for <paramref name="player"/> (which carries Player, playerlife and inventory).</summary>
    public static ObjectBuilder Add(SceneBuilder b, ObjectBuilder player)
    {
        // The name must stay "HUD": the path constants begin with it and RootComponent finds the
        // root by it.
        var hud = b.Object("HUD");
        hud.With<UiRect>(r => r.Stretch());

        // Pads first, so every other control draws (and catches pointers) above them.
        Span(hud, "LookPad", new Vector2(0.5f, 0f), new Vector2(1f, 1f)).TouchOnly().With<FixedTouchField>();
        AddMovePad(hud);

        // It covers the whole screen, so it is built with blocks off; otherwise a flash would
        // catch the pointers meant for the pads beneath it.
        Fill(hud, "HitFlash").Inactive().Panel(new Color(0.85f, 0.05f, 0.04f, 0.32f), radius: 0f, blocks: false);
        AddLowHealth(hud);
        AddVitals(hud);
        AddDay(hud);
        Story.StoryHud.AddCompass(hud);
        SaveStatusHud.Add(hud);
        AddCrosshair(hud);
        AddInfo(hud);
        AddPrompt(hud);
        AddDamageMarkers(hud);
        AddControls(hud, player);
        Combat.CombatContent.AddToHud(hud);

        var menu = hud; // the in-game menu lives on the root
        // From here on come the windows. Later children draw and catch pointers above earlier
        // ones, so a shade added after the play controls covers them; moving a panel up this list
        // would let buttons show through it.
        AddBackpack(hud, player);
        Story.StoryHud.AddNotebook(hud);
        AddPauseMenu(hud, menu);
        AddSettings(hud, menu, player);
        AddDeathPanel(hud, menu);
        // Over the panels: what an action taken in the backpack did shows while it is open.
        AddWarnings(hud);
        // It has the same anchor, pivot, offset and size as the warnings box, so line i and
        // warning i fall on the same spot, 44 units below the one before.
        AddMessages(hud);
        // The settings' advert row calls an object directly under the settings' parent, which is
        // this root, so the consent window belongs here and not inside a panel.
        AdsContent.AddConsent(hud, askAtStart: false);
        AddLoading(hud);
        AdsContent.AddAdvertScreen(b);

        // The menu buttons call "menukontroller.…" on the root, so the component has to sit on
        // this object. Its panels are given as paths, which is why those constants must match the
        // names used above.
        hud.Add<menukontroller>()
            .Set(nameof(menukontroller.DeathPanel), new SceneRef(DeathPanelPath))
            .Set(nameof(menukontroller.panelmenu), new SceneRef(PauseMenuPath))
            .Set(nameof(menukontroller.bloodpanel), new SceneRef(LowHealthPath))
            .Set(nameof(menukontroller.SensText), new SceneRef(SettingsPath + SensitivityValue))
            .Set(nameof(menukontroller.Settings), new SceneRef(SettingsPath))
            .Set(nameof(menukontroller.Loading), new SceneRef(LoadingPath));
        // AddSettings passes the root as its quality target, so the quality and grass buttons look
        // for SetQ here, and WireGrass later finds it here by type name.
        hud.With<SetQ>();
        hud.With<CursorPolicy>();
        // The form "path@Type" points at one component of an object. The player must therefore
        // have a child Head/Eye with a CameraView for this reference to resolve.
        hud.Add<settingsApply>().Set(nameof(settingsApply.view), new SceneRef(player.Path + "/Head/Eye@" + nameof(CameraView)));
        // Only the death panel's two advert buttons are known at this point; WireAdvertButtons
        // fills the companions' four fields of the same component later.
        hud.Add<testrek>()
            .Set(nameof(testrek.rekrest), new SceneRef(DeathPanelPath + "/Window/ForAdvert"))
            .Set(nameof(testrek.rekbat), new SceneRef(DeathPanelPath + "/Window/BatteriesForAdvert"));
        return hud;
    }

    /// <summary>Wires the grass switch of the graphics settings to the scene's grass group.</summary>
    public static void WireGrass(SceneBuilder b, ObjectBuilder grass) => RootComponent(b, nameof(SetQ))?.Set(nameof(SetQ.GrassOn), SceneBuilder.ToValue(grass));

    /// <summary>Wires the companions the death panel's medkit respawns bring back.</summary>
    public static void WireCompanions(SceneBuilder b, ObjectBuilder? egor, ObjectBuilder? eva, ObjectBuilder? prohor, ObjectBuilder? oleg)
    {
        // Call this after Add. Without a HUD in the scene the lookup gives null and the method
        // returns quietly, so a wrong order shows up as companions that were never wired, not as
        // an exception.
        var menu = RootComponent(b, nameof(menukontroller));
        if (menu == null) return;
        // Each companion is optional: a null leaves its field unset and does not stop the others
        // from being wired.
        if (egor != null) menu.Set(nameof(menukontroller.EgorPozharnikk), SceneBuilder.ToValue(egor));
        if (eva != null) menu.Set(nameof(menukontroller.EvaMelomaniaa), SceneBuilder.ToValue(eva));
        if (prohor != null) menu.Set(nameof(menukontroller.Prohor), SceneBuilder.ToValue(prohor));
        if (oleg != null) menu.Set(nameof(menukontroller.Oleg), SceneBuilder.ToValue(oleg));
    }

    /// <summary>Wires the companions' advert buttons to the advert-ready display, so they show only while an advert is.</summary>
    public static void WireAdvertButtons(SceneBuilder b, string eva, string egor, string prohor, string oleg)
    {
        // Takes scene paths instead of builders, so the callers need not hold the button objects.
        // As in WireCompanions, a scene without the component is left as it is. The four paths are
        // not optional here.
        var t = RootComponent(b, nameof(testrek));
        if (t == null) return;
        t.Set(nameof(testrek.rekRespEva), SceneBuilder.ToValue(new SceneRef(eva)));
        t.Set(nameof(testrek.rekbatRespEgor), SceneBuilder.ToValue(new SceneRef(egor)));
        t.Set(nameof(testrek.rekRespProhor), SceneBuilder.ToValue(new SceneRef(prohor)));
        t.Set(nameof(testrek.rekRespOleg), SceneBuilder.ToValue(new SceneRef(oleg)));
    }

    /// <summary>
    /// Finds a component description of the HUD root for the Wire methods, which then set fields on
    /// it. The type is compared with the component's simple class name, hence the nameof arguments.
    /// </summary>
    private static ComponentDescription? RootComponent(SceneBuilder b, string type)
    {
        foreach (var o in b.Build().Objects)
        {
            // The match is on the object's own name, not its path, so another object called "HUD"
            // would be searched as well. The first component of the wanted type wins, and null
            // means that none was found.
            if (o.Name != "HUD") continue;
            foreach (var c in o.Components) if (c.Type == type) return c;
        }
        return null;
    }

    // ---------------------------------------------------------------- play view

    private static void AddMovePad(ObjectBuilder hud)
    {
        var pad = Rect(hud, "MovePad", BottomLeft, new Vector2(24f, 24f), new Vector2(340f, 300f)).TouchOnly();
        // JoyPanel sits on the whole 340x300 area; the ring, knob and hint inside it are faint
        // decorations, much smaller than the area itself.
        pad.With<JoyPanel>();
        Rect(pad, "Ring", Center, Vector2.Zero, new Vector2(170f, 170f)).Dot(new Color(1f, 1f, 1f, 0.07f));
        Rect(pad, "Knob", Center, Vector2.Zero, new Vector2(70f, 70f)).Dot(new Color(1f, 1f, 1f, 0.12f));
        Label(pad, "Hint", "MOVE", 16f, Bottom, new Vector2(0f, 18f), new Vector2(200f, 24f), UiTextAlign.Center, new Color(1f, 1f, 1f, 0.3f));
    }

    /// <summary>
    /// A light red tint over the whole screen with four stronger bands as its edge. The menu
    /// component holds only the parent's path, so the bands are children of it.
    /// </summary>
    private static void AddLowHealth(ObjectBuilder hud)
    {
        var low = Fill(hud, "LowHealth").Inactive().Panel(new Color(0.55f, 0f, 0f, 0.14f), radius: 0f, blocks: false);
        var edge = new Color(0.6f, 0.02f, 0.02f, 0.3f);
        Span(low, "Top", new Vector2(0f, 0.88f), new Vector2(1f, 1f)).Panel(edge, 0f, blocks: false);
        Span(low, "Bottom", new Vector2(0f, 0f), new Vector2(1f, 0.12f)).Panel(edge, 0f, blocks: false);
        // The side bands run from 0.12 to 0.88, exactly between the bottom and top bands. Were
        // they full height, the translucent colours would add up and darken the corners. On the
        // 1280x720 reference screen the sides are 89.6 units wide and the top and bottom 86.4
        // high.
        Span(low, "Left", new Vector2(0f, 0.12f), new Vector2(0.07f, 0.88f)).Panel(edge, 0f, blocks: false);
        Span(low, "Right", new Vector2(0.93f, 0.12f), new Vector2(1f, 0.88f)).Panel(edge, 0f, blocks: false);
    }

    private static void AddVitals(ObjectBuilder hud)
    {
        // The height holds four rows: 12 units above, then 3 * 40 + 36 = 156, which leaves 8
        // below. A fifth row would end at 208 and needs a taller box.
        var box = Rect(hud, "Vitals", TopLeft, new Vector2(20f, -20f), new Vector2(310f, 176f)).Panel(PanelColor, blocks: false);
        VitalRow(box, "Health", "Health", "+", new Color(0.9f, 0.28f, 0.26f), 0, VitalBar.Health);
        VitalRow(box, "Food", "Food", "F", new Color(0.93f, 0.6f, 0.22f), 1, VitalBar.Food);
        VitalRow(box, "Water", "Water", "W", new Color(0.35f, 0.65f, 0.95f), 2, VitalBar.Water);
        VitalRow(box, "Stamina", "Stamina", "S", new Color(0.5f, 0.82f, 0.42f), 3, VitalBar.Stamina);
    }

    /// <summary>
    /// The row sets the place and vital picks the value shown; they are equal for the four rows
    /// here but independent. The name becomes part of the path of the "Value" label. Row 2 starts
    /// at -12 - 80 = -92.
    /// </summary>
    private static void VitalRow(ObjectBuilder box, string name, string caption, string mark, Color color, int row, int vital)
    {
        var r = Rect(box, name, TopLeft, new Vector2(12f, -12f - row * 40f), new Vector2(286f, 36f));
        Icon(r, "Icon", color, mark, Left, new Vector2(0f, 0f), 30f);
        Label(r, "Caption", caption, 19f, TopLeft, new Vector2(40f, 0f), new Vector2(120f, 20f), UiTextAlign.Left, DimText);
        // The back has the same place and size as the bar and is added first, so it shows through
        // where the bar is not filled.
        Rect(r, "BarBack", BottomLeft, new Vector2(40f, 3f), new Vector2(190f, 9f)).Panel(new Color(1f, 1f, 1f, 0.12f), 4f, blocks: false);
        // The image and VitalBar must share this object, since VitalBar looks for its image on its
        // own object. The fill starts at 1 and is replaced on the first frame the bar runs.
        Rect(r, "Bar", BottomLeft, new Vector2(40f, 3f), new Vector2(190f, 9f))
            .With<UiImage>(i => { i.color = color; i.fillMethod = UiFillMethod.Horizontal; i.fillAmount = 1f; })
            .With<VitalBar>(v => v.vital = vital);
        Label(r, "Value", "0", 26f, Right, new Vector2(0f, 0f), new Vector2(60f, 36f), UiTextAlign.Right);
    }

    private static void AddDay(ObjectBuilder hud)
    {
        var day = Rect(hud, "Day", Top, new Vector2(0f, -20f), new Vector2(150f, 66f)).Panel(PanelColor, blocks: false);
        Label(day, "Caption", "DAY", 16f, Top, new Vector2(0f, -6f), new Vector2(150f, 18f), UiTextAlign.Center, Accent);
        // DayValuePath ends at this label, so its name and the box's name are part of that path.
        Label(day, "Value", "1", 34f, Bottom, new Vector2(0f, 6f), new Vector2(150f, 38f));
    }

    private static void AddWarnings(ObjectBuilder hud)
    {
        // In the message line's places: the message line moves a shown warning to the first free place.
        var w = Rect(hud, "Warnings", Center, MessagesAt, MessagesSize, pivot: Top).OverPanels();
        // Slots 0 to 2 keep the order health, food, water, the same order in which AddMessages
        // lists the warnings. The third ends at 2 * 44 + 38 = 126 of the box's 140 units.
        Warning(w, "NeedHealth", "You are badly hurt - use a medkit", 0);
        Warning(w, "NeedFood", "You are starving - eat something", 1);
        Warning(w, "NeedWater", "You are thirsty - drink water", 2);
    }

    private static void Warning(ObjectBuilder parent, string name, string text, int slot)
    {
        // Rows are 44 units apart and 38 high, which leaves a gap of 6. Spacing and height equal
        // those of the message lines, so a warning fits any of their places; change them together.
        var o = Rect(parent, name, Top, new Vector2(0f, -slot * 44f), new Vector2(MessagesSize.X, 38f)).Inactive()
            .Panel(new Color(0.45f, 0.1f, 0.06f, 0.82f), 10f, blocks: false, border: 1.5f, borderColor: Accent.WithAlpha(0.8f));
        o.Text(text, 20f, UiTextAlign.Center, new Color(1f, 0.86f, 0.7f));
    }

    private static void AddCrosshair(ObjectBuilder hud)
    {
        // Both dots are centred on the same point, and only the plain one starts active. The
        // component gets both, plain as image0 and the larger amber one as image1.
        var c = Rect(hud, "Crosshair", Center, Vector2.Zero, new Vector2(24f, 24f));
        var plain = Rect(c, "Plain", Center, Vector2.Zero, new Vector2(6f, 6f)).Dot(new Color(1f, 1f, 1f, 0.85f));
        var use = Rect(c, "Use", Center, Vector2.Zero, new Vector2(18f, 18f)).Inactive().Dot(Accent);
        Rect(use, "Hole", Center, Vector2.Zero, new Vector2(8f, 8f)).Dot(new Color(1f, 1f, 1f, 0.95f));
        c.Add<point>().Set(nameof(point.image0), plain).Set(nameof(point.image1), use);
    }

    private static void AddInfo(ObjectBuilder hud)
    {
        // Above the crosshair: the prompt and the message line are below it.
        var info = Rect(hud, "Info", Center, new Vector2(0f, 56f), new Vector2(260f, 40f));
        // The captions fill one and the same box, so they would lie on top of each other if more
        // than one were active. Each starts inactive, and InfoPath(i) names the one for
        // InfoCaptions[i].
        for (var i = 0; i < InfoCaptions.Length; i++)
        {
            Fill(info, "Info" + i).Inactive().Panel(PanelColor, 10f, blocks: false)
                .Text(InfoCaptions[i], 21f, UiTextAlign.Center, TextColor);
        }
    }

    /// <summary>
    /// The player is the target of most of the calls here, while the pause button calls the menu on
    /// the HUD root. Each call names a component and method as text, so renaming such a method
    /// means changing the string too.
    /// </summary>
    private static void AddControls(ObjectBuilder hud, ObjectBuilder player)
    {
        var controls = Fill(hud, "Controls");
        var round = new Vector2(96f, 96f);
        HoldButton(controls, "Jump", "JUMP", BottomRight, new Vector2(-40f, 40f), round, "jump",
            [SceneBuilder.Call(player, "Player.jump")], [], 20f).TouchOnly();
        // Run has no press or release calls; RunBut sits on the button's own object instead. Jump,
        // in contrast, calls the player directly on press.
        HoldButton(controls, "Run", "RUN", BottomRight, new Vector2(-150f, 40f), round, "run", [], []).TouchOnly().With<RunBut>();
        // Take and Drop start hidden, and their paths are public constants. They are stacked
        // without overlap: Drop covers 186 to 242 units above the bottom edge, Take starts at 250.
        Button(controls, "Take", "Take", BottomRight, new Vector2(-40f, 250f), new Vector2(150f, 56f), "take",
            AccentDark, 22f, SceneBuilder.Call(player, "playerlife.Podbor")).Inactive();
        Button(controls, "Drop", "Drop", BottomRight, new Vector2(-40f, 186f), new Vector2(150f, 56f), "drop",
            ButtonColor, 22f, SceneBuilder.Call(player, "playerlife.PodborOFF")).Inactive();
        // The top row is laid out from the right edge with gaps of 10: Pause covers 20 to 86,
        // Torch 96 to 196, and the backpack button starts at 206. Widening one means moving those
        // to its left.
        Button(controls, "Torch", "Torch", TopRight, new Vector2(-96f, -20f), new Vector2(100f, 56f), "torch",
            ButtonColor, 20f, SceneBuilder.Call(player, "inventory.fanaricon"));
        Button(controls, "Bag", "Backpack", TopRight, new Vector2(-206f, -20f), new Vector2(130f, 56f), "backpack",
            ButtonColor, 20f, SceneBuilder.Call(player, "inventory.rukzakon"));
        Button(controls, "Pause", "II", TopRight, new Vector2(-20f, -20f), new Vector2(66f, 56f), "pause",
            ButtonColor, 24f, SceneBuilder.Call(hud, "menukontroller.menuact"));
    }

    // ---------------------------------------------------------------- panels

    private static void AddBackpack(ObjectBuilder hud, ObjectBuilder player)
    {
        // The shade is not the window's parent, so showing or hiding the backpack takes both
        // objects. It keeps the default of blocking pointers, which stops touches from reaching
        // the play controls underneath.
        Fill(hud, "BackpackShade").Inactive().Panel(ShadeColor, 0f, freesCursor: true);
        var win = Rect(hud, "Backpack", Center, Vector2.Zero, new Vector2(860f, 520f)).Inactive()
            .Panel(WindowColor, 16f, freesCursor: true, border: 2f);
        Label(win, "Title", "Backpack", 34f, TopLeft, new Vector2(30f, -20f), new Vector2(400f, 44f), UiTextAlign.Left, Accent);
        // Shares the "backpack" action with the button that opens the window, so the same key
        // serves both: that one calls rukzakon, this one rukzakoff.
        Button(win, "Close", "Close", TopRight, new Vector2(-20f, -20f), new Vector2(120f, 48f), "backpack",
            ButtonColor, 22f, SceneBuilder.Call(player, "inventory.rukzakoff"));

        var slots = Rect(win, "Slots", TopLeft, new Vector2(30f, -84f), new Vector2(800f, 306f));
        // Fills a grid of three columns row by row. Slot 5 (Boards) gets column 2 and row 1, so it
        // stands at (540, -104). Nine slots end at 796 by 302 units inside the 800x306 box; a
        // tenth would begin a fourth row below it.
        for (var i = 0; i < Supplies.Length; i++)
        {
            var s = Supplies[i];
            var col = i % 3;
            var row = i / 3;
            var slot = Rect(slots, s.Name, TopLeft, new Vector2(col * 270f, -row * 104f), new Vector2(256f, 94f)).Panel(SlotColor, 12f, blocks: false);
            // The icon is looked up by index alone. SupplyShapes needs an entry for each supply in
            // the same order: a missing one throws while the HUD is built, a swapped one shows the
            // wrong picture.
            SupplyIcon(slot, i, Left, new Vector2(14f, 0f), 56f);
            Label(slot, "Caption", s.Caption, 20f, TopLeft, new Vector2(78f, -14f), new Vector2(170f, 24f), UiTextAlign.Left, DimText);
            // CounterPath(i) leads to this label through the slot's supply name, so that name has
            // to be unique within Supplies.
            Label(slot, "Count", "0", 36f, BottomLeft, new Vector2(78f, 10f), new Vector2(150f, 42f), UiTextAlign.Left);
        }

        var actions = Rect(win, "Actions", Bottom, new Vector2(0f, 26f), new Vector2(800f, 90f));
        ActionButton(actions, "Eat", "Eat", 0, "eat", player, "inventory.foodact");
        ActionButton(actions, "Drink", "Drink", 1, "drink", player, "inventory.wateract");
        ActionButton(actions, "Heal", "Use medkit", 2, "heal", player, "inventory.medkitact");
        ActionButton(actions, "Refuel", "Refuel", 3, "refuel", player, "inventory.FueleZapravca");
        ActionButton(actions, "LoadShells", "Load shell", 4, "loadShells", player, "inventory.ammoact");
        ActionButton(actions, "LoadRounds", "Load round", 5, "loadRounds", player, "inventory.AKammoact");
    }

    /// <summary>
    /// Read by the button's index: 0 (Eat) shows Q and 5 (Load round) shows Y. Reordering the
    /// buttons means reordering this list, and an index past its end throws while the HUD is built.
    /// </summary>
    private static readonly string[] ActionKeys = ["Q", "X", "H", "G", "T", "Y"];

    private static void ActionButton(ObjectBuilder parent, string name, string caption, int index, string action, ObjectBuilder player, string call)
    {
        // Buttons are 124 wide and 134 apart, so index 3 starts at 402, and index 5 ends at 670 +
        // 124 = 794 of the row's 800 units.
        var x = index * 134f;
        Button(parent, name, caption, TopLeft, new Vector2(x, 0f), new Vector2(124f, 56f), action, AccentDark, 19f,
            SceneBuilder.Call(player, call));
        // The key's letter is a label beside the button in the tree, not inside it. It starts 60
        // units down, 4 below the button's 56, and ends at 82 of the row's 90.
        Label(parent, name + "Key", ActionKeys[index], 15f, TopLeft, new Vector2(x, -60f), new Vector2(124f, 22f), UiTextAlign.Center, DimText);
    }

    private static void AddPauseMenu(ObjectBuilder hud, ObjectBuilder menu)
    {
        // The window is a child of the shade, so the single path PauseMenuPath covers both.
        var pause = Fill(hud, "PauseMenu").Inactive().Panel(ShadeColor, 0f, freesCursor: true);
        var win = Rect(pause, "Window", Center, Vector2.Zero, new Vector2(420f, 420f)).Panel(WindowColor, 16f, border: 2f);
        Label(win, "Title", "Paused", 40f, Top, new Vector2(0f, -26f), new Vector2(380f, 50f), UiTextAlign.Center, Accent);
        var size = new Vector2(320f, 58f);
        // The empty action means that no key presses this button; the same holds for the other
        // three. They are 70 units apart and 58 high, so the last ends at 372 of the window's 420.
        Button(win, "Resume", "Resume", Top, new Vector2(0f, -104f), size, "", AccentDark, 24f, SceneBuilder.Call(menu, "menukontroller.menuoff"));
        Button(win, "SettingsButton", "Settings", Top, new Vector2(0f, -174f), size, "", ButtonColor, 24f, SceneBuilder.Call(menu, "menukontroller.SetapgameOn"));
        Button(win, "Restart", "Restart", Top, new Vector2(0f, -244f), size, "", ButtonColor, 24f, SceneBuilder.Call(menu, "menukontroller.restart"));
        Button(win, "MainMenu", "Main menu", Top, new Vector2(0f, -314f), size, "", ButtonColor, 24f, SceneBuilder.Call(menu, "menukontroller.vmenu"));
    }

    /// <summary>
    /// The settings screen; the pause menu and the main menu show the same one. Four pages (game, controls, display,
    /// sound) chosen by tabs; every row shows its current value. The rows are children of the window whichever page
    /// they are on, so each keeps one path. Settings of the saved keys are written to the store; the others are
    /// settings of our own, in the settings file (<see cref="Options"/>).
    /// </summary>
    internal static ObjectBuilder SettingsWindow(ObjectBuilder parent, string name, ObjectBuilder quality, ObjectBuilder? sensitivity,
        ObjectBuilder? player, CallValue close)
    {
        // The shade is more than a background: it carries the settingsPages component added at the
        // end, so the tab, store and key-binding calls all target it.
        var shade = Fill(parent, name).Inactive().Panel(ShadeColor, 0f, freesCursor: true);
        var win = Rect(shade, "Window", Center, Vector2.Zero, new Vector2(660f, 620f)).Panel(WindowColor, 16f, border: 2f);
        Label(win, "Title", "Settings", 36f, Top, new Vector2(0f, -16f), new Vector2(600f, 44f), UiTextAlign.Center, Accent);
        string[] tabs = ["Game", "Controls", "Display", "Sound"];
        var marks = new SceneRef[tabs.Length];
        for (var i = 0; i < tabs.Length; i++)
        {
            // The tab's index is the page number handed to settingsPages.Page, and the same number
            // is the page argument of Next below. Reordering the tabs therefore means renumbering
            // the rows. The fourth tab ends at 30 + 456 + 142 = 628 of the window's 660 units.
            var tab = Button(win, "Tab" + tabs[i], tabs[i], TopLeft, new Vector2(30f + i * 152f, -66f), new Vector2(142f, 46f), "", ButtonColor, 21f,
                SceneBuilder.Call(shade, "settingsPages.Page", i));
            marks[i] = Fill(tab, "Selected").Panel(Accent.WithAlpha(0.16f), Radius, blocks: false, border: 3f, borderColor: Accent).Ref();
        }
        // rows and pageOf run in parallel: entry k of one is the row, entry k of the other its
        // page. Only Next adds to them, which keeps their lengths equal.
        var rows = new List<SceneRef>();
        var pageOf = new List<int>();
        var store = shade;
        // Counts the rows already placed on each page, so each page fills from the top
        // independently of the order in which the rows are declared.
        var slot = new int[tabs.Length];
        // Registers a row and returns its "Choices" box, where the controls go. The first row of a
        // page stands at -130 and the second at -194, so first rows of different pages share a
        // place. Row names must be unique across pages, because the rows are children of one
        // window. Six rows fit: the sixth ends at 506 units down and the Back button starts at
        // 544, which a seventh row, ending at 570, would overlap.
        ObjectBuilder Next(string rowName, string caption, int page)
        {
            rows.Add(new SceneRef(win.Path + "/" + rowName));
            pageOf.Add(page);
            return Row(win, rowName, caption, -130f - slot[page]++ * 64f);
        }

        // Game.
        var quality3 = Next("Quality", "Graphics", 0);
        // The call and the marked value are separate arguments. The button runs SetQuality1, and
        // its frame appears while the stored "QSettings" holds 0. The three values are 0, 2 and 5,
        // not the button's index, so they have to match what SetQ stores.
        Choice(quality3, "Low", 0, 3, SceneBuilder.Call(quality, "SetQ.SetQuality1"), "QSettings", 0);
        Choice(quality3, "Medium", 1, 3, SceneBuilder.Call(quality, "SetQ.SetQuality2"), "QSettings", 2);
        Choice(quality3, "High", 2, 3, SceneBuilder.Call(quality, "SetQ.SetQuality3"), "QSettings", 5);
        var grass = Next("Grass", "Grass", 0);
        Choice(grass, "On", 0, 2, SceneBuilder.Call(quality, "SetQ.SetGrassOn"), "grass", 1);
        Choice(grass, "Off", 1, 2, SceneBuilder.Call(quality, "SetQ.SetGrassOFF"), "grass", 0);
        // The view distance is the character's; where there is none (the main menu) the choice is stored for the next game.
        var view = Next("ViewDistance", "View distance", 0);
        // With a player, the method name is made from the number: 25 calls "Player.klip25". A new
        // distance therefore needs a method of that name as well as a button. Without a player,
        // the same number is stored under "Klipp", the key the frames are compared with.
        CallValue Klip(int m) => player != null ? SceneBuilder.Call(player, "Player.klip" + m) : SceneBuilder.Call(store, "settingsPages.Store", "Klipp", m);
        Choice(view, "25 m", 0, 3, Klip(25), "Klipp", 25);
        Choice(view, "50 m", 1, 3, Klip(50), "Klipp", 50);
        Choice(view, "100 m", 2, 3, Klip(100), "Klipp", 100);
        // Night mode is read when the scene loads: the torch and the base lamps follow it from the next start.
        var night = Next("NightMode", "Night mode", 0);
        // With a player, the call goes to the fixed path of the night-mode object, not to a
        // builder, so a scene with a player needs that object at NightModePath. Without one, 1 or
        // 0 is stored directly.
        CallValue Night(int on) => player != null ? new CallValue(NightModePath, on == 1 ? "nightmere.nighton" : "nightmere.nightoff", [])
            : SceneBuilder.Call(store, "settingsPages.Store", "nightmere", on);
        Choice(night, "On", 0, 2, Night(1), "nightmere", 1);
        Choice(night, "Off", 1, 2, Night(0), "nightmere", 0);
        // Where no sensitivity target is given the row is left out, and the field of view takes
        // its place at -386 instead of moving to -450. SensitivityValue leads to a label only when
        // this row exists.
        if (sensitivity != null)
        {
            var sens = Next("Sensitivity", "Look speed", 0);
            Button(sens, "Less", "-", Left, new Vector2(0f, 0f), new Vector2(70f, 52f), "", ButtonColor, 28f, SceneBuilder.Call(sensitivity, "menukontroller.sensmin"));
            // This is the label the menu component gets as SensText; the path SensitivityValue is
            // made of the names Window, Sensitivity, Choices and Value.
            Label(sens, "Value", "0.2", 24f, Left, new Vector2(80f, 0f), new Vector2(180f, 52f));
            Button(sens, "More", "+", Left, new Vector2(270f, 0f), new Vector2(70f, 52f), "", ButtonColor, 28f, SceneBuilder.Call(sensitivity, "menukontroller.sensplus"));
        }
        OptionRow(Next("FieldOfView", Options.Fov.Caption, 0), Options.Fov);

        // Controls.
        OptionRow(Next("LookSideways", "Look sideways", 1), Options.SensX);
        OptionRow(Next("LookUpDown", "Look up and down", 1), Options.SensY);
        OptionRow(Next("InvertY", Options.InvertY.Caption, 1), Options.InvertY);
        OptionRow(Next("HeadBob", Options.HeadBob.Caption, 1), Options.HeadBob);
        var keys = Next("Keys", "Keys and gamepad", 1);
        Button(keys, "Open", "Show and change keys", Left, Vector2.Zero, new Vector2(350f, 52f), "", ButtonColor, 20f, SceneBuilder.Call(store, "settingsPages.KeyBindings"));
        var ads = Next("Adverts", "Personalised adverts", 1);
        // The path is built from the parent of this settings window, so a scene showing the
        // settings must have its consent object directly under that same parent.
        Button(ads, "Change", "Change my answer", Left, Vector2.Zero, new Vector2(350f, 52f), "", ButtonColor, 20f,
            new CallValue(parent.Path + "/" + AdsContent.ConsentName, "PersonalizeQuestionsAds.CleareUserAnswer", []));

        // Display and sound: rows of settings of our own.
        (string Row, Option Option, int Page)[] ours =
        [
            ("WindowMode", Options.WindowMode, 2), ("Resolution", Options.RenderScale, 2), ("FrameCap", Options.FrameCap, 2),
            ("Vsync", Options.Vsync, 2), ("InterfaceSize", Options.UiScale, 2), ("PauseUnfocused", Options.PauseUnfocused, 2),
            ("Master", Options.MasterVolume, 3), ("Effects", Options.EffectsVolume, 3), ("Voices", Options.VoiceVolume, 3),
            ("Ambience", Options.AmbienceVolume, 3), ("Captions", Options.Captions, 3), ("CaptionSize", Options.CaptionSize, 3),
        ];
        // The row name goes into the path while the caption comes from the option, so a caption
        // can change without moving a path. Rows are placed in the order of the list, within their
        // page.
        foreach (var (row, option, page) in ours) OptionRow(Next(row, option.Caption, page), option);

        // Tied to the "pause" action, so the pause key presses it too. The caller supplies what
        // closing means; the HUD passes menukontroller.SetapgameOf.
        Button(win, "Back", "Back", Bottom, new Vector2(0f, 22f), new Vector2(240f, 54f), "pause", AccentDark, 24f, close);
        // Added last because ToArray takes the lists as they are now: a row made by Next after
        // this point would be drawn but unknown to the pages.
        shade.Add<settingsPages>()
            .Set(nameof(settingsPages.pages), rows.ToArray())
            .Set(nameof(settingsPages.pageOf), pageOf.ToArray())
            .Set(nameof(settingsPages.marks), marks);
        return shade;
    }

    /// <summary>A row of a setting of our own: the previous and next arrows round its current value.</summary>
    private static void OptionRow(ObjectBuilder choices, Option option)
    {
        // Both arrows call the optionRow component on the choices box itself, added at the end of
        // this method, so rows need no handlers of their own.
        Button(choices, "Previous", "<", Left, Vector2.Zero, new Vector2(70f, 52f), "", ButtonColor, 28f, SceneBuilder.Call(choices, "optionRow.Previous"));
        Label(choices, "Value", option.Label, 23f, Center, Vector2.Zero, new Vector2(200f, 52f));
        Button(choices, "Next", ">", Right, Vector2.Zero, new Vector2(70f, 52f), "", ButtonColor, 28f, SceneBuilder.Call(choices, "optionRow.Next"));
        // The component gets the option's key rather than the option object, since scene data
        // holds plain values. The label reference repeats the name "Value" given two statements
        // above.
        choices.Add<optionRow>().Set(nameof(optionRow.key), option.Key).Set(nameof(optionRow.value), new SceneRef(choices.Path + "/Value@" + nameof(UiLabel)));
    }

    /// <summary>
    /// Returns the inner box, not the row. The caption takes the left 190 of 560 units and the box
    /// the right 350, which leaves 20 between them. Choice computes its widths from that same 350.
    /// </summary>
    private static ObjectBuilder Row(ObjectBuilder win, string name, string caption, float y)
    {
        var row = Rect(win, name, TopLeft, new Vector2(40f, y), new Vector2(560f, 56f));
        Label(row, "Caption", caption, 22f, Left, Vector2.Zero, new Vector2(190f, 52f), UiTextAlign.Left, DimText);
        return Rect(row, "Choices", Right, Vector2.Zero, new Vector2(350f, 56f));
    }

    /// <summary>One choice of a settings row; an accent frame marks it while the stored <paramref name="key"/> holds <paramref name="value"/>.</summary>
    private static void Choice(ObjectBuilder choices, string caption, int index, int count, CallValue call, string key, int value)
    {
        // Shares the 350 units of the choices box among the buttons, with gaps of 10. Three
        // choices are (350 - 20) / 3 = 110 wide and start at 0, 120 and 240; two are 170 wide and
        // start at 0 and 180. The count must be at least 1 and equal the number of choices in the
        // row.
        var w = (350f - (count - 1) * 10f) / count;
        // The object's name is the caption without spaces, so "25 m" becomes "25m". Two choices in
        // one row must not have the same caption.
        var b = Button(choices, caption.Replace(" ", ""), caption, Left, new Vector2(index * (w + 10f), 0f), new Vector2(w, 52f), "", ButtonColor, 21f, call);
        // The frame fills the button with the same corner radius and does not block pointers, so
        // clicks still reach the button below it.
        var mark = Fill(b, "Selected").Panel(Accent.WithAlpha(0.16f), Radius, blocks: false, border: 3f, borderColor: Accent);
        b.Add<settingChoice>().Set("key", key).Set("value", value).Set("mark", mark);
    }

    private static void AddSettings(ObjectBuilder hud, ObjectBuilder menu, ObjectBuilder player) =>
        SettingsWindow(hud, "Settings", hud, menu, player, SceneBuilder.Call(menu, "menukontroller.SetapgameOf"));

    private static void AddDeathPanel(ObjectBuilder hud, ObjectBuilder menu)
    {
        var death = Fill(hud, "DeathPanel").Inactive().Panel(new Color(0.12f, 0f, 0f, 0.72f), 0f, freesCursor: true);
        // High on the screen: the message line and the warnings below the crosshair draw over the panels.
        var win = Rect(death, "Window", Top, new Vector2(0f, -24f), new Vector2(560f, 452f)).Panel(WindowColor, 16f, border: 2f, borderColor: new Color(0.8f, 0.2f, 0.15f, 0.7f));
        Label(win, "Title", "You died", 48f, Top, new Vector2(0f, -26f), new Vector2(520f, 60f), UiTextAlign.Center, new Color(0.95f, 0.35f, 0.28f));
        Label(win, "Text", "Your body is gone. What you carried can still be saved.", 20f, Top, new Vector2(0f, -92f), new Vector2(500f, 30f), UiTextAlign.Center, DimText);
        var size = new Vector2(460f, 60f);
        // The next button starts 90 units lower, although this one is only 60 high: the gap from
        // 206 to 236 holds the "Reason" line at 208, which is 22 high.
        Button(win, "ForBatteries", "Respawn for 10 batteries", Top, new Vector2(0f, -146f), size, "", AccentDark, 23f,
            SceneBuilder.Call(menu, "menukontroller.RespZabatareiki"));
        Button(win, "LoseAll", "Respawn and lose all supplies", Top, new Vector2(0f, -236f), size, "", Danger, 23f,
            SceneBuilder.Call(menu, "menukontroller.RespZaPoteruVsego"));
        // The advert-funded choices show while an advert is ready (testrek on the root).
        AdsContent.AdvertButton(win, "ForAdvert", "Respawn after an advert", Top, new Vector2(0f, -306f), size, 23f,
            SceneBuilder.Call(menu, "menukontroller.RespZaReclamu")).Inactive();
        AdsContent.AdvertButton(win, "BatteriesForAdvert", "5 batteries for an advert", Top, new Vector2(0f, -372f), size, 23f,
            SceneBuilder.Call(menu, "menukontroller.BatareikiZaReclamu")).Inactive();
        Label(win, "Reason", "", 17f, Top, new Vector2(0f, -208f), new Vector2(500f, 22f), UiTextAlign.Center, new Color(0.95f, 0.55f, 0.45f)).Inactive();
        // Stands in the window's top right corner, outside the centred column of buttons.
        Label(win, "Batteries", "Batteries: 0", 20f, TopRight, new Vector2(-20f, -16f), new Vector2(200f, 26f), UiTextAlign.Right, TextColor);
        // The references below are built from the fixed HUD path and the button names above, so
        // the names have to match letter for letter.
        var w = DeathPanelPath + "/Window/";
        // ForBatteries is passed twice: alone, together with the reason line, and again in the
        // list of the panel's four respawn and battery buttons.
        death.Add<deathPanelInfo>()
            .Set(nameof(deathPanelInfo.batteries), new SceneRef(w + "Batteries@" + nameof(UiLabel)))
            .Set(nameof(deathPanelInfo.forBatteries), new SceneRef(w + "ForBatteries@" + nameof(UiButton)))
            .Set(nameof(deathPanelInfo.reason), new SceneRef(w + "Reason@" + nameof(UiLabel)))
            .Set(nameof(deathPanelInfo.buttons), new[]
            {
                new SceneRef(w + "ForBatteries@" + nameof(UiButton)), new SceneRef(w + "LoseAll@" + nameof(UiButton)),
                new SceneRef(w + "ForAdvert@" + nameof(UiButton)), new SceneRef(w + "BatteriesForAdvert@" + nameof(UiButton)),
            });
    }

    private static void AddLoading(ObjectBuilder hud)
    {
        // Fully opaque, and drawn with the open panels, so a menu left open does not show through
        // it. It also blocks pointers by default.
        var loading = Fill(hud, "Loading").Inactive().Panel(new Color(0.03f, 0.035f, 0.04f, 1f), 0f).OverPanels();
        Label(loading, "Text", "Loading...", 40f, Center, Vector2.Zero, new Vector2(600f, 60f), UiTextAlign.Center, Accent);
        Label(loading, "Tip", "Eat and drink before night falls.", 22f, Bottom, new Vector2(0f, 60f), new Vector2(900f, 30f), UiTextAlign.Center, DimText);
    }
}

/// <summary>A HUD bar showing one vital (health, food, water or stamina) as a fraction of <see cref="max"/>.</summary>
public sealed class VitalBar : Component, IFrame
{
    /// <summary>
    /// The values VitalRow passes in as vital. Frame picks its source by them.
    /// </summary>
    public const int Health = 0, Food = 1, Water = 2, Stamina = 3;

    public int vital;
    /// <summary>
    /// VitalRow does not set it, so the four vitals share a scale of 0 to 100. A vital with another
    /// range needs its own max, or its bar stops at full too early.
    /// </summary>
    public float max = 100f;

    private UiImage? _image;

    /// <summary>
    /// Looked up once and kept, so Frame need not search for it each time. Without an image on the
    /// same object the field stays null and Frame does nothing.
    /// </summary>
    protected override void Alive() => _image = GetComponent<UiImage>();

    public void Frame()
    {
        // Written as a negated comparison so that NaN is turned away along with zero and negative
        // values; "max <= 0" would let NaN through to the division. The bar then keeps its last
        // fill.
        if (_image == null || !(max > 0f)) return;
        // The sources are static, so the bar needs no reference to the player. Stamina is the
        // fallback arm: any number other than 0, 1 or 2 shows it.
        var value = vital switch
        {
            Health => playerlife.playerhp,
            Food => playerlife.food,
            Water => playerlife.water,
            _ => Player.Vinoslivost,
        };
        // With max at 100, a value of 45 fills 0.45 of the bar, 130 gives 1 and -5 gives 0.
        _image.fillAmount = Math.Clamp(value / max, 0f, 1f);
    }
}

/// <summary>
/// Small helpers for screen controls in scene data, and the one look every screen shares: dark translucent rounded
/// panels, off-white text, a warm amber accent. Positions and sizes are reference units (1280x720, y up).
/// </summary>
internal static class UiKit
{
    /// <summary>
    /// The fourth number is the opacity. Play-view boxes use this lighter one, windows the denser
    /// WindowColor at 0.92, which keeps their text readable over the scene.
    /// </summary>
    public static readonly Color PanelColor = new(0.06f, 0.065f, 0.075f, 0.78f);
    public static readonly Color WindowColor = new(0.07f, 0.075f, 0.085f, 0.92f);
    public static readonly Color ShadeColor = new(0f, 0f, 0f, 0.5f);
    public static readonly Color SlotColor = new(1f, 1f, 1f, 0.06f);
    public static readonly Color TextColor = new(0.95f, 0.93f, 0.88f);
    public static readonly Color DimText = new(0.72f, 0.7f, 0.66f);
    public static readonly Color Accent = new(0.96f, 0.64f, 0.24f);
    public static readonly Color AccentDark = new(0.55f, 0.33f, 0.1f, 0.95f);
    public static readonly Color ButtonColor = new(0.18f, 0.19f, 0.21f, 0.92f);
    public static readonly Color Danger = new(0.7f, 0.16f, 0.12f, 0.92f);

    /// <summary>
    /// The default of Panel, hence the corner radius of buttons. The selection frames pass it
    /// explicitly to follow the corners of the button or tab they surround.
    /// </summary>
    public const float Radius = 12f;

    /// <summary>
    /// Fractions of a box, from (0, 0) at the bottom left to (1, 1) at the top right. Since y
    /// points up, moving down from a top anchor takes a negative y: TopRight with (-20, -20) lies
    /// 20 units inside the corner.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>A control anchored at one point of its parent; its pivot is the same point of itself unless given.</summary>
    public static ObjectBuilder Rect(ObjectBuilder parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = parent.Child(name);
        // Using the anchor as pivot makes the position a distance between matching edges:
        // BottomRight at (-40, 40) leaves 40 units on both sides whatever the size. The message
        // box overrides this with a Top pivot on a Center anchor, so it hangs down from its point
        // instead of being centred on it.
        var p = pivot ?? anchor;
        o.With<UiRect>(r =>
        {
            // Both anchors are the same point, so the control keeps its given size when the
            // parent's size changes; only Fill and Span stretch.
            r.anchorMin = anchor;
            r.anchorMax = anchor;
            r.pivot = p;
            r.anchoredPosition = position;
            r.sizeDelta = size;
        });
        return o;
    }

    /// <summary>A control filling its parent, less the margins.</summary>
    public static ObjectBuilder Fill(ObjectBuilder parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var o = parent.Child(name);
        // Margins go in the order left, bottom, right, top, and with none given the control covers
        // its parent exactly.
        o.With<UiRect>(r => r.Stretch(left, bottom, right, top));
        return o;
    }

    /// <summary>A control covering a span of its parent (anchor fractions), less the margins.</summary>
    public static ObjectBuilder Span(ObjectBuilder parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var o = parent.Child(name);
        o.With<UiRect>(r =>
        {
            r.anchorMin = anchorMin;
            r.anchorMax = anchorMax;
            // With zero size and offset the edges lie exactly on the two anchor fractions, so
            // neighbouring spans meet without a gap or overlap.
            r.sizeDelta = Vector2.Zero;
            r.anchoredPosition = Vector2.Zero;
        });
        return o;
    }

    /// <summary>
    /// Blocking pointers is the default, which suits windows and buttons; decoration laid over
    /// something clickable has to pass blocks: false. A border colour shows only with a border
    /// width above 0.
    /// </summary>
    public static ObjectBuilder Panel(this ObjectBuilder o, Color color, float radius = Radius, bool blocks = true,
        bool freesCursor = false, float border = 0f, Color? borderColor = null)
    {
        // A default argument must be a compile-time constant, which a Color is not, so null stands
        // for the half-transparent accent.
        var bc = borderColor ?? Accent.WithAlpha(0.5f);
        o.With<UiPanel>(p =>
        {
            p.color = color;
            p.cornerRadius = radius;
            p.blocksPointer = blocks;
            p.freesCursor = freesCursor;
            p.borderWidth = border;
            p.borderColor = bc;
        });
        return o;
    }

    /// <summary>A filled circle (an image drawn as a full radial fill).</summary>
    public static ObjectBuilder Dot(this ObjectBuilder o, Color color)
    {
        o.With<UiImage>(i => { i.color = color; i.fillMethod = UiFillMethod.Radial; i.fillAmount = 1f; });
        return o;
    }

    /// <summary>
    /// Puts the label on the object itself, so a panel and its text share one box. Label, by
    /// contrast, makes a child with a box of its own.
    /// </summary>
    public static ObjectBuilder Text(this ObjectBuilder o, string text, float size, UiTextAlign align = UiTextAlign.Center, Color? color = null)
    {
        var c = color ?? TextColor;
        o.With<UiLabel>(l => { l.text = text; l.fontSize = size; l.alignment = align; l.color = c; });
        return o;
    }

    /// <summary>A label in a box of its own.</summary>
    public static ObjectBuilder Label(ObjectBuilder parent, string name, string text, float size, Vector2 anchor, Vector2 position,
        Vector2 box, UiTextAlign align = UiTextAlign.Center, Color? color = null, Vector2? pivot = null) =>
        Rect(parent, name, anchor, position, box, pivot).Text(text, size, align, color);

    /// <summary>
    /// A rounded button with its caption. <paramref name="action"/> is the desktop key action that presses it
    /// (empty for none); <paramref name="clicks"/> run when it is clicked.
    /// </summary>
    public static ObjectBuilder Button(ObjectBuilder parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        string action, Color? color = null, float textSize = 24f, params CallValue[] clicks)
    {
        var o = Rect(parent, name, anchor, position, size).Panel(color ?? ButtonColor, border: 1.5f, borderColor: new Color(1f, 1f, 1f, 0.12f));
        var b = o.Add<UiButton>(ButtonLook).Set(nameof(UiButton.action), action);
        // Without calls, onClick is left untouched instead of being set to an empty list.
        if (clicks.Length > 0) b.Set(nameof(UiButton.onClick), clicks);
        o.Text(caption, textSize);
        return o;
    }

    /// <summary>A button whose calls run on press and release instead of click (held controls).</summary>
    public static ObjectBuilder HoldButton(ObjectBuilder parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        string action, CallValue[] press, CallValue[] release, float textSize = 22f)
    {
        var o = Rect(parent, name, anchor, position, size).Panel(ButtonColor, border: 1.5f, borderColor: new Color(1f, 1f, 1f, 0.12f));
        var b = o.Add<UiButton>(ButtonLook).Set(nameof(UiButton.action), action);
        // Press and release are independent, and an empty array leaves its field unset. Jump gives
        // only a press call, Run gives neither.
        if (press.Length > 0) b.Set(nameof(UiButton.onPress), press);
        if (release.Length > 0) b.Set(nameof(UiButton.onRelease), release);
        o.Text(caption, textSize);
        return o;
    }

    /// <summary>Slightly dim at rest, full brightness under the pointer, darker while held.</summary>
    public static void ButtonLook(UiButton b)
    {
        // Button and HoldButton both pass this method when they add the UiButton, so a change here
        // alters the buttons made by either.
        b.normalColor = new Color(0.88f, 0.88f, 0.88f);
        b.hoverColor = Color.White;
        b.pressedColor = new Color(0.65f, 0.62f, 0.58f);
    }

    /// <summary>A round icon: a coloured disc with a one- or two-letter mark.</summary>
    public static ObjectBuilder Icon(ObjectBuilder parent, string name, Color color, string mark, Vector2 anchor, Vector2 position, float size, Vector2? pivot = null)
    {
        var o = Rect(parent, name, anchor, position, new Vector2(size, size), pivot).Dot(color);
        // The letter is half the disc's size, so an icon of 30 has a mark of 15, and it scales
        // along when the size changes.
        Fill(o, "Mark").Text(mark, size * 0.5f, UiTextAlign.Center, new Color(0.08f, 0.08f, 0.08f, 0.9f));
        return o;
    }
}
