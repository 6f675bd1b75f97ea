// Tests share the one running engine host, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
