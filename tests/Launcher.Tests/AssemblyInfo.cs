// The loading screen and the launch flow reach the one running engine and framework statically: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
