// Hosts publish themselves per thread and the log's captures are process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
