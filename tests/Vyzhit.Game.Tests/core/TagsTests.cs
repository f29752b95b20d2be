using System.Reflection;
using Vyzhit.Content;
using Vyzhit.Engine;

namespace Vyzhit.Game.Tests.Core;

public class TagsTests
{
    private static IEnumerable<ObjectDescription> Walk(IEnumerable<ObjectDescription> objects)
    {
        foreach (var o in objects)
        {
            yield return o;
            foreach (var c in Walk(o.Children)) yield return c;
        }
    }

    /// <summary>A tag a scene sets that the table does not name is one no code reads (a misspelling, or a raw string).</summary>
    [Fact]
    public void Every_tag_the_built_in_scenes_set_is_in_the_tag_table()
    {
        var table = typeof(Tags).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(static f => f.IsLiteral).Select(static f => (string)f.GetRawConstantValue()!).ToHashSet(StringComparer.Ordinal);
        var catalog = ContentScenes.Register(new SceneCatalog(new ComponentTypes().Register(typeof(Tags).Assembly)));
        var seen = new HashSet<string>(StringComparer.Ordinal);

        foreach (var name in catalog.Names)
        {
            var scene = catalog.Describe(name);
            foreach (var o in Walk(scene.Objects.Concat(scene.Templates)))
            {
                if (o.Tag.Length == 0) continue;
                seen.Add(o.Tag);
                Assert.True(table.Contains(o.Tag), $"{name}: {o.Name} is tagged '{o.Tag}', which the tag table does not name");
            }
        }
        // The tags the fights and the pickups turn on are there, so the walk did see the scenes' objects.
        Assert.Superset(new HashSet<string> { Tags.Player, Tags.Enemy, Tags.EnemyHit, Tags.bullet, Tags.AKbullet, Tags.Axe, Tags.foodkonserv }, seen);
    }
}
