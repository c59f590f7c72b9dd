// The game keeps class-wide state as a game does; tests share the process one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
