// Each test class is a collection, and the collections run side by side on every core (0 is the processor count).
// A test that starts the engine does so in a process of its own (RoadProcess): the engine's statics are
// process-wide, one host at a time, so this process never hosts one itself.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false, MaxParallelThreads = 0)]
