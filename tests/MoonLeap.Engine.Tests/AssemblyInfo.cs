// Test classes run in parallel, except those that share the running engine host or the log: they run one at a
// time in the OneAtATime collection.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
