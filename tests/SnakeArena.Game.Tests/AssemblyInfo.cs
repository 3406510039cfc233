// The game's singletons are scoped to the host of the running thread; tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
