namespace PrimalArena.Tests;

/// <summary>
/// Tests that count allocated bytes run alone: other tests running in parallel (and the
/// garbage collections they cause) can otherwise show up in the measured frames.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation measurements";

    /// <summary>Bytes one call allocates on this thread, or null when a collection ran meanwhile
    /// (a frame that met a collection is not counted: the collector's own book-keeping shows up).</summary>
    public static long? Measure(Action action)
    {
        int gcs = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return GC.CollectionCount(0) == gcs ? bytes : null;
    }
}
