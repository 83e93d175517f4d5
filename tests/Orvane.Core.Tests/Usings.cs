global using Orvane.Core.Tests.Support;
global using Orvane.Engine;
global using Xunit;

// The temporary string builders and other process-wide helpers are meant for the main thread only, so the tests of
// this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
