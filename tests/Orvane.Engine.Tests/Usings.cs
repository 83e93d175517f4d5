global using Xunit;

// Worlds share process-wide state (the current world, failure hooks), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
