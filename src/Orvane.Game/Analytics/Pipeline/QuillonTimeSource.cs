using Orvane.Core;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Quillon;

namespace Orvane.Game.Analytics.Pipeline;

/// <summary>The trusted clock for the pipeline; a purchase keeps the server's creation time when it has one.</summary>
public sealed class QuillonTimeSource(ITimeProvider time) : ITimeSource
{
    public long UtcNow => time.CurrentTimeStamp;

    public void AssignTimeToEvent(EventBase e) =>
        e.time = e is Billing { server_side_creation_time: >= 1 } billing ? billing.server_side_creation_time : UtcNow;
}
