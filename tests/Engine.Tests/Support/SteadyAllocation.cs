namespace Tessamoor.Engine.Tests.Support;

/// <summary>Bytes a repeated piece of work allocates once the runtime has finished recompiling it.</summary>
public static class SteadyAllocation
{
    /// <summary>
    /// Runs batches of the work until one allocates nothing (the runtime's tier-up of hot methods allocates on the
    /// calling thread, later on a loaded machine) and returns what the last batch allocated: code that allocates
    /// every round never settles and returns its real figure.
    /// </summary>
    public static long BytesPerBatch(Action work, int rounds = 20, int maxBatches = 200)
    {
        ArgumentNullException.ThrowIfNull(work);
        long allocated = 0;
        for (var batch = 0; batch < maxBatches; batch++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var round = 0; round < rounds; round++)
                work();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated == 0)
                return 0;
            if (batch % 10 == 9)
                Thread.Sleep(20);
        }
        return allocated;
    }
}
