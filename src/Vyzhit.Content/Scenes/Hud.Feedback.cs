using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;
using static Vyzhit.Content.UiKit;

namespace Vyzhit.Content;

/// <summary>
/// The HUD's feedback: the prompt at the crosshair, the message line the warnings share, the markers of blows taken
/// and hits given, the key hints of touch buttons, and which controls are touch controls.
/// </summary>
public static partial class Hud
{
    public const string PromptPath = "/HUD/Prompt";
    public const string PromptLabelPath = "/HUD/Prompt/Text";
    public const string MessagesPath = "/HUD/Messages";
    public const string DamageMarkersPath = "/HUD/DamageMarkers";
    public const string HitMarkerPath = "/HUD/DamageMarkers/Hit";

    /// <summary>The i-th place of the message line (top to bottom).</summary>
    public static string MessageLinePath(int i) => $"{MessagesPath}/Line{i}";

    /// <summary>Where the message line and the warnings stand: under the crosshair, clear of the prompt.</summary>
    private static readonly Vector2 MessagesAt = new(0f, -96f);
    private static readonly Vector2 MessagesSize = new(520f, 140f);

    private const int BlowMarkers = 4;

    private static void AddPrompt(ObjectBuilder hud)
    {
        var prompt = Rect(hud, "Prompt", Center, new Vector2(0f, -44f), new Vector2(360f, 36f))
            .Panel(PanelColor, 10f, blocks: false, border: 1.5f, borderColor: Accent.WithAlpha(0.6f));
        Fill(prompt, "Text").Text("", 20f, UiTextAlign.Center, TextColor);
        hud.Add<usePromptView>().Set(nameof(usePromptView.box), prompt).Set(nameof(usePromptView.label), new SceneRef(PromptLabelPath + "@" + nameof(UiLabel)));
    }

    private static void AddMessages(ObjectBuilder hud)
    {
        var box = Rect(hud, "Messages", Center, MessagesAt, MessagesSize, pivot: Top).OverPanels();
        var lines = new SceneRef[messages.Places];
        for (var i = 0; i < messages.Places; i++)
        {
            var line = Rect(box, "Line" + i, Top, new Vector2(0f, -i * 44f), new Vector2(MessagesSize.X, 38f))
                .Panel(new Color(0.06f, 0.065f, 0.075f, 0.72f), 10f, blocks: false);
            line.Text("", 20f, UiTextAlign.Center, TextColor);
            lines[i] = new SceneRef(MessageLinePath(i));
        }
        box.Add<messages>()
            .Set(nameof(messages.lines), lines)
            .Set(nameof(messages.warnings), new[] { new SceneRef(NeedHealthPath), new SceneRef(NeedFoodPath), new SceneRef(NeedWaterPath) });
    }

    private static void AddDamageMarkers(ObjectBuilder hud)
    {
        var root = Rect(hud, "DamageMarkers", Center, Vector2.Zero, new Vector2(10f, 10f));
        var markers = new SceneRef[BlowMarkers];
        for (var i = 0; i < BlowMarkers; i++)
        {
            var m = Rect(root, "Blow" + i, Center, Vector2.Zero, new Vector2(64f, 64f));
            m.Dot(new Color(0.9f, 0.06f, 0.04f, 0.85f));
            Rect(m, "Core", Center, Vector2.Zero, new Vector2(26f, 26f)).Dot(new Color(1f, 0.5f, 0.4f, 0.9f));
            markers[i] = m.Ref();
        }
        // Four short strokes round the crosshair, like the corners of a square.
        var hit = Rect(root, "Hit", Center, Vector2.Zero, new Vector2(40f, 40f));
        foreach (var (x, y, n) in new[] { (-13f, 13f, 0), (13f, 13f, 1), (-13f, -13f, 2), (13f, -13f, 3) })
            Rect(hit, "Stroke" + n, Center, new Vector2(x, y), new Vector2(7f, 7f)).Panel(new Color(1f, 0.95f, 0.85f, 0.95f), 1f, blocks: false);
        root.Add<damageMarkers>().Set(nameof(damageMarkers.markers), markers).Set(nameof(damageMarkers.hitMarker), hit);
    }

    /// <summary>A "[KEY] caption" hint shown in keyboard play while <paramref name="watch"/> (a touch button) is shown.</summary>
    internal static void KeyHintFor(ObjectBuilder parent, string name, string action, string defaultKey, string caption,
        Vector2 anchor, Vector2 position, string watch)
    {
        var holder = Rect(parent, name, anchor, position, new Vector2(150f, 34f));
        var view = Fill(holder, "View").Panel(PanelColor, 8f, blocks: false);
        Fill(view, "Text").Text("", 19f, UiTextAlign.Center, TextColor);
        holder.Add<KeyHint>()
            .Set(nameof(KeyHint.action), action).Set(nameof(KeyHint.caption), caption).Set(nameof(KeyHint.defaultKey), defaultKey)
            .Set(nameof(KeyHint.watch), new SceneRef(watch)).Set(nameof(KeyHint.view), view)
            .Set(nameof(KeyHint.label), new SceneRef(holder.Path + "/View/Text@" + nameof(UiLabel)));
    }

    /// <summary>Marks a control as a touch control: hidden while the keyboard, mouse or a gamepad is used.</summary>
    internal static ObjectBuilder TouchOnly(this ObjectBuilder o) => RectFlag(o, nameof(UiRect.touchOnly));

