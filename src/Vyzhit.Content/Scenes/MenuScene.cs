/*
 * Describes the main menu as data and then animates it. Build fills a SceneBuilder with the
 * village backdrop, the menu and the advert screen, and returns the finished description. Buttons
 * hold their actions as text calls, most of them aimed at the "Menu" object, which receives its
 * components at the end of AddMenu. While the menu is shown, MainMenuPanels shows and hides the
 * new-game question, and MenuBackdrop swings the camera and keeps the fog on until it is removed.
 */
using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;
using static Vyzhit.Content.UiKit;

namespace Vyzhit.Content;

/// <summary>
/// The "menu" scene: the main menu over an evening view of an empty village (low sun, fog, a camp fire), with play,
/// continue, new game (asks first), settings, the story, the community link and exit.
/// </summary>
public static class MenuScene
{
    public const string Name = "menu";

    public static SceneDescription Build()
    {
        var b = new SceneBuilder(Name);
        AddBackdrop(b);
        AddMenu(b);
        AdsContent.AddAdvertScreen(b);
        return b.Build();
    }

    // ---------------------------------------------------------------- the view behind the menu

    private static void AddBackdrop(SceneBuilder b)
    {
        var light = b.Object("Evening").Euler(18f, -35f, 0f);
        light.With<Light>(l => { l.type = LightType.Directional; l.color = new Color(1f, 0.68f, 0.42f); l.intensity = 1.05f; });
        light.With<SkySettings>(s =>
        {
            s.top = new Color(0.16f, 0.2f, 0.36f);
            s.horizon = new Color(0.93f, 0.56f, 0.32f);
            s.ambient = new Color(0.3f, 0.26f, 0.3f);
        });

        var view = b.Object("View").At(0f, 1.7f, -10f).Euler(4f, 12f, 0f);
        view.With<CameraView>(c => c.fov = 60f);
        view.With<AudioListener>();
        view.With<MenuBackdrop>();

        // The box is 0.2 thick and lowered by 0.1, so its top lies exactly at y = 0, where houses,
        // trees and car stand. At 300 by 300 around z = 40, its far edge is 200 from the camera
        // and its side edges 150, both beyond the distance where MenuBackdrop's fog becomes full.
        var ground = b.Object("Ground").At(0f, 0f, 40f);
        ground.With<Visual>(v => { v.shape = VisualShape.Box; v.size = new Vector3(300f, 0.2f, 300f); v.offset = new Vector3(0f, -0.1f, 0f); v.color = new Color(0.34f, 0.42f, 0.22f); v.pattern = SurfacePattern.Noise; v.isStatic = true; });
        // Centred at y = 0.01 and 0.04 thick, the road's top is at 0.03, just above the ground.
        // Level with it, the two surfaces would flicker through each other.
        var road = b.Object("Road").At(3f, 0.01f, 30f);
        road.With<Visual>(v => { v.size = new Vector3(6f, 0.04f, 140f); v.color = new Color(0.3f, 0.29f, 0.28f); v.pattern = SurfacePattern.Noise; v.isStatic = true; });

        House(b, "House1", new Vector3(-8f, 0f, 12f), 20f, new Color(0.62f, 0.5f, 0.38f), lit: true);
        House(b, "House2", new Vector3(-17f, 0f, 24f), 15f, new Color(0.55f, 0.58f, 0.6f), lit: false);
        House(b, "House3", new Vector3(5f, 0f, 36f), -5f, new Color(0.7f, 0.64f, 0.5f), lit: false);
        House(b, "House4", new Vector3(-14f, 0f, 40f), 30f, new Color(0.5f, 0.42f, 0.36f), lit: true);
        House(b, "House5", new Vector3(-2f, 0f, 48f), 0f, new Color(0.6f, 0.55f, 0.45f), lit: false);

        // The fixed seed gives the same forest on each build. Every tree draws three numbers in
        // the order x, z, scale, so an extra or moved draw shifts all the trees after it.
        var rng = new Random(11);
        for (var i = 0; i < 46; i++)
        {
            // Even trees go left and odd ones right. With the 22 to 62 added below, no trunk
            // stands between x = -22 and 22, which leaves the road and the houses (centred between
            // x = -17 and 5) open to view.
            var side = i % 2 == 0 ? -1f : 1f;
            var x = side * (22f + (float)rng.NextDouble() * 40f);
            var z = -4f + (float)rng.NextDouble() * 90f;
            Tree(b, "Tree" + i, new Vector3(x, 0f, z), 0.8f + (float)rng.NextDouble() * 0.7f);
        }

        // A wrecked car by the road and a camp fire: something to look at.
        var car = b.Object("Car").At(-1f, 0f, 9f).Euler(0f, -25f, 4f);
        car.Child("Body").With<Visual>(v => { v.size = new Vector3(1.8f, 0.8f, 4f); v.offset = new Vector3(0f, 0.6f, 0f); v.color = new Color(0.45f, 0.16f, 0.14f); v.isStatic = true; });
        car.Child("Cabin").With<Visual>(v => { v.size = new Vector3(1.6f, 0.6f, 2f); v.offset = new Vector3(0f, 1.3f, -0.3f); v.color = new Color(0.2f, 0.22f, 0.24f); v.isStatic = true; });

        var fire = b.Object("Fire").At(-4f, 0f, 2f);
        for (var i = 0; i < 5; i++)
        {
            // Five logs at 360 / 5 = 72 degrees form a star. Each is 0.9 long and pushed out by
            // 0.2, so it reaches from 0.25 behind the centre to 0.65 in front. A different log
            // count needs a different angle.
            var a = i * 72f;
            fire.Child("Log" + i).Euler(0f, a, 0f).With<Visual>(v => { v.size = new Vector3(0.14f, 0.14f, 0.9f); v.offset = new Vector3(0f, 0.07f, 0.2f); v.color = new Color(0.3f, 0.2f, 0.12f); v.isStatic = true; });
        }
        fire.Child("Flame").With<Visual>(v => { v.shape = VisualShape.Cone; v.size = new Vector3(0.5f, 0.8f, 0.5f); v.offset = new Vector3(0f, 0.45f, 0f); v.color = new Color(1f, 0.55f, 0.15f); v.glow = true; v.castsShadow = false; });
        fire.Child("Core").With<Visual>(v => { v.shape = VisualShape.Cone; v.size = new Vector3(0.28f, 0.5f, 0.28f); v.offset = new Vector3(0f, 0.3f, 0f); v.color = new Color(1f, 0.85f, 0.35f); v.glow = true; v.castsShadow = false; });
        // The light hangs at 0.8, inside the flame cone, which reaches from 0.05 to 0.85. Both
        // cones have castsShadow off, so they can't shade the light they surround.
        fire.Child("Glow").At(0f, 0.8f, 0f).With<Light>(l => { l.type = LightType.Point; l.color = new Color(1f, 0.6f, 0.25f); l.intensity = 2f; l.range = 9f; });
    }

