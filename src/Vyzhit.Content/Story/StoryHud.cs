/*
 * Builds the compass strip, the notebook and the note pages as scene objects under the HUD; no
 * play-time logic runs here. AddCompass and AddNotebook are the two entry points, and AddNotebook
 * passes its window to one private builder per tab, then hangs the note pages on the HUD itself.
 * Titles and texts come from StoryTexts, so its lists decide how many buttons and pages exist.
 * Buttons are tied to their handlers by strings of the form "Component.Method", and the path
 * constants repeat the object names used in the builders, so neither link is checked by the
 * compiler.
 */
using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;
using static Vyzhit.Content.UiKit;

namespace Vyzhit.Content.Story;

/// <summary>
/// The story's screen controls: the compass strip at the top, the notebook (tasks, notes and info pages) opened with
/// its button or N, and the note pages that open when a note is found. The components that drive them live on the
/// scene's story object (<see cref="StoryWorld.StoryPath"/>); every call here goes to that object.
/// </summary>
public static class StoryHud
{
    /// <summary>
    /// These paths hold only if the builder passed to the Add methods is the root object named HUD
    /// and the names used there stay the same. Renaming an object below means changing its path
    /// here too.
    /// </summary>
    public const string CompassPath = "/HUD/Compass";
    public const string CompassMarkerPath = CompassPath + "/Goal";
    public const string NotebookButtonPath = "/HUD/NotebookButton";
    public const string NotebookPath = "/HUD/Notebook";
    public const string WindowPath = NotebookPath + "/Window";
    public const string TasksPath = WindowPath + "/Tasks";
    public const string NotesPath = WindowPath + "/Notes";
    public const string InfoPath = WindowPath + "/Info";
    public const string NotePagesPath = "/HUD/NotePages";

    /// <summary>
    /// The index counts from 0 as in the object names, while handler names and captions count from
    /// 1: Task0 has the caption "1. ..." and calls textKV1.
    /// </summary>
    public static string TaskButtonPath(int i) => $"{TasksPath}/List/Task{i}";
    public static string TaskTextPath(int i) => $"{TasksPath}/Texts/Text{i}";
    public static string DiaryEntryPath(int i) => $"{NotesPath}/Diary/Entry{i}";
    public static string NotePagePath(int i) => $"{NotePagesPath}/Page{i}";

    /// <summary>Bearings of the compass ticks (yaw degrees, 0 = north) and their marks.</summary>
    public static readonly (float Bearing, string Mark)[] Ticks =
    [
        (0f, "N"), (45f, "|"), (90f, "|"), (135f, "|"), (180f, "S"), (225f, "|"), (270f, "|"), (315f, "|"),
    ];

    private static readonly Color Paper = new(0.93f, 0.89f, 0.78f, 0.98f);
    private static readonly Color Ink = new(0.16f, 0.13f, 0.1f);
    private static readonly Color InkDim = new(0.38f, 0.32f, 0.26f);

    /// <summary>
    /// Aims a call at the story object. A misspelt or renamed method still compiles, because the
    /// name is only a string.
    /// </summary>
    private static CallValue Call(string method, params object?[] args) =>
        new(StoryWorld.StoryPath, method, args.Select(SceneBuilder.ToValue).ToArray());

    /// <summary>The compass strip, under the day counter.</summary>
    public static void AddCompass(ObjectBuilder hud)
    {
        // The strip does not block input (blocks: false), unlike the notebook's backdrop, which
        // leaves that argument at its default.
        var strip = Rect(hud, "Compass", Top, new Vector2(0f, -92f), new Vector2(560f, 34f)).Panel(PanelColor, 8f, blocks: false);
        for (var i = 0; i < Ticks.Length; i++)
        {
            // The bearing is dropped because nothing is spread out here: the ticks are created on
            // top of each other at the strip's centre.
            var (_, mark) = Ticks[i];
            // Any mark other than "|" counts as a main direction, so N and S get the larger
            // accented label and the other six stay small and dim.
            var big = mark != "|";
            Label(strip, "Tick" + i, mark, big ? 20f : 14f, Center, Vector2.Zero, new Vector2(24f, 30f), UiTextAlign.Center, big ? Accent : DimText);
        }
        // Starts hidden with empty labels, so no goal shows until something activates it and fills
        // in the distance and name.
        var goal = Rect(strip, "Goal", Center, Vector2.Zero, new Vector2(150f, 34f)).Inactive();
        Rect(goal, "Diamond", Center, Vector2.Zero, new Vector2(16f, 16f)).Dot(new Color(1f, 0.82f, 0.3f));
        Label(goal, "Distance", "", 17f, Bottom, new Vector2(0f, -22f), new Vector2(150f, 22f), UiTextAlign.Center, TextColor);
        Label(goal, "Name", "", 15f, Bottom, new Vector2(0f, -40f), new Vector2(200f, 20f), UiTextAlign.Center, DimText);
    }

