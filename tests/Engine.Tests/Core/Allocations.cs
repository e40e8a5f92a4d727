namespace HorizonMiner.Engine.Tests.Core;

/// <summary>
/// Tests that count the bytes a path allocates run in this collection, which xUnit runs on its own after
/// the others. The runtime keeps process-wide tables filled as code runs (the cast cache, loaded types,
/// code moving up a tier); a test running alongside fills one of them in the middle of another test's
/// measurement and the bytes are charged to the thread that made the table grow, so a steady path seemed
/// to allocate now and then in full runs.
/// </summary>
[CollectionDefinition("Allocation", DisableParallelization = true)]
public sealed class AllocationCollection { }

public static class Allocations
{
    /// <summary>
    /// The bytes <paramref name="step"/> allocates on this thread over <paramref name="times"/> calls,
    /// after as many calls again and at least 40 (past the count at which the runtime recompiles hot code)
    /// to warm it up.
    /// </summary>
    public static long Measure(Action step, int times)
    {
        for (int i = 0, warm = Math.Max(times, 40); i < warm; i++) step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < times; i++) step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
