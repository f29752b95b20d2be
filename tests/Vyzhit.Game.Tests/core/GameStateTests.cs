/*
 * Checks the reset that other tests rely on, which must leave an empty store with no folder behind
 * it, and the rule that live state fields are static and writable.
 */
using Vyzhit.Engine;

namespace Vyzhit.Game.Tests.core;

[Collection("Save")]
public class GameStateTests
{
    [Fact]
    public void Reset_for_tests_gives_an_empty_in_memory_store()
    {
        Save.Store.SetInt("x", 1);
        GameState.ResetForTests();
        Assert.Equal(0, Save.Store.Count);
        Assert.Null(Save.Store.Folder);
    }

    [Fact]
    public void Every_live_field_of_the_game_is_static_and_writable()
    {
        // Throws if a [Live] field is readonly or instance.
        foreach (var f in LiveState.FieldsOf(typeof(GameState).Assembly))
            Assert.True(f.IsStatic && !f.IsInitOnly, f.Name);
    }
}
