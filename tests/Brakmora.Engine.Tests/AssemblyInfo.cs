// The engine keeps one running world per process; tests take turns with it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
