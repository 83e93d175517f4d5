using Orvane.Engine;

namespace Orvane.Game.Publisher.Network;

/// <summary>The publisher's geo endpoint's answer: the caller's address, its country and region, and the server's clock.</summary>
public sealed class TOLVFallbackGeoInfoResponse
{
    public string? ip;
    public string? country;
    public string? region;

    /// <summary>The server time as decimal text of Unix seconds, possibly with a fraction.</summary>
    public string? ts;

    public override string ToString() => FieldJson.ToJson(this, indented: true);
}
