// The window smoke tests start the game as a separate process; one at a time keeps them light.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
