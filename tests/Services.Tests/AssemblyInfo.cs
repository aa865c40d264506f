// Tests share the framework's static state (the container, configuration cache, logger, dispatch queue) and the engine's.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
