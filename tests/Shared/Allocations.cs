namespace Vyzhit.Testing;

/// <summary>Measures what steady work allocates, for the tests that hold per-frame code to allocating nothing.</summary>
public static class Allocations
{
    /// <summary>
    /// Bytes one batch of <paramref name="work"/> allocates on this thread once warm: <paramref name="warmups"/> batches
    /// first, then the smallest count over <paramref name="batches"/> batches. The runtime may allocate on the thread
    /// now and then on its own account (tiered compilation swapping in a faster body, a type's lazily built tables),
    /// which shows in one batch; an allocation in the work itself shows in every batch, so the smallest count still
    /// catches it.
    /// </summary>
    public static long Steady(Action work, int warmups = 3, int batches = 5)
    {
        for (var i = 0; i < warmups; i++) work();
        var least = long.MaxValue;
        for (var i = 0; i < batches; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
