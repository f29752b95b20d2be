using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>The application-wide live state of the game assembly.</summary>
public static class GameState
{
    /// <summary>
    /// "The application has just started": every [Live] static field of the game goes back to 0, false or null,
    /// then the [LiveReset] hooks run (the advert manager is created there). Does not touch the store.
    /// </summary>
    public static void ResetApplication() => LiveState.Reset(typeof(GameState).Assembly);

    /// <summary>
    /// The new game: every stored key goes (not flushed), and the values the autosave writes on their owners' behalf —
    /// the car's and the generator's fuel — go back to their starting values and forget that the old game loaded them,
    /// so the first autosave writes only what the new game loaded or set.
    /// </summary>
    public static void NewGame()
    {
        Save.DeleteAll();
        Car.ForgetFuel();
        Generator.ForgetFuel();
    }

    /// <summary><see cref="ResetApplication"/> and a fresh, empty in-memory store in <see cref="Save.Store"/>.</summary>
    public static void ResetForTests()
    {
        ResetApplication();
        Save.Store = PrefsStore.InMemory();
    }
}
