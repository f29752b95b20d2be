using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;
using static Vyzhit.Content.UiKit;

namespace Vyzhit.Content;

/// <summary>
/// The car's screen controls, on a root of their own drawn over the HUD: get in (beside a complete car), and while
/// driving the joystick (touch screens), get out, the engine and headlight buttons with their keys, the car's health and
/// fuel; and the filler's sign at the gas station.
/// </summary>
public static class CarHud
{
    public const string RootPath = "/CarHUD";
    public const string GetInPath = RootPath + "/GetIn";
    /// <summary>The controls shown in the seat: get out, the engine, the headlights.</summary>
    public const string InCarPath = RootPath + "/InCar";
    public const string DrivingPath = RootPath + "/Driving";
    public const string JoystickPath = DrivingPath + "/Joystick";
    public const string HealthPath = DrivingPath + "/Health/Value";
    public const string FuelPath = DrivingPath + "/Fuel/Value";
    public const string FillerSignPath = RootPath + "/Filler";

    /// <summary>The desktop action that starts and stops the engine (its key is bound on the desktop).</summary>
    public const string EngineAction = "engine";

    public static void Add(SceneBuilder b, ObjectBuilder car, ObjectBuilder key, ObjectBuilder lightSwitch, ObjectBuilder door)
    {
        var root = b.Object("CarHUD");
        root.With<UiRect>(r => r.Stretch());

        // The key that presses these is the interact key (E): only one of the two shows at a time.
        Button(root, "GetIn", "[E]  Get in", Bottom, new Vector2(0f, 250f), new Vector2(220f, 56f), "interact", AccentDark, 22f,
            SceneBuilder.Call(door, nameof(PlayerOrCar) + "." + nameof(PlayerOrCar.namashinke))).Inactive();
        // In the seat: get out, the engine and the headlights.
        var inCar = Fill(root, "InCar").Inactive();
        Button(inCar, "GetOut", "[E]  Get out", TopRight, new Vector2(-24f, -96f), new Vector2(200f, 52f), "interact", ButtonColor, 20f,
            SceneBuilder.Call(door, nameof(PlayerOrCar) + "." + nameof(PlayerOrCar.nozhki)));
        Button(inCar, "Engine", "[I]  Engine", TopRight, new Vector2(-24f, -156f), new Vector2(200f, 52f), EngineAction, AccentDark, 20f,
            SceneBuilder.Call(key, nameof(EngnStartStp) + "." + nameof(EngnStartStp.Tapped)));
        // The torch's key works the headlights in the car (this button is drawn over the torch's).
        Button(inCar, "Lights", "[F]  Headlights", TopRight, new Vector2(-24f, -216f), new Vector2(200f, 52f), "torch", ButtonColor, 20f,
            SceneBuilder.Call(lightSwitch, nameof(Farion) + "." + nameof(Farion.Tapped)));

        // While driving: the joystick (touch screens) and the car's gauges.
        var driving = Fill(root, "Driving").Inactive();
        var stick = Rect(driving, "Joystick", BottomLeft, new Vector2(40f, 40f), new Vector2(260f, 260f)).TouchOnly()
            .Panel(new Color(1f, 1f, 1f, 0.06f), 130f);
        stick.With<UiImage>(i => { i.color = new Color(1f, 1f, 1f, 0.05f); i.fillMethod = UiFillMethod.Radial; i.fillAmount = 1f; });
        Rect(stick, "Knob", Center, Vector2.Zero, new Vector2(90f, 90f)).Dot(new Color(1f, 1f, 1f, 0.16f));
        stick.With<AndroControl>();

        var gauges = Rect(driving, "Gauges", Bottom, new Vector2(0f, 24f), new Vector2(520f, 70f)).Panel(PanelColor, 12f, blocks: false);
        Gauge(driving, "Health", "Car", new Vector2(-130f, 44f), new Color(0.85f, 0.3f, 0.25f));
        Gauge(driving, "Fuel", "Fuel", new Vector2(40f, 44f), new Color(0.9f, 0.75f, 0.2f));
        Label(gauges, "Hint", "W/S  drive   A/D  steer   mouse  look round", 14f, Bottom, new Vector2(0f, 4f), new Vector2(500f, 20f), UiTextAlign.Center, DimText);

        var sign = Rect(root, "Filler", Bottom, new Vector2(0f, 190f), new Vector2(420f, 84f)).Inactive().Panel(PanelColor, 12f, blocks: false);
        Icon(sign, "Icon", new Color(0.85f, 0.3f, 0.2f), "F", Left, new Vector2(14f, 0f), 48f);
        Label(sign, "Caption", "Fuel pump", 20f, TopLeft, new Vector2(76f, -12f), new Vector2(200f, 26f), UiTextAlign.Left, Accent);
        Label(sign, "Hint", "G  pour a fuel canister into the car", 16f, BottomLeft, new Vector2(76f, 12f), new Vector2(330f, 24f), UiTextAlign.Left, DimText);
    }

    private static void Gauge(ObjectBuilder driving, string name, string caption, Vector2 at, Color color)
    {
        var g = Rect(driving, name, Bottom, at, new Vector2(150f, 36f));
        Label(g, "Caption", caption, 16f, Left, new Vector2(0f, 0f), new Vector2(60f, 30f), UiTextAlign.Left, color);
        Label(g, "Value", "0", 26f, Left, new Vector2(56f, 0f), new Vector2(90f, 32f), UiTextAlign.Left);
    }
}
