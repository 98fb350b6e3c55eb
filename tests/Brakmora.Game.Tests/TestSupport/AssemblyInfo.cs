// The data directory, the game state and the resource root are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
