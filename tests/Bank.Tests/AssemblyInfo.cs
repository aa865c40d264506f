// Tests start the whole program, which uses the engine's and the service framework's static state.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
