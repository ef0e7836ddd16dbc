// Worlds share the game's one-instance slots, so tests that build one must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
