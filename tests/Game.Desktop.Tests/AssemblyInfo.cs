// The engine keeps one loop per process; tests that build worlds must not run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
