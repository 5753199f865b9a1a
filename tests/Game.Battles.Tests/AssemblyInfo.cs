// A battle fills the object pools and the engine's one loop of the process: the battles of these
// tests must not run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
