// Every test starts a phone, which makes its Java VM the process's current one.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
