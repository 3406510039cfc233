// Test classes run side by side: every host keeps its own clock, scenes and singletons, the
// host of a thread is the one it created or ticks last, and a log capture hears only its own thread.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