    private static void House(SceneBuilder b, string name, Vector3 at, float yaw, Color walls, bool lit)
    {
        // The origin is the middle of the floor, and the parts below are placed relative to it, so
        // position and yaw move the house as a whole. The door and windows are on the -z side,
        // which faces the camera when yaw is near 0.
        var h = b.Object(name).At(at).Euler(0f, yaw, 0f);
        h.Child("Walls").With<Visual>(v => { v.size = new Vector3(6f, 3.2f, 5f); v.offset = new Vector3(0f, 1.6f, 0f); v.color = walls; v.pattern = SurfacePattern.Planks; v.isStatic = true; });
        var roof = new Color(0.36f, 0.2f, 0.16f);
        // Angle, length and position belong together: half of 3.7 at 32 degrees runs about 1.57
        // sideways and 0.98 up. From x = 1.55 the slabs therefore meet over the middle at about y
        // = 5.03, and end near x = 3.12, just past the walls at 3. Change one value and the ridge
        // opens or overlaps.
        h.Child("RoofL").At(-1.55f, 4.05f, 0f).Euler(0f, 0f, 32f).With<Visual>(v => { v.size = new Vector3(3.7f, 0.18f, 5.6f); v.color = roof; v.pattern = SurfacePattern.Ribs; v.isStatic = true; });
        h.Child("RoofR").At(1.55f, 4.05f, 0f).Euler(0f, 0f, -32f).With<Visual>(v => { v.size = new Vector3(3.7f, 0.18f, 5.6f); v.color = roof; v.pattern = SurfacePattern.Ribs; v.isStatic = true; });
        // Starts at y = 3.15, slightly below the wall top at 3.2, so no gap shows between them.
        h.Child("Gable").At(0f, 3.6f, 0f).With<Visual>(v => { v.size = new Vector3(4.4f, 0.9f, 4.9f); v.color = walls; v.isStatic = true; });
        var glass = lit ? new Color(0.95f, 0.74f, 0.38f) : new Color(0.12f, 0.15f, 0.18f);
        // The wall face is at z = -2.5. A pane 0.06 thick centred at -2.52 stands out by 0.05 and
        // sinks in by 0.01, so it neither floats nor shares a plane with the wall. The door uses
        // the same depth.
        h.Child("Window1").At(-1.5f, 1.7f, -2.52f).With<Visual>(v => { v.size = new Vector3(1f, 1f, 0.06f); v.color = glass; v.glow = lit; v.isStatic = true; });
        h.Child("Window2").At(1.5f, 1.7f, -2.52f).With<Visual>(v => { v.size = new Vector3(1f, 1f, 0.06f); v.color = glass; v.glow = lit; v.isStatic = true; });
        h.Child("Door").At(0f, 1f, -2.52f).With<Visual>(v => { v.size = new Vector3(0.9f, 2f, 0.06f); v.color = new Color(0.3f, 0.2f, 0.14f); v.pattern = SurfacePattern.Planks; v.isStatic = true; });
    }

