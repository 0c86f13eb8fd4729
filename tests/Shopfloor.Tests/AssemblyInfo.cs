// Program runs share static state (the current run, the game's registries), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
