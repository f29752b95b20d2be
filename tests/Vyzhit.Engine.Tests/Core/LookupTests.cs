/*
 * Checks how the runtime finds objects by tag, by type and by path, and that the answers follow
 * later changes such as hiding, retagging, re-parenting and destroying. The tests build a small
 * tree of objects, look things up, and where a change matters make it and look again.
 */
using static Vyzhit.Engine.Tests.Core.CoreKit;

namespace Vyzhit.Engine.Tests.Core;

public class LookupTests
{
    [Fact]
    public void Tag_lookups_skip_inactive_objects_and_follow_retagging()
    {
        var rt = NewRuntime();
        var first = rt.CreateObject("A");
        first.Tag = "Enemy";
        var hiddenParent = rt.CreateObject("Hidden");
        var underHidden = rt.CreateObject("B", hiddenParent.Transform);
        underHidden.Tag = "Enemy";
        // B stays active itself and is skipped only because its parent is hidden. It was tagged
        // before the hiding, so it must drop out of the count as well.
        hiddenParent.SetActive(false);
        var third = rt.CreateObject("C");
        third.Tag = "Enemy";
        var all = new List<GameObject>();

        rt.FindAllWithTag("Enemy", all);
        Assert.Equal([first, third], all);
        Assert.Same(first, rt.FindWithTag("Enemy"));
        Assert.Equal(2, rt.Objects.CountWithTag("Enemy"));

        first.SetActive(false);
        Assert.Same(third, rt.FindWithTag("Enemy"));

        third.Tag = "Player";
        Assert.Null(rt.FindWithTag("Enemy"));
        Assert.Same(third, rt.FindWithTag("Player"));

        rt.DestroyNow(third);
        Assert.Null(rt.FindWithTag("Player"));
    }

    [Fact]
    public void Type_lookups_skip_inactive_objects_unless_asked()
    {
        var rt = NewRuntime();
        var off = rt.CreateObject("Off");
        off.SetActive(false);
        var h = off.AddComponent<Holder>();

        Assert.Null(rt.FindObjectOfType<Holder>());
        Assert.Same(h, rt.FindObjectOfType<Holder>(includeInactive: true));

        off.SetActive(true);
        Assert.Same(h, rt.FindObjectOfType<Holder>());
        // Asking for the base type Component finds the Holder as well.
        Assert.Same(h, rt.Objects.FindObjectOfType(typeof(Component)));
    }

    /// <summary>
    /// Each part of a path must name a direct child: Lens sits under Player's Camera, so
    /// /Player/Lens finds nothing. The leading slash may be left out.
    /// </summary>
    [Theory]
    [InlineData("/Player", "Player")]
    [InlineData("Player", "Player")]
    [InlineData("/Player/Camera", "Camera")]
    [InlineData("/Player/Camera/Lens", "Lens")]
    [InlineData("/Car/Camera", "Camera")]
    [InlineData("/Player/Lens", null)]
    [InlineData("/Camera", null)]
    [InlineData("/", null)]
    [InlineData("", null)]
    public void Paths_find_objects_from_the_root(string path, string? expected)
    {
        var rt = NewRuntime();
        var player = rt.CreateObject("Player");
        var cam = rt.CreateObject("Camera", player.Transform);
        rt.CreateObject("Lens", cam.Transform);
        var car = rt.CreateObject("Car");
        rt.CreateObject("Camera", car.Transform);

        var found = rt.Find(path);

        Assert.Equal(expected, found?.Name);
        // Two objects are named Camera, so the name alone does not show which one was found; the
        // full path does.
        if (found != null) Assert.Equal(path.StartsWith('/') ? path : "/" + path, found.Path);
    }

    [Fact]
    public void Paths_follow_re_parenting()
    {
        var rt = NewRuntime();
        var a = rt.CreateObject("A");
        var b = rt.CreateObject("B");
        var c = rt.CreateObject("C", b.Transform);

        a.Transform.SetParent(b.Transform);
        c.Transform.SetParent(null);

        Assert.Null(rt.Find("/A"));
        Assert.Same(a, rt.Find("/B/A"));
        Assert.Same(c, rt.Find("/C"));
        Assert.Null(rt.Find("/B/C"));
        // The roots began as A and B; A must leave the list and C must join it after B.
        Assert.Equal([b, c], rt.ActiveScene!.Roots);
    }

    [Fact]
    public void An_object_moved_to_the_root_is_still_removed_with_its_scene()
    {
        var rt = NewRuntime();
        var log = new List<string>();
        var parent = rt.CreateObject("P");
        var (child, _) = Recorded(rt, log, "c", parent.Transform);
        // The child is now outside P's tree, so ending the scene has to reach it as a root of its
        // own.
        child.Transform.SetParent(null);

        rt.EndScene();

        Assert.Contains("c.Removed", log);
        Assert.False(child.Exists());
    }
}
