// The engine keeps one loop, one scene list and one clock per process, as a game does; tests that
// build worlds must not run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
