// Tests share static state: the service container, the facade, the engine's resources, the preferences and the
// phone's current Java VM.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