    private static void Tree(SceneBuilder b, string name, Vector3 at, float scale)
    {
        // The parts are measured from the foot of the trunk, so scaling keeps the tree on the
        // ground. Unscaled it is 7.4 high; the 0.8 to 1.5 passed in gives about 5.9 to 11.1.
        var t = b.Object(name).At(at).Scale(scale);
        t.Child("Trunk").With<Visual>(v => { v.shape = VisualShape.Cylinder; v.size = new Vector3(0.35f, 2f, 0.35f); v.offset = new Vector3(0f, 1f, 0f); v.color = new Color(0.33f, 0.24f, 0.16f); v.isStatic = true; });
        t.Child("Crown").With<Visual>(v => { v.shape = VisualShape.Cone; v.size = new Vector3(3f, 4.5f, 3f); v.offset = new Vector3(0f, 3.8f, 0f); v.color = new Color(0.17f, 0.3f, 0.17f); v.isStatic = true; });
        t.Child("Top").With<Visual>(v => { v.shape = VisualShape.Cone; v.size = new Vector3(2.1f, 3.2f, 2.1f); v.offset = new Vector3(0f, 5.8f, 0f); v.color = new Color(0.2f, 0.35f, 0.19f); v.isStatic = true; });
    }

    // ---------------------------------------------------------------- the menu

