// The engine keeps one running world per process, and the content folder is process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