    /// <summary>Draws a control with the open panels, above the play HUD (see <see cref="UiRect.overPanels"/>).</summary>
    internal static ObjectBuilder OverPanels(this ObjectBuilder o) => RectFlag(o, nameof(UiRect.overPanels));

    private static ObjectBuilder RectFlag(ObjectBuilder o, string field)
    {
        foreach (var c in o.Description.Components)
            if (c.Type == nameof(UiRect)) c.Set(field, SceneBuilder.ToValue(true));
        return o;
    }

    // ---------------------------------------------------------------- supply icons

    /// <summary>A shape of an icon: a rounded rectangle at an offset from the icon's centre, in units of a 52-unit icon.</summary>
    private readonly record struct Shape(float X, float Y, float W, float H, Color Color, float Radius = 2f);

    private static readonly Color Steel = new(0.62f, 0.64f, 0.68f), Brass = new(0.85f, 0.68f, 0.3f), Paper = new(0.95f, 0.93f, 0.88f);

    /// <summary>The drawn icon of each backpack slot, in the order of <see cref="Supplies"/>.</summary>
    private static readonly Shape[][] SupplyShapes =
    [
        // Canned food: the can, its rims and the label band.
        [new(0, 0, 26, 32, new Color(0.93f, 0.55f, 0.22f), 5), new(0, 14, 28, 4, Steel), new(0, -14, 28, 4, Steel), new(0, 0, 26, 9, Paper, 1)],
        // Water: the bottle, its neck and cap.
        [new(0, -5, 20, 30, new Color(0.35f, 0.65f, 0.95f), 6), new(0, 13, 9, 8, new Color(0.55f, 0.78f, 1f), 2), new(0, 19, 11, 4, new Color(0.15f, 0.35f, 0.7f), 1)],
        // Medkit: the white box with its handle and red cross.
        [new(0, 15, 12, 5, Steel, 2), new(0, -2, 36, 26, Paper, 4), new(0, -2, 16, 5, new Color(0.88f, 0.18f, 0.16f), 1), new(0, -2, 5, 16, new Color(0.88f, 0.18f, 0.16f), 1)],
        // Shotgun shells: three red cases on brass heads.
        [new(-10, 3, 8, 20, new Color(0.85f, 0.2f, 0.16f), 2), new(0, 3, 8, 20, new Color(0.85f, 0.2f, 0.16f), 2), new(10, 3, 8, 20, new Color(0.85f, 0.2f, 0.16f), 2),
         new(-10, -10, 8, 7, Brass, 1), new(0, -10, 8, 7, Brass, 1), new(10, -10, 8, 7, Brass, 1)],
        // Rifle rounds: three slim cartridges with their bullets.
        [new(-9, -3, 6, 22, Brass, 1), new(0, -3, 6, 22, Brass, 1), new(9, -3, 6, 22, Brass, 1),
         new(-9, 11, 4, 8, new Color(0.72f, 0.45f, 0.25f), 2), new(0, 11, 4, 8, new Color(0.72f, 0.45f, 0.25f), 2), new(9, 11, 4, 8, new Color(0.72f, 0.45f, 0.25f), 2)],
        // Boards: two planks.
        [new(0, 7, 38, 9, new Color(0.72f, 0.52f, 0.3f), 2), new(2, -5, 38, 9, new Color(0.6f, 0.42f, 0.24f), 2)],
        // Scrap metal: a cog.
        [new(0, 16, 8, 8, Steel, 1), new(0, -16, 8, 8, Steel, 1), new(16, 0, 8, 8, Steel, 1), new(-16, 0, 8, 8, Steel, 1),
         new(0, 0, 28, 28, Steel, 14), new(0, 0, 11, 11, new Color(0.2f, 0.2f, 0.22f), 5.5f)],
        // Fuel canister: the can, its handle and spout.
        [new(0, -3, 28, 30, new Color(0.82f, 0.2f, 0.16f), 4), new(-5, 15, 12, 6, new Color(0.6f, 0.14f, 0.12f), 2), new(10, 15, 5, 8, new Color(0.85f, 0.75f, 0.2f), 1)],
        // Batteries: the cell, its terminal and a plus.
        [new(0, 16, 8, 5, Steel, 1), new(0, -3, 20, 32, new Color(0.45f, 0.85f, 0.45f), 3), new(0, 4, 10, 3, Paper, 1), new(0, 4, 3, 10, Paper, 1), new(0, -12, 10, 3, Paper, 1)],
    ];

    /// <summary>A backpack slot's drawn icon on a dark disc, <paramref name="size"/> units across.</summary>
    internal static void SupplyIcon(ObjectBuilder parent, int slot, Vector2 anchor, Vector2 position, float size)
    {
        var icon = Rect(parent, "Icon", anchor, position, new Vector2(size, size)).Dot(new Color(0.12f, 0.13f, 0.15f, 0.9f));
        var k = size / 52f;
        var shapes = SupplyShapes[slot];
        for (var i = 0; i < shapes.Length; i++)
        {
            var sh = shapes[i];
            Rect(icon, "Shape" + i, Center, new Vector2(sh.X * k, sh.Y * k), new Vector2(sh.W * k, sh.H * k))
                .Panel(sh.Color, sh.Radius * k, blocks: false);
        }
    }
}
