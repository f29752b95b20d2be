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
        var box = Rect(hud, "Messages", Center, MessagesAt, MessagesSize, pivot: Top);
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
            var m = Rect(root, "Blow" + i, Center, Vector2.Zero, new Vector2(84f, 84f));
            m.Dot(new Color(0.9f, 0.06f, 0.04f, 0.85f));
            Rect(m, "Core", Center, Vector2.Zero, new Vector2(34f, 34f)).Dot(new Color(1f, 0.5f, 0.4f, 0.9f));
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
    internal static ObjectBuilder TouchOnly(this ObjectBuilder o)
    {
        foreach (var c in o.Description.Components)
            if (c.Type == nameof(UiRect)) c.Set(nameof(UiRect.touchOnly), SceneBuilder.ToValue(true));
        return o;
    }
}
