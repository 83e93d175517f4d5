namespace Orvane.Core;

/// <summary>The server's clock as the geo lookup last reported it; listeners combine themselves into <see cref="TimeReceived"/>.</summary>
public interface IGeoInfoTimeProvider : IGeoInfoProvider
{
    Action? TimeReceived { get; set; }

    bool IsTimeAvailable { get; }

    double ServerStamp { get; }
}
