using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.IAP;
using Orvane.Quillon;
using Orvane.Schema;
using Orvane.Schema.BillingService;

namespace Orvane.Game.Payments.Registration;

/// <summary>What the game server is told of a purchase before the store is asked: the offer, the player and the device.</summary>
public sealed class PurchaseSummary(
    IAnalyticsPlayerProfile player,
    IDeviceID device,
    IInstallID install,
    Func<EnumWallClockMode> clockMode,
    string androidId,
    string contentVersion
)
{
    public PurchaseData Build(Offer offer, EnumPaymentSource source)
    {
        var data = new PurchaseData
        {
            player_id = player.PlayerID,
            payment_source = source,
            sku = offer.SKU,
            price = (uint)Math.Truncate(offer.InternalPrice),
            currency = player.Currency,
            table_id = player.BillingTableId,
            offer_type = offer.Group,
            offer_id = (uint)offer.OfferProtoId,
            country = player.Country,
            country_region = player.CountryRegion,
            device_model = device.DeviceModel,
            android_id = androidId,
            extfiles_version = contentVersion,
            clock_mode = (byte)clockMode(),
        };
        (data.device_id_lower, data.device_id_upper) = Pack(device.DeviceId);
        (data.install_id_lower, data.install_id_upper) = Pack(install.GetInstallID());
        (data.idfa_lower, data.idfa_upper) = Pack(player.AdvertisingID);
        return data;
    }

    // A device without an advertising id has the empty text, which packs to zeros as any text that is no UUID.
    private static (ulong, ulong) Pack(string uuid)
    {
        if (string.IsNullOrEmpty(uuid))
            return (0, 0);
        Extension.UUIDPackSafe(uuid, out var lower, out var upper);
        return (lower, upper);
    }
}
