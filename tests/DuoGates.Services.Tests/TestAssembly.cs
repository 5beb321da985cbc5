// One test at a time: mutation testing can tell which test reached which line only when tests do not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