    private static void AddMenu(SceneBuilder b)
    {
        // Target of most button calls below. These are plain "Type.Method" strings that the
        // compiler doesn't check, so renaming a component or method means changing its string here
        // too.
        var ui = b.Object("Menu");
        ui.With<UiRect>(r => r.Stretch());
        Label(ui, "Version", "Version " + GameVersion.Text, 16f, BottomRight, new Vector2(-14f, 10f), new Vector2(260f, 24f),
            UiTextAlign.Right, new Color(1f, 1f, 1f, 0.55f), pivot: new Vector2(1f, 0f));

        // A dark band on the left keeps the buttons readable over the view.
        ui.Child("Band").With<UiRect>(r =>
        {
            // Both anchors share x = 0 while y runs from 0 to 1, so the band follows the height of
            // its parent and sizeDelta adds nothing to it. The width stays 470, enough for the
            // buttons, which span 70 to 400.
            r.anchorMin = new Vector2(0f, 0f);
            r.anchorMax = new Vector2(0f, 1f);
            r.pivot = new Vector2(0f, 0.5f);
            r.sizeDelta = new Vector2(470f, 0f);
        }).Panel(new Color(0.02f, 0.02f, 0.03f, 0.55f), 0f, blocks: false);

        var title = Rect(ui, "Title", TopLeft, new Vector2(70f, -60f), new Vector2(520f, 150f));
        Label(title, "Name", "VYZHIT", 86f, TopLeft, Vector2.Zero, new Vector2(520f, 96f), UiTextAlign.Left, Accent);
        Label(title, "Tagline", "Survive the days. Survive the nights.", 22f, TopLeft, new Vector2(4f, -100f), new Vector2(520f, 30f), UiTextAlign.Left, DimText);

        var col = Rect(ui, "Buttons", TopLeft, new Vector2(70f, -215f), new Vector2(330f, 470f));
        var size = new Vector2(330f, 56f);
        // Button height 56 plus a gap of 8. Row n starts at -n * step, so the seventh row, Exit,
        // runs from 384 to 440 and still fits the column's 470.
        var step = 64f;

        // The component sits on this parent and only refers to the button, so hiding the button
        // leaves the component's own object active. The new-game answer also aims its Refresh call
        // at the slot.
        var slot = Rect(col, "ContinueSlot", TopLeft, Vector2.Zero, size);
        var cont = Button(slot, "Continue", "Continue", TopLeft, Vector2.Zero, size, "", AccentDark, 26f, SceneBuilder.Call(ui, "menukontroller.openworld"));
        slot.Add<ContinueButton>().Set(nameof(ContinueButton.button), cont);

        // Until the village scene exists, playing starts in the open world.
        Button(col, "Play", "Play", TopLeft, new Vector2(0f, -step), size, "", AccentDark, 26f, SceneBuilder.Call(ui, "menukontroller.igratigru"));
        // Only opens the question. Nothing is deleted until "Start over" is pressed there.
        Button(col, "NewGame", "New game", TopLeft, new Vector2(0f, -2 * step), size, "", ButtonColor, 24f, SceneBuilder.Call(ui, "MainMenuPanels.AskNewGame"));
        Button(col, "SettingsButton", "Settings", TopLeft, new Vector2(0f, -3 * step), size, "", ButtonColor, 24f, SceneBuilder.Call(ui, "Glavnoemenu.SetupOnbouton"));
        Button(col, "Story", "Story", TopLeft, new Vector2(0f, -4 * step), size, "", ButtonColor, 24f, SceneBuilder.Call(ui, "menukontroller.about"));
        Button(col, "Community", "Community page", TopLeft, new Vector2(0f, -5 * step), size, "", ButtonColor, 24f, SceneBuilder.Call(ui, "VKssil.VKOpen"));
        Button(col, "Exit", "Exit", TopLeft, new Vector2(0f, -6 * step), size, "", ButtonColor, 24f, SceneBuilder.Call(ui, "menukontroller.exitgame"));

        Label(ui, "Version", "Move: W A S D   Look: mouse   Use: E   Backpack: Tab   Pause: Esc   Keys: F1", 17f, BottomLeft,
            new Vector2(70f, 14f), new Vector2(900f, 24f), UiTextAlign.Left, new Color(1f, 1f, 1f, 0.5f));

        // Settings.
        var setup = Hud.SettingsWindow(ui, "Setup", ui, ui, null, SceneBuilder.Call(ui, "Glavnoemenu.Setupoff"));

        // New game asks first: it deletes every saved key.
        var ask = Fill(ui, "ConfirmNewGame").Inactive().Panel(ShadeColor, 0f, freesCursor: true);
        var askWin = Rect(ask, "Window", Center, Vector2.Zero, new Vector2(560f, 260f)).Panel(WindowColor, 16f, border: 2f);
        Label(askWin, "Title", "Start a new game?", 34f, Top, new Vector2(0f, -26f), new Vector2(520f, 44f), UiTextAlign.Center, Accent);
        Label(askWin, "Text", "Everything saved so far will be lost.", 22f, Top, new Vector2(0f, -84f), new Vector2(520f, 30f), UiTextAlign.Center, DimText);
        // The order matters: newgame goes first, so that Refresh works from what is left after the
        // deletion. The consent object is addressed by a path put together from text because
        // AddConsent runs only further down.
        Button(askWin, "Yes", "Start over", BottomLeft, new Vector2(40f, 30f), new Vector2(220f, 58f), "", Danger, 24f,
            // The panel closes last: a hidden button runs no further calls.
            SceneBuilder.Call(ui, "menukontroller.newgame"), SceneBuilder.Call(slot, "ContinueButton.Refresh"),
            // The answer about adverts went with every other key: the question is asked again.
            new CallValue(ui.Path + "/" + AdsContent.ConsentName, "PersonalizeQuestionsAds.CleareUserAnswer", []),
            SceneBuilder.Call(ui, "MainMenuPanels.NewGameDone"));
        Button(askWin, "No", "Keep playing", BottomRight, new Vector2(-40f, 30f), new Vector2(220f, 58f), "pause", ButtonColor, 24f,
            SceneBuilder.Call(ui, "MainMenuPanels.CancelNewGame"));

        SaveStatusHud.AddToMenu(ui);
        AdsContent.AddConsent(ui, askAtStart: true);

        var loading = Fill(ui, "Loading").Inactive().Panel(new Color(0.03f, 0.035f, 0.04f, 1f), 0f);
        Label(loading, "Text", "Loading...", 40f, Center, Vector2.Zero, new Vector2(600f, 60f), UiTextAlign.Center, Accent);

        ui.Add<Glavnoemenu>().Set(nameof(Glavnoemenu.SetupPanel), setup);
        // The path is joined without a "/", unlike the consent path above, so any separator has to
        // come from Hud.SensitivityValue itself.
        ui.Add<menukontroller>().Set(nameof(menukontroller.Loading), loading).Set(nameof(menukontroller.SensText), new SceneRef(setup.Path + Hud.SensitivityValue));
        ui.With<SetQ>();
        ui.With<VKssil>();
        ui.With<settingsApply>();
        ui.Add<MainMenuPanels>().Set(nameof(MainMenuPanels.confirm), ask);
    }
}

