using Orvane.Core;

namespace Orvane.Game.Geo;

/// <summary>The country code the geo lookup last reported, kept across sessions.</summary>
public interface IGeoInfoCountryProvider : IGeoInfoProvider
{
    string CountryCode { get; }
}

/// <summary>The region code the geo lookup last reported, kept across sessions.</summary>
public interface IGeoInfoCountryRegionProvider : IGeoInfoProvider
{
    string CountryRegionCode { get; }
}
