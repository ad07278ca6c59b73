// Game singletons and broadcasts are static, so scenes from different tests must not interleave.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
