using Orvane.Core;
using Orvane.Rpc;

namespace Orvane.Game.Analytics;

/// <summary>Gathers the player's analytics identity from the server identity, the advertising id and the commerce figures.</summary>
public sealed class AnalyticsPlayerProfile(
    IAdvertisingIdentifier adsId,
    Func<IServerIdentity?> serverIdentity,
    IPlayerCommerceFigures commerce
) : IAnalyticsPlayerProfile
{
    private readonly PrefInt _billingTableIdCache = new("AnalyticsPlayerProfile_billingTableIdCache", 0);

    public ulong PlayerID => serverIdentity()?.PlayerId ?? 0;

    public string PublicID => serverIdentity()?.PublicId ?? "";

    public string AdvertisingID => adsId.LastKnownAdvertisingId;

    public string Country => commerce.Country;

    public string CountryRegion => commerce.CountryRegion;

    public string Currency => commerce.Currency;

    /// <summary>The last known table id survives a restart and a moment when the store has none.</summary>
    public uint BillingTableId
    {
        get
        {
            if (commerce.BillingTableId != 0)
                _billingTableIdCache.Update((int)commerce.BillingTableId);
            return (uint)_billingTableIdCache.Get();
        }
    }

    public long RegTime => (long)(serverIdentity()?.RegTimeStamp ?? 0);

    public long LastPaymentTime => commerce.LastPaymentTime;

    public long PrevPaymentTime => commerce.PrevPaymentTime;

    public ushort PaymentsCountLast30d => commerce.PaymentsCountLast30d;

    public uint LtvLast30d => commerce.LtvLast30d;
}
