using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>The main quest stage, shared by everything that reads the journey's progress.</summary>
public partial class BloknotController : Component
{
    /// <summary>Main quest stage, 0 to 14; saved as "Progress".</summary>
    [Live] public static int progressZadaniy;

    /// <summary>
    /// The stage as stored ("Progress", 0 when absent), made the live value too: a reader coming alive (the player's
    /// start point) sees the stored stage whether or not the notebook came alive before it.
    /// </summary>
    public static int StoredProgress() => progressZadaniy = Save.GetInt(Keys.Progress);

    public static void Progress1() => SetProgress(1);
    public static void Progress2() => SetProgress(2);
    public static void Progress3() => SetProgress(3);
    public static void Progress4() => SetProgress(4);

    private static void SetProgress(int stage)
    {
        progressZadaniy = stage;
        Save.Set(Keys.Progress, stage);
        Save.Flush();
    }
}
