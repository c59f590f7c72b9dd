// Log sinks and the loop are process-wide; the tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
