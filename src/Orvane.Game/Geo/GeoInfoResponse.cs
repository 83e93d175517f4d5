namespace Orvane.Game.Geo;

/// <summary>The geo endpoint's answer: the caller's address, its country and region, and the server's clock.</summary>
public sealed record GeoInfoResponse(string? ip, string? country, string? region, string? ts);
