using Orvane.Engine;

namespace Orvane.Game.Analytics;

/// <summary>A player profile with fixed identity values, for code that needs a profile before any service exists.</summary>
public sealed class MockPlayerProfile : IAnalyticsPlayerProfile
{
    public ulong PlayerID => 0;

    public string PublicID => "FakePublicId";

    public string AdvertisingID => UUIDConstant.AllZeroes;

    public string Country { get; set; } = "";

    public string CountryRegion { get; set; } = "";

    public string Currency { get; set; } = "";

    public uint BillingTableId => 0;

    public long RegTime => 0;

    public long LastPaymentTime { get; set; }

    public long PrevPaymentTime { get; set; }

    public ushort PaymentsCountLast30d { get; set; }

    public uint LtvLast30d { get; set; }
}

/// <summary>An advertising identifier whose id and status are whatever was set; a refresh takes one frame.</summary>
public sealed class MockAdvertisingIdentifier : IAdvertisingIdentifier
{
    public string LastKnownAdvertisingId { get; set; } = "";

    public EnumAdvertisingIdStatus LastKnownStatus { get; set; }

    public Task Refresh() => Frames.Next();
}

/// <summary>An installation that always answers the all-zero id.</summary>
public sealed class MockInstallID : IInstallID
{
    public string GetInstallID() => UUIDConstant.AllZeroes;
}
