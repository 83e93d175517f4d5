namespace Orvane.Core;

/// <summary>The game's current time, constant within a frame.</summary>
public interface ITimeProvider
{
    DateTime CurrentTime { get; }

    long CurrentTimeStamp { get; }
}
