// Platform.Current is a static, as the game expects: worlds of different tests must not interleave.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
