using Orvane.Core;

namespace Orvane.M2.Tests.Fixtures;

/// <summary>A clock the test moves by hand.</summary>
public sealed class TestClock : ITimeProvider
{
    public long Now = 1_000_000;

    public DateTime CurrentTime => DateTimeOffset.FromUnixTimeSeconds(Now).UtcDateTime;

    public long CurrentTimeStamp => Now;
}
