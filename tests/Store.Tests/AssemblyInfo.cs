// Tests share static state: the service container, the configuration cache, the logger, the dispatch queue,
// the preferences, the engine's resources and the phone's current Java VM.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
