namespace Orvane.Core.Tests.Support;

/// <summary>Tests that touch process-wide state (the log writer, the event bus) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedStateCollection
{
    public const string Name = "process-wide state";
}
