using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;
using static Vyzhit.Content.UiKit;

namespace Vyzhit.Content;

/// <summary>
/// The HUD's save status: a crossed-out save sign beside the vitals while saves are failing, and one line under the
/// vitals for each new problem of the store (recovered at start, saves failing, saves working again).
/// </summary>
public static class SaveStatusHud
{
    public const string RootPath = "/HUD/SaveStatus";
    public const string MessagePath = RootPath + "/Message";
    public const string MarkPath = RootPath + "/Mark";

    public static void Add(ObjectBuilder hud)
    {
        var root = Fill(hud, "SaveStatus");
        var mark = Rect(root, "Mark", TopLeft, new Vector2(340f, -20f), new Vector2(66f, 56f)).Inactive()
            .Panel(PanelColor, 10f, blocks: false, border: 1.5f, borderColor: Danger);
        Label(mark, "Caption", "SAVE", 16f, Center, Vector2.Zero, new Vector2(66f, 56f), UiTextAlign.Center, DimText);
        Label(mark, "Cross", "X", 44f, Center, Vector2.Zero, new Vector2(66f, 56f), UiTextAlign.Center, new Color(0.95f, 0.2f, 0.15f, 0.85f));

        var message = Rect(root, "Message", TopLeft, new Vector2(20f, -240f), new Vector2(1240f, 34f)).Inactive()
            .Panel(new Color(0.45f, 0.1f, 0.06f, 0.82f), 8f, blocks: false);
        var text = Fill(message, "Text", 10f).Text("", 16f, UiTextAlign.Left, new Color(1f, 0.86f, 0.7f));

        root.Add<SaveStatus>()
            .Set(nameof(SaveStatus.message), message)
            .Set(nameof(SaveStatus.messageText), text)
            .Set(nameof(SaveStatus.mark), mark);
    }
}
