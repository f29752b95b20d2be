using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Content.Examples;

/// <summary>Counts the taps on its object in a whole-number store key and flushes, so a script can check the save.</summary>
public sealed class TapCounter : Component, ITapped
{
    /// <summary>The store key counted up; one of our own, outside the game's catalogue.</summary>
    public string key = "example.taps";

    /// <summary>Taps counted since this object came alive.</summary>
    [RuntimeState] public int taps;

    public void Tapped()
    {
        taps++;
        var store = Save.Store;
        store.SetInt(key, store.GetInt(key) + 1);
        store.Flush();
    }
}
