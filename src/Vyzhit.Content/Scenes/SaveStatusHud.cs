using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;
using static Vyzhit.Content.UiKit;

namespace Vyzhit.Content;

/// <summary>
/// The save status of the HUD and the main menu: a crossed-out save sign while saves are failing, and one line for
/// each new problem of the store (recovered at start, saves failing, saves working again).
/// </summary>
public static class SaveStatusHud
{
    public const string RootPath = "/HUD/SaveStatus";
    public const string MessagePath = RootPath + "/Message";
    public const string MarkPath = RootPath + "/Mark";

    /// <summary>The HUD's: the sign beside the vitals, the line under them.</summary>
    public static void Add(ObjectBuilder hud) => Add(hud, TopLeft, new Vector2(340f, -20f), TopLeft, new Vector2(20f, -240f), 1240f, BottomRight, new Vector2(-20f, 16f));

    /// <summary>The main menu's: the sign in the top right corner, the line along the bottom edge.</summary>
    public static void AddToMenu(ObjectBuilder menu) => Add(menu, TopRight, new Vector2(-20f, -20f), Bottom, new Vector2(0f, 8f), 1240f, TopRight, new Vector2(-96f, -30f));

    public const string SavedPath = RootPath + "/Saved";

    private static void Add(ObjectBuilder parent, Vector2 markAnchor, Vector2 markAt, Vector2 messageAnchor, Vector2 messageAt, float width,
        Vector2 savedAnchor, Vector2 savedAt)
    {
        var root = Fill(parent, "SaveStatus");
        var mark = Rect(root, "Mark", markAnchor, markAt, new Vector2(66f, 56f)).Inactive()
            .Panel(PanelColor, 10f, blocks: false, border: 1.5f, borderColor: Danger);
        Label(mark, "Caption", "SAVE", 16f, Center, Vector2.Zero, new Vector2(66f, 56f), UiTextAlign.Center, DimText);
        Label(mark, "Cross", "X", 44f, Center, Vector2.Zero, new Vector2(66f, 56f), UiTextAlign.Center, new Color(0.95f, 0.2f, 0.15f, 0.85f));

        var message = Rect(root, "Message", messageAnchor, messageAt, new Vector2(width, 34f)).Inactive()
            .Panel(new Color(0.45f, 0.1f, 0.06f, 0.82f), 8f, blocks: false);
        var text = Fill(message, "Text", 10f).Text("", 16f, UiTextAlign.Left, new Color(1f, 0.86f, 0.7f));

        // A moment after each save, in a corner.
        var saved = Rect(root, "Saved", savedAnchor, savedAt, new Vector2(110f, 34f)).Inactive().Panel(PanelColor, 8f, blocks: false);
        Rect(saved, "Dot", Left, new Vector2(12f, 0f), new Vector2(12f, 12f)).Dot(new Color(0.45f, 0.85f, 0.45f));
        Label(saved, "Text", "Saved", 18f, Left, new Vector2(32f, 0f), new Vector2(74f, 30f), UiTextAlign.Left, TextColor);

        root.Add<SaveStatus>()
            .Set(nameof(SaveStatus.saved), saved)
            .Set(nameof(SaveStatus.message), message)
            .Set(nameof(SaveStatus.messageText), text)
            .Set(nameof(SaveStatus.mark), mark);
    }
}