/// <summary>The main menu's question before a new game.</summary>
public sealed class MainMenuPanels : Component
{
    /// <summary>
    /// Filled by AddMenu with the "ConfirmNewGame" panel. While it is null, the methods below do
    /// nothing.
    /// </summary>
    public GameObject? confirm;

    public void AskNewGame() => confirm?.SetActive(true);
    public void CancelNewGame() => confirm?.SetActive(false);

    /// <summary>After the store was emptied. Only the keys go: values the running game holds (the carried supplies)
    /// stay until the next start of the application, as the new-game action is meant to work.</summary>
    public void NewGameDone() => confirm?.SetActive(false);
}

/// <summary>The menu's camera: a slow look from side to side over the village; fog while the menu is shown.</summary>
public sealed class MenuBackdrop : Component, IFrame
{
    /// <summary>
    /// Swing to each side of the starting yaw, so 7 covers 14 degrees in total.
    /// </summary>
    public float sweepDegrees = 7f;
    /// <summary>
    /// Seconds for one full swing there and back. Must not be 0, because Frame divides by it.
    /// </summary>
    public float period = 40f;

    private float _yaw;
    private float _pitch;
    /// <summary>
    /// A double, so that small frame times still add up precisely when the menu is left open for
    /// long.
    /// </summary>
    private double _clock;

    protected override void Alive()
    {
        // Takes the pose given by the scene (pitch 4, yaw 12) as the centre of the swing. Roll
        // isn't kept, as Frame writes 0 for it.
        var e = transform.LocalEulerAngles;
        _pitch = e.X;
        _yaw = e.Y;
        var s = Runtime.Settings;
        s.Fog = true;
        s.FogMode = FogMode.Linear;
        s.FogColor = new Color(0.62f, 0.45f, 0.36f);
        // Linear fog begins at 25 and is full at 120, well before the far clip at 300, so distant
        // things fade out before they would be cut off.
        s.FogStart = 25f;
        s.FogEnd = 120f;
        s.FarClip = 300f;
    }

    public void Frame()
    {
        // Real time: the menu moves even if something set the time scale to 0.
        _clock += Time.UnscaledDeltaTime;
        // With the defaults, 10 seconds give sin(90°) = 1 and a yaw of 12 + 7 = 19; 30 seconds
        // give 12 - 7 = 5. The angle is worked out anew from the stored yaw each time, so rounding
        // errors don't build up in the rotation.
        var a = (float)Math.Sin(_clock * 2.0 * Math.PI / period) * sweepDegrees;
        transform.LocalRotation = EulerMath.FromEuler(_pitch, _yaw + a, 0f);
    }

    /// <summary>
    /// Fog belongs to the shared runtime settings, not to this component, so it has to be switched
    /// off when the menu's camera goes.
    /// </summary>
    protected override void Removed() => Runtime.Settings.Fog = false;
}
