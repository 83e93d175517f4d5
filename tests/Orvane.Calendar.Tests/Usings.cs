global using Xunit;

// A play binds the game's clock for every game made while it runs: one play at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
