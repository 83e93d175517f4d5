using Orvane.Records;

namespace Orvane.Rpc;

/// <summary>How a request is written and how long its connection, its request and the whole call may take.</summary>
public struct CallOptions(MetaSyncOpts metaOpts, TimeSpan connectTimeout, TimeSpan callTimeout, TimeSpan totalTimeout)
{
    public static readonly CallOptions Default = new(
        MetaSyncOpts.NONE,
        Defaults.ConnectTimeout,
        Defaults.CallTimeout,
        Defaults.TotalTimeout
    );

    public MetaSyncOpts MetaOpts = metaOpts;
    public TimeSpan ConnectTimeout = connectTimeout;
    public TimeSpan CallTimeout = callTimeout;
    public TimeSpan TotalTimeout = totalTimeout;

    public readonly bool IsEmpty =>
        MetaOpts == MetaSyncOpts.NONE
        && ConnectTimeout == TimeSpan.Zero
        && CallTimeout == TimeSpan.Zero
        && TotalTimeout == TimeSpan.Zero;
}
