using Orvane.Core;

namespace Orvane.Game.Content;

/// <summary>The wall clock the manifest client stamps its anti-cache key with.</summary>
public sealed class ExtFilesTimeProvider : ITimeProvider
{
    public DateTime CurrentTime => DateTime.UtcNow;

    public long CurrentTimeStamp => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}
