/*
 * Checks the loader's caps on object count, components per object and nesting depth, at the cap or
 * past it. Shaped builds a description of the wanted size in memory and the theory only validates
 * it, so no runtime is needed. Sizes come from the SceneLoader constants while the expected
 * messages spell out the figures, so a changed constant needs changed texts here.
 */
namespace Vyzhit.Engine.Tests.Scenes;

/// <summary>Scenes beyond the loader's sane limits are refused with one message, before anything is built.</summary>
public class SceneLimitsTests
{
    /// <summary>
    /// The object A counts towards n, so most loops start at 1: "flat" with n = 3 gives A, o1 and
    /// o2. Components start at 0 because A has none yet.
    /// </summary>
    private static SceneDescription Shaped(string shape, int n)
    {
        var d = new SceneDescription { Name = "big" };
        var a = new ObjectDescription { Name = "A" };
        d.Objects.Add(a);
        switch (shape)
        {
            case "flat": for (var i = 1; i < n; i++) d.Objects.Add(new ObjectDescription { Name = "o" + i }); break;
            case "children": for (var i = 1; i < n; i++) a.Children.Add(new ObjectDescription { Name = "c" + i }); break;
            case "templates": for (var i = 1; i < n; i++) d.Templates.Add(new ObjectDescription { Name = "t" + i }); break;
            // Needs a class that allows several per object; otherwise the doubled component would
            // be refused before the cap matters.
            case "components": for (var i = 0; i < n; i++) a.Components.Add(new ComponentDescription { Type = nameof(BoxCollider) }); break;
            case "depth":
                var p = a;
                // Walks down in a loop, so even 100,000 levels are built without recursion.
                for (var i = 1; i < n; i++) { var c = new ObjectDescription { Name = "c" }; p.Children.Add(c); p = c; }
                break;
        }
        return d;
    }

    /// <summary>
    /// The 100,000-level row shows that very deep nesting ends in an ordinary refusal and not in a
    /// stack overflow, which no test could catch.
    /// </summary>
    public static TheoryData<string, int, string?> Cases => new()
    {
        // shape, size (objects, components or levels), the refusal (null: loads)
        { "flat", SceneLoader.MaxObjects, null },
        { "flat", SceneLoader.MaxObjects + 1, "more than 1,000,000 objects" },
        { "children", SceneLoader.MaxObjects + 1, "more than 1,000,000 objects" },
        { "templates", SceneLoader.MaxObjects + 1, "more than 1,000,000 objects" },
        { "components", SceneLoader.MaxComponentsPerObject, null },
        { "components", SceneLoader.MaxComponentsPerObject + 1, "the object has 1,001 components, more than the 1,000 one object may carry" },
        { "depth", SceneLoader.MaxDepth, null },
        { "depth", SceneLoader.MaxDepth + 1, "objects are nested more than 1,000 deep" },
        { "depth", 100_000, "objects are nested more than 1,000 deep" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_scene_over_a_limit_is_refused_with_one_message(string shape, int size, string? refusal)
    {
        var loader = new SceneLoader(new ComponentTypes().Register(typeof(BoxCollider)));
        var d = Shaped(shape, size);
        if (refusal == null)
        {
            // Passing means that no exception is thrown.
            loader.Validate(d);
            return;
        }
        var e = Assert.Throws<SceneLoadException>(() => loader.Validate(d));
        // Exactly one problem is expected, however far the scene is over the cap.
        var problem = Assert.Single(e.Problems);
        Assert.Contains(refusal, problem);
        Assert.Contains("the scene is refused", problem);
    }
}
