// Tests share static state: the running engine, the bootstrap, the screen manager, the pools, preferences and logs.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