    /// <summary>The notebook button, the notebook itself and the note pages (above the backpack, below the menus).</summary>
    public static void AddNotebook(ObjectBuilder hud)
    {
        Button(hud, "NotebookButton", "Notebook", TopRight, new Vector2(-346f, -20f), new Vector2(130f, 56f), "notebook",
            ButtonColor, 20f, Call("BloknotController.BloknotToggle"));

        // Only the root needs hiding. The pages below keep their own active flags, so the book
        // first opens on Tasks, the one page built as shown.
        var book = Fill(hud, "Notebook").Inactive().Panel(ShadeColor, 0f, freesCursor: true);
        var win = Rect(book, "Window", Center, Vector2.Zero, new Vector2(1060f, 640f)).Panel(Paper, 14f, border: 2f, borderColor: new Color(0.45f, 0.32f, 0.2f, 0.9f));
        Label(win, "Title", "Notebook", 34f, TopLeft, new Vector2(30f, -16f), new Vector2(300f, 44f), UiTextAlign.Left, Ink);
        Tab(win, "TasksTab", "Tasks", 0, Call("BloknotController.ZadachiOpenClose"));
        Tab(win, "NotesTab", "Notes", 1, Call("BloknotController.ZametkiOpenClose"));
        Tab(win, "InfoTab", "Info", 2, Call("BloknotController.InfoOpenClose"));
        Button(win, "Close", "Close [N]", TopRight, new Vector2(-20f, -16f), new Vector2(150f, 46f), "notebook",
            ButtonColor, 20f, Call("BloknotController.BloknotClose"));

        AddTasksPage(win);
        AddNotesPage(win);
        AddInfoPage(win);
        // Added to the HUD and not to the window, so that a found note can show while the notebook
        // is closed.
        AddNotePages(hud);
    }

    /// <summary>
    /// Tabs step by 150 and are 140 wide, leaving gaps of 10: they start at 330, 480 and 630. The
    /// first starts where the title's box ends (30 + 300).
    /// </summary>
    private static void Tab(ObjectBuilder win, string name, string caption, int index, CallValue call) =>
        Button(win, name, caption, TopLeft, new Vector2(330f + index * 150f, -16f), new Vector2(140f, 46f), "", AccentDark, 21f, call);

    private static ObjectBuilder Page(ObjectBuilder win, string name, bool shown)
    {
        // The margins leave 640 - 24 - 82 = 534 of the window's height, which is the height the
        // lists and side panels on the pages use. The 82 clears the tabs, which end at 16 + 46 =
        // 62.
        var page = Fill(win, name, 24f, 24f, 24f, 82f);
        if (!shown) page.Inactive();
        return page;
    }

    private static void AddTasksPage(ObjectBuilder win)
    {
        var page = Page(win, "Tasks", true);
        var list = Rect(page, "List", TopLeft, Vector2.Zero, new Vector2(330f, 534f));
        var texts = Rect(page, "Texts", TopRight, Vector2.Zero, new Vector2(660f, 534f)).Panel(new Color(1f, 1f, 1f, 0.35f), 10f, blocks: false);
        var tasks = StoryTexts.Tasks;
        for (var i = 0; i < tasks.Count; i++)
        {
            // Rows step by 33.3 and are 30 high, so sixteen fit in the list: the last ends at 15 *
            // 33.3 + 30 = 529.5 of 534. An added task also needs a textKV method with its number.
            var button = Button(list, "Task" + i, $"{i + 1}. {tasks[i].Title}", TopLeft, new Vector2(0f, -i * 33.3f), new Vector2(330f, 30f), "",
                new Color(0.3f, 0.24f, 0.17f, 0.85f), 17f, Call("BloknotTextKvest.textKV" + (i + 1)));
            if (i > 0) button.Inactive();
            // The task texts fill the same area, so only one should be active at a time; the first
            // starts shown, matching its button.
            var text = Fill(texts, "Text" + i, 22f, 18f, 22f, 18f);
            if (i > 0) text.Inactive();
            Label(text, "Title", tasks[i].Title, 30f, TopLeft, Vector2.Zero, new Vector2(600f, 40f), UiTextAlign.Left, Ink);
            // The wrap limit is paired by hand with the label's width and font size, here 60 for
            // 610 at size 21. Change them together.
            Label(text, "Body", StoryTexts.Wrap(tasks[i].Text, 60), 21f, TopLeft, new Vector2(0f, -56f), new Vector2(610f, 420f), UiTextAlign.TopLeft, Ink);
        }
    }

