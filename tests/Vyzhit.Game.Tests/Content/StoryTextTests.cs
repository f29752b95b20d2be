/*
 * Checks the story texts against the counts the game code expects, and the wrapping by worked
 * examples.
 */
using Vyzhit.Content;
using Vyzhit.Content.Story;
using Vyzhit.Engine;

namespace Vyzhit.Game.Tests.Content;

/// <summary>The story's data files as the game reads them: complete, and naming every built-in scene.</summary>
public class StoryTextTests
{
    [Fact]
    public void The_notebook_notes_and_loading_texts_are_complete()
    {
        Assert.Equal(BloknotController.TaskCount, StoryTexts.Tasks.Count);
        Assert.Equal(upravlenieZapiskami.NoteCount, StoryTexts.Notes.Count);
        // Two notes sharing an Entry would make the distinct count fall short.
        Assert.Equal(StoryTexts.Notes.Count, StoryTexts.Notes.Select(n => n.Entry).Distinct().Count());
        Assert.NotEmpty(StoryTexts.LoadingTips);
        var catalog = ContentScenes.Register(new SceneCatalog(new ComponentTypes()));
        foreach (var scene in new[] { "menu", "history", "lvl2", "transportCompany", "openworld" })
        {
            Assert.True(catalog.Contains(scene), scene);
            // A title equal to the scene's own name counts as missing.
            Assert.NotEqual(scene, StoryTexts.SceneTitle(scene));
        }
    }

    /// <summary>
    /// In the first row "one two" takes 7 of 9, and "three four" would need 10, so it breaks. A
    /// word longer than the width stays whole, and a double space becomes one.
    /// </summary>
    [Theory]
    [InlineData("one two three four", 9, "one two\nthree\nfour")]
    [InlineData("averyveryverylongword x", 5, "averyveryverylongword\nx")]
    [InlineData("a  b", 10, "a b")]
    public void Texts_wrap_at_spaces_within_the_width(string text, int width, string wrapped) =>
        Assert.Equal(wrapped, StoryTexts.Wrap(text, width));
}
