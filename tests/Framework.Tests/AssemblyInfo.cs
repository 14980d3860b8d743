// The framework's modules, logger and event bus are process-wide; tests that use them run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
