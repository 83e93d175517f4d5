namespace Orvane.Core;

/// <summary>The periodic geo lookup: its state, the time since it last started, and one lookup.</summary>
public interface IGeoInfoProvider
{
    EnumGeoInfoProviderState State { get; }

    double TimeSinceLastPerform { get; }

    Task Perform(CancellationToken cancellation);
}
