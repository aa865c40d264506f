// Tests share the engine's static state (current engine, log sinks, random state, preferences, resources).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