    private static void AddNotesPage(ObjectBuilder win)
    {
        var page = Page(win, "Notes", false);
        var diary = Rect(page, "Diary", TopLeft, Vector2.Zero, new Vector2(330f, 534f));
        var notes = StoryTexts.Notes;
        // Entries start hidden, the first included, since no note has been found yet. Fifteen rows
        // fit: 14 * 35.5 + 32 = 529 of 534; a sixteenth would end at 564.5.
        for (var i = 0; i < notes.Count; i++)
            Button(diary, "Entry" + i, $"{i + 1}. {notes[i].Entry}", TopLeft, new Vector2(0f, -i * 35.5f), new Vector2(330f, 32f), "",
                new Color(0.3f, 0.24f, 0.17f, 0.85f), 17f, Call("upravlenieZapiskami.ZapickaB" + (i + 1))).Inactive();
        var side = Rect(page, "Side", TopRight, Vector2.Zero, new Vector2(660f, 534f)).Panel(new Color(1f, 1f, 1f, 0.35f), 10f, blocks: false);
        // "Fifteen" is plain text and does not follow notes.Count, unlike the "Note 1 of ..." line
        // on the note pages.
        Label(side, "Hint", StoryTexts.Wrap("Notes you find are kept here, in the order you found them. Choose one to read it again. "
            + "People left fifteen of them across the country.", 52), 21f, TopLeft, new Vector2(22f, -20f), new Vector2(610f, 200f), UiTextAlign.TopLeft, InkDim);
    }

    private static void AddInfoPage(ObjectBuilder win)
    {
        var page = Page(win, "Info", false).Panel(new Color(1f, 1f, 1f, 0.35f), 10f, blocks: false);
        var info = StoryTexts.NotebookInfo;
        Label(page, "Title", info.Title, 30f, TopLeft, new Vector2(22f, -16f), new Vector2(900f, 40f), UiTextAlign.Left, Ink);
        Label(page, "Body", StoryTexts.Wrap(info.Text, 88), 21f, TopLeft, new Vector2(22f, -70f), new Vector2(960f, 440f), UiTextAlign.TopLeft, Ink);
        // The base chest can be put away and brought back (a hidden chest keeps what it holds).
        Label(page, "ChestCaption", "The base chest:", 20f, BottomLeft, new Vector2(22f, 22f), new Vector2(200f, 44f), UiTextAlign.Left, InkDim);
        Button(page, "ChestOn", "Show", BottomLeft, new Vector2(230f, 22f), new Vector2(120f, 44f), "", AccentDark, 19f, Call("BloknotController.BaseChestON"));
        Button(page, "ChestOff", "Hide", BottomLeft, new Vector2(360f, 22f), new Vector2(120f, 44f), "", ButtonColor, 19f, Call("BloknotController.BaseChestOff"));
    }

    /// <summary>One page per note, opened in the order notes are found; its Close hides it and puts the reading light out.</summary>
    private static void AddNotePages(ObjectBuilder hud)
    {
        // The container stays active and only the pages in it are hidden, so activating a single
        // page is enough to show it.
        var pages = Fill(hud, "NotePages");
        var notes = StoryTexts.Notes;
        for (var i = 0; i < notes.Count; i++)
        {
            var note = notes[i];
            var page = Fill(pages, "Page" + i).Inactive().Panel(new Color(0f, 0f, 0f, 0.35f), 0f, freesCursor: true);
            // The light is given as a scene path, so an object must exist at ReadingLightPath for
            // the reference to resolve.
            page.Add<VikluchatelZapisok>().Set(nameof(VikluchatelZapisok.lightP), new SceneRef(StoryWorld.ReadingLightPath));
            var sheet = Rect(page, "Sheet", Center, Vector2.Zero, new Vector2(640f, 500f)).Panel(Paper, 6f, border: 1.5f, borderColor: new Color(0.5f, 0.4f, 0.3f, 0.8f));
            Label(sheet, "Count", $"Note {i + 1} of {notes.Count}", 16f, TopRight, new Vector2(-24f, -18f), new Vector2(200f, 22f), UiTextAlign.Right, InkDim);
            Label(sheet, "Title", note.Title, 28f, TopLeft, new Vector2(30f, -40f), new Vector2(580f, 38f), UiTextAlign.Left, Ink);
            Label(sheet, "Body", StoryTexts.Wrap(note.Text, 55), 21f, TopLeft, new Vector2(30f, -96f), new Vector2(580f, 300f), UiTextAlign.TopLeft, Ink);
            Label(sheet, "From", "- " + note.From, 20f, BottomRight, new Vector2(-30f, 86f), new Vector2(500f, 26f), UiTextAlign.Right, InkDim);
            // Built without the Call helper because the handler sits on this page, not on the
            // story object. The path must therefore carry this page's own index.
            Button(sheet, "Close", "Close [N]", Bottom, new Vector2(0f, 20f), new Vector2(200f, 50f), "notebook", AccentDark, 21f,
                new CallValue(NotePagePath(i), "VikluchatelZapisok.Tapped", []));
        }
    }
}
