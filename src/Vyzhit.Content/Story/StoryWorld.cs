using Vyzhit.Engine;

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
}
