// Engine state is static (one world per process), so tests in this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
