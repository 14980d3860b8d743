// The Java side, the installed activity and the login SDK are process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
