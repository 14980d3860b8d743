// The engine is reached statically through the one running engine: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
