using Orvane.Core;

namespace Orvane.Testing;

/// <summary>The tests' clock: it stands at the second it is given, in UTC, until a test moves it.</summary>
public sealed class ManualClock(long now = ManualClock.Default) : ITimeProvider
{
    public const long Default = 1_800_000_000;

    public long Now = now;

    public DateTime CurrentTime => DateTimeOffset.FromUnixTimeSeconds(Now).UtcDateTime;

    public long CurrentTimeStamp => Now;
}
