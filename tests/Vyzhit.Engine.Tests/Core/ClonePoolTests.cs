using System.Numerics;
using static Vyzhit.Engine.Tests.Core.CoreKit;

namespace Vyzhit.Engine.Tests.Core;

public class ClonePoolTests
{
    /// <summary>Where the clones' calls are written: an object outside the template, so every clone keeps pointing at it.</summary>
    public sealed class Book : Component
    {
        public readonly List<string> Lines = new();
    }

    /// <summary>Writes its life-cycle calls, with its object's position when it comes alive, into the book.</summary>
    public sealed class Diary : Component, IFixedStep
    {
        public Book? book;
        protected internal override void Created() => book!.Lines.Add("Created");
        protected internal override void Shown() => book!.Lines.Add("Shown");
        protected internal override void Alive() => book!.Lines.Add($"Alive at {transform.Position.X}");
        protected internal override void Hidden() => book!.Lines.Add("Hidden");
        public void FixedStep() => book!.Lines.Add("FixedStep");
    }

    private static (Runtime rt, GameObject template, Book book) Cloud()
    {
        var rt = NewRuntime();
        var book = rt.CreateObject("Book").AddComponent<Book>();
        var t = rt.CreateTemplate("Cloud", rt.ActiveScene!);
        t.AddComponent<Diary>().book = book;
        return (rt, t, book);
    }

    private static void Step(Runtime rt)
    {
        rt.FixedStepOnce();
        rt.Frame(0f, runFixedSteps: false);
    }

    [Fact]
    public void A_reserved_clone_sleeps_until_taken_and_then_comes_alive_as_a_new_clone_does()
    {
        var (rt, t, book) = Cloud();
        var pool = rt.ActiveScene!.Pool(t);
        pool.Reserve(2);
        Step(rt);
        Assert.Equal(2, pool.Count);
        Assert.Equal(2, pool.Hidden);
        Assert.Empty(book.Lines); // nothing of a reserved clone runs

        var taken = pool.Take(new Vector3(4, 0, 0), Quaternion.Identity);
        Step(rt);
        // The same as a clone made there and then, in a world of its own.
        var (fresh, freshTemplate, freshBook) = Cloud();
        fresh.Clone(freshTemplate, new Vector3(4, 0, 0), Quaternion.Identity);
        Step(fresh);
        Assert.Equal(freshBook.Lines, book.Lines);
        Assert.Equal(["Created", "Shown", "Alive at 4", "FixedStep"], book.Lines);
        Assert.Equal(new Vector3(4, 0, 0), taken.Transform.Position);
        Assert.Equal(1, pool.Hidden);
        Assert.Same(rt.ActiveScene.Pool(t), pool); // one pool per template
    }

    [Fact]
    public void Hidden_clones_go_out_again_and_a_clone_is_made_only_when_all_are_out()
    {
        var (rt, t, book) = Cloud();
        var pool = rt.ActiveScene!.Pool(t);
        pool.Reserve(1);
        pool.Reserve(1); // two cloners' room adds up
        Assert.Equal(2, pool.Count);

        var a = pool.Take(Vector3.Zero, Quaternion.Identity);
        var b = pool.Take(Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, b);
        Step(rt);
        a.SetActive(false);
        book.Lines.Clear();
        var again = pool.Take(new Vector3(9, 0, 0), Quaternion.Identity);
        Assert.Same(a, again);
        Assert.Equal(new Vector3(9, 0, 0), again.Transform.Position);
        Assert.Equal(["Shown"], book.Lines); // shown again, not made again
        Assert.Equal(2, pool.Count);

        var c = pool.Take(Vector3.Zero, Quaternion.Identity); // all out: a new one
        Assert.Equal(3, pool.Count);
        rt.DestroyNow(b);
        rt.DestroyNow(c);
        Assert.Equal(1, pool.Count); // destroyed clones drop out
        a.SetActive(false);
        Assert.Same(a, pool.Take(Vector3.Zero, Quaternion.Identity));
    }
}
