// The game keeps instances and events in statics, and the soak measures the process's memory: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
