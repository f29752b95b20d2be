using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Content.Story;

/// <summary>Names the story's objects share between the HUD, the world and the tests.</summary>
public static class StoryWorld
{
    /// <summary>The scene object carrying the notebook, the notes' manager and the compass.</summary>
    public const string StoryName = "Story";
    public const string StoryPath = "/" + StoryName;
    /// <summary>The warm light by the player's head that comes on when a note is found (a page's Close puts it out).</summary>
    public const string ReadingLightPath = PlayerRig.ReadingLightPath;

    /// <summary>The guards' objects the notebook shows from the base stage on, when the scene has them.</summary>
    public const string ProhorPath = "/Companions/Prohor", OlegPath = "/Companions/Oleg";

    public static string NotePath(int number) => $"{StoryPath}/Notes/Note{number}";
    public static string JourneyPath(int number) => $"{StoryPath}/Journey/FinalKvest{number}";

    /// <summary>True when the scene being built has an object at <paramref name="path"/>.</summary>
    public static bool Has(SceneBuilder b, string path)
    {
        var names = path.Trim('/').Split('/');
        var list = b.Build().Objects;
        ObjectDescription? found = null;
        foreach (var name in names)
        {
            found = null;
            foreach (var o in list) if (o.Name == name) { found = o; break; }
            if (found == null) return false;
            list = found.Children;
        }
        return found != null;
    }

    /// <summary>
    /// The notebook's components on the story object (<paramref name="story"/>), wired to the HUD's notebook and note
    /// pages: the notebook and its task texts, and the notes' manager. Returns the notebook for the scene's markers.
    /// </summary>
    public static ComponentBuilder AddNotebook(ObjectBuilder story)
    {
        var taskButtons = new SceneRef[BloknotController.TaskCount];
        var taskTexts = new SceneRef[BloknotController.TaskCount];
        for (var i = 0; i < taskButtons.Length; i++)
        {
            taskButtons[i] = new SceneRef(StoryHud.TaskButtonPath(i));
            taskTexts[i] = new SceneRef(StoryHud.TaskTextPath(i));
        }
        var notebook = story.Add<BloknotController>()
            .Set(nameof(BloknotController.Bloknot), new SceneRef(StoryHud.NotebookPath))
            .Set(nameof(BloknotController.panelZadach), new SceneRef(StoryHud.TasksPath))
            .Set(nameof(BloknotController.panelZapisok), new SceneRef(StoryHud.NotesPath))
            .Set(nameof(BloknotController.panelInfo), new SceneRef(StoryHud.InfoPath))
            .Set(nameof(BloknotController.knopkiZadach), taskButtons);
        story.Add<BloknotTextKvest>().Set(nameof(BloknotTextKvest.textKvestov), taskTexts);

        var pages = new SceneRef[upravlenieZapiskami.NoteCount];
        var entries = new SceneRef[upravlenieZapiskami.NoteCount];
        for (var i = 0; i < pages.Length; i++)
        {
            pages[i] = new SceneRef(StoryHud.NotePagePath(i));
            entries[i] = new SceneRef(StoryHud.DiaryEntryPath(i));
        }
        story.Add<upravlenieZapiskami>()
            .Set(nameof(upravlenieZapiskami.zapiska), pages)
            .Set(nameof(upravlenieZapiskami.zapiskaDnevnik), entries)
            .Set(nameof(upravlenieZapiskami.pointlight), new SceneRef(ReadingLightPath));
        return notebook;
    }

    /// <summary>The compass strip's component: one goal per stage of <paramref name="quest"/> (0 the journey, 1 the opening errand).</summary>
    public static void AddCompass(ObjectBuilder story, ObjectBuilder[] goals, string[] captions, int quest)
    {
        var ticks = new SceneRef[StoryHud.Ticks.Length];
        var bearings = new float[StoryHud.Ticks.Length];
        for (var i = 0; i < ticks.Length; i++)
        {
            ticks[i] = new SceneRef(StoryHud.CompassPath + "/Tick" + i + "@" + nameof(UiRect));
            bearings[i] = StoryHud.Ticks[i].Bearing;
        }
        story.Add<GoalCompass>()
            .Set(nameof(GoalCompass.quest), quest)
            .Set(nameof(GoalCompass.targets), goals)
            .Set(nameof(GoalCompass.captions), captions)
            .Set(nameof(GoalCompass.strip), new SceneRef(StoryHud.CompassPath + "@" + nameof(UiRect)))
            .Set(nameof(GoalCompass.marker), new SceneRef(StoryHud.CompassMarkerPath + "@" + nameof(UiRect)))
            .Set(nameof(GoalCompass.distance), new SceneRef(StoryHud.CompassMarkerPath + "/Distance@" + nameof(UiLabel)))
            .Set(nameof(GoalCompass.caption), new SceneRef(StoryHud.CompassMarkerPath + "/Name@" + nameof(UiLabel)))
            .Set(nameof(GoalCompass.ticks), ticks)
            .Set(nameof(GoalCompass.tickBearings), bearings)
            .Set(nameof(GoalCompass.view), new SceneRef(PlayerRig.EyePath));
    }
}
