global using Xunit;

// Scene tests step one process-wide world.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
