// The engine keeps one loop per process: the tests that build worlds share the one default collection and
// never run at the same time. The scripted plays, each a process of its own, form collections of their own
// that run beside it.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
