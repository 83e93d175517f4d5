namespace Orvane.Quillon;

/// <summary>The pipeline's clock: the current time and the time each event carries.</summary>
public interface ITimeSource
{
    long UtcNow { get; }

    void AssignTimeToEvent(EventBase e) => e.time = UtcNow;
}
