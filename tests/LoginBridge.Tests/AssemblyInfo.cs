// The bridge, the engine and the framework are reached statically: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
