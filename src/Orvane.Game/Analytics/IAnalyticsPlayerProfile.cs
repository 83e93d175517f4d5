namespace Orvane.Game.Analytics;

/// <summary>The player's identity and spending figures as analytics events carry them.</summary>
public interface IAnalyticsPlayerProfile
{
    ulong PlayerID { get; }

    string PublicID { get; }

    string AdvertisingID { get; }

    string Country { get; }

    string CountryRegion { get; }

    string Currency { get; }

    uint BillingTableId { get; }

    long RegTime { get; }

    long LastPaymentTime { get; }

    long PrevPaymentTime { get; }

    ushort PaymentsCountLast30d { get; }

    uint LtvLast30d { get; }
}

/// <summary>The player's payments, location and store table as the commerce services know them.</summary>
public interface IPlayerCommerceFigures
{
    string Country { get; }

    string CountryRegion { get; }

    string Currency { get; }

    /// <summary>The store's billing table id, 0 while the store has none.</summary>
    uint BillingTableId { get; }

    double GrossPaymentsSum { get; }

    uint PaymentsCount { get; }

    long LastPaymentTime { get; }

    long PrevPaymentTime { get; }

    ushort PaymentsCountLast30d { get; }

    uint LtvLast30d { get; }
}
