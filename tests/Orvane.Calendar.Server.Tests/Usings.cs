global using Xunit;

// The play binds the game's clock and the process's settings for every game made while it runs: one play at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
