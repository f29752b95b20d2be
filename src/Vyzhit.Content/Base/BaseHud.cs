using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;
using static Vyzhit.Content.UiKit;

namespace Vyzhit.Content;

/// <summary>
/// The base's screen controls, on a root of their own drawn over the HUD: the chest panel (both sides' counts of the
/// nine kinds, a take-out and a put-in control per row) and the generator's sign (fuel, how to work it).
/// </summary>
public static class BaseHud
{
    public const string RootPath = "/BaseHUD";
    public const string ChestPanelPath = RootPath + "/Chest";
    public const string GeneratorSignPath = RootPath + "/Generator";
    public const string GeneratorFuelPath = GeneratorSignPath + "/Fuel";

    /// <summary>The row of a kind in the chest panel, named as the backpack's slot of the same kind.</summary>
    public static string RowPath(ChestKind kind) => ChestPanelPath + "/Rows/" + Hud.Supplies[kind.Index].Name;

    private const float RowHeight = 40f;

    public static void Add(SceneBuilder b, ObjectBuilder chest)
    {
        var root = b.Object("BaseHUD");
        root.With<UiRect>(r => r.Stretch());

        // On the right, between the top buttons and the run and jump buttons, clear of the vitals and the movement pad.
        // Drawn with the open panels, above the play HUD: it frees the cursor (through InUse) while the chest is open.
        var panel = Rect(root, "Chest", Right, new Vector2(-24f, 30f), new Vector2(560f, 130f + RowHeight * ChestKinds.All.Length)).Inactive()
            .OverPanels()
            .Panel(WindowColor, 16f, border: 2f);
        // Shown while the panel is in use: frees the cursor (and blocks nothing, so the rows still take clicks).
        var inUse = Fill(panel, "InUse").Inactive().Panel(new Color(0f, 0f, 0f, 0f), 16f, blocks: false, freesCursor: true);
        Label(panel, "Title", "Base chest", 28f, TopLeft, new Vector2(24f, -14f), new Vector2(300f, 36f), UiTextAlign.Left, Accent);
        Label(panel, "Carried", "Carried", 16f, TopLeft, new Vector2(250f, -52f), new Vector2(80f, 22f), UiTextAlign.Center, DimText);
        Label(panel, "Stored", "In chest", 16f, TopLeft, new Vector2(400f, -52f), new Vector2(90f, 22f), UiTextAlign.Center, DimText);
        Label(panel, "Hint", "E  use with keys      Up/Down or wheel  choose      Left  take      Right  put in", 14f,
            Bottom, new Vector2(0f, 14f), new Vector2(520f, 22f), UiTextAlign.Center, DimText);

        var rows = Rect(panel, "Rows", TopLeft, new Vector2(20f, -80f), new Vector2(520f, RowHeight * ChestKinds.All.Length));
        var marks = new SceneRef[ChestKinds.All.Length];
        foreach (var k in ChestKinds.All)
        {
            var s = Hud.Supplies[k.Index];
            var row = Rect(rows, s.Name, TopLeft, new Vector2(0f, -k.Index * RowHeight), new Vector2(520f, RowHeight - 4f)).Panel(SlotColor, 10f, blocks: false);
            var mark = Fill(row, "Mark").Inactive().Panel(Accent.WithAlpha(0.22f), 10f, blocks: false, border: 2f, borderColor: Accent);
            marks[k.Index] = mark.Ref();
            Icon(row, "Icon", s.Color, s.Mark, Left, new Vector2(8f, 0f), 32f);
            Label(row, "Caption", s.Caption, 18f, Left, new Vector2(48f, 0f), new Vector2(170f, 30f), UiTextAlign.Left);
            Label(row, "Carried", "0", 24f, Left, new Vector2(230f, 0f), new Vector2(80f, 30f));
            Label(row, "Stored", "0", 24f, Left, new Vector2(380f, 0f), new Vector2(90f, 30f));
            // Take out sits by the carried count, put in by the chest's.
            if (k.TakenOutOfPanelChest)
                Button(row, "Take", "<", Left, new Vector2(318f, 0f), new Vector2(40f, 32f), "", ButtonColor, 22f,
                    SceneBuilder.Call(chest, nameof(BaseNewChest) + "." + k.TakeOp));
            Button(row, "Put", ">", Left, new Vector2(470f, 0f), new Vector2(40f, 32f), "", AccentDark, 22f,
                SceneBuilder.Call(chest, nameof(BaseNewChest) + "." + k.PutOp));
        }
        Button(inUse, "Close", "Close", TopRight, new Vector2(-16f, -14f), new Vector2(100f, 38f), "", ButtonColor, 18f,
            SceneBuilder.Call(panel, nameof(ChestPanel) + "." + nameof(ChestPanel.Close)));
        panel.Add<ChestPanel>()
            .Set(nameof(ChestPanel.chest), chest.Ref<BaseNewChest>()).Set(nameof(ChestPanel.lid), chest.Ref<BaseChestNew>())
            .Set(nameof(ChestPanel.inUse), inUse).Set(nameof(ChestPanel.rows), marks);

        var sign = Rect(root, "Generator", Bottom, new Vector2(0f, 190f), new Vector2(420f, 84f)).Inactive().Panel(PanelColor, 12f, blocks: false);
        Icon(sign, "Icon", new Color(0.85f, 0.75f, 0.2f), "G", Left, new Vector2(14f, 0f), 48f);
        Label(sign, "Caption", "Generator fuel", 18f, TopLeft, new Vector2(76f, -10f), new Vector2(200f, 24f), UiTextAlign.Left, DimText);
        Label(sign, "Fuel", "10", 32f, BottomLeft, new Vector2(76f, 8f), new Vector2(80f, 38f), UiTextAlign.Left);
        Label(sign, "Hint", "E  on / off     G  refuel", 16f, Right, new Vector2(-14f, 0f), new Vector2(200f, 24f), UiTextAlign.Right, DimText);
    }
}
