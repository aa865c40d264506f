// Tests share static state: the service container, the configuration cache, the logger, the phone's current Java
// VM and the banner controller's supported size.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
