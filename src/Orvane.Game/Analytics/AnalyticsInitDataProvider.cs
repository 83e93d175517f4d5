/*
 * Completes each analytics event passed to HandleEvent in layers. The basic layer holds an id,
 * test flag, platform, version and time; extended events also get install, device and player
 * identity, and rich events get current balances and payment figures. The injected services are
 * read again on each call, while the three textual ids go through small UUID caches kept on the
 * instance. After Dispose an event is left unfilled and an error is logged.
 */
using Orvane.Core;
using Orvane.Game.Economy;
using Orvane.Quillon;
using Orvane.Schema;

namespace Orvane.Game.Analytics;

/// <summary>Fills the common fields of every new event: ids, versions, identity and the player's balances.</summary>
public sealed class AnalyticsInitDataProvider(
    Analytic analytic,
    IAnalyticsPlayerProfile player,
    IPlayerCommerceFigures commerce,
    ITimeProvider time,
    IInstallID installId,
    IDeviceID deviceId,
    IEconomics economics,
    ConfStockMap stockMap,
    ConfVersion? version
) : IAnalyticsDataProvider, IDisposable
{
    private readonly AutoIdFactory _ids = new();
    private readonly PackedId _install = new();
    private readonly PackedId _device = new();
    private readonly PackedId _idfa = new();
    private bool _disposed;

    public void HandleEvent(AnalyticsEvent e)
    {
        if (_disposed)
        {
            Orvane.Core.Log.Error("Attempt to use AnalyticsInitDataProvider instance after it has been disposed!");
            return;
        }
        e.id = _ids.NextId();
        e.test = analytic.TestMode;
        e.current_platform = Settings.PUBLISHING_TARGET_STORE.AsEnum();
        e.client_version = Settings.VERSION;
        e.time = (uint)time.CurrentTimeStamp;
        // The two type tests are independent, not an if/else, so an event that matches both types
        // gets both sets of fields.
        if (e is AnalyticsExtendedEvent extended)
            FillIdentity(extended);
        if (e is AnalyticsRichEvent rich)
            FillSnapshot(rich);
        // This only warns. The event goes on with None unless its creator sets the context
        // afterwards.
        if (e is IEconomicsEvent { economics_context: EnumContext.None })
            Orvane.Core.Log.Warn(
                e.GetType().Name
                    + " is an IEconomicsEvent but has no default value for Economics Context field. Do not forget to set it manually and consider adding a default value!"
            );
    }

    public void Dispose() => _disposed = true;

    private void FillIdentity(AnalyticsExtendedEvent e)
    {
        e.install_id = _install.Of(installId.GetInstallID());
        e.device_id = _device.Of(deviceId.DeviceId);
        e.device_model = deviceId.DeviceModel;
        e.idfa = _idfa.Of(player.AdvertisingID);
        // While the server identity is null, AnalyticsPlayerProfile yields 0 here and "" for the
        // public id.
        e.player_id = player.PlayerID;
        e.public_id = player.PublicID;
        e.currency = player.Currency;
        e.country = player.Country;
        e.country_region = player.CountryRegion;
        e.extfiles_version = version?.version ?? "";
    }

    private void FillSnapshot(AnalyticsRichEvent e)
    {
        e.balance_energy = Balance(stockMap.energy);
        e.balance_coins = Balance(stockMap.money);
        e.balance_gems_paid = Balance(stockMap.crystal_paid);
        e.balance_gems_bonus = Balance(stockMap.crystal);
        e.last_payment_time = player.LastPaymentTime;
        e.payments_count_last_30d = player.PaymentsCountLast30d;
        e.ltv_last_30d = player.LtvLast30d;
        e.ltv = (uint)commerce.GrossPaymentsSum;
        e.payments_count = commerce.PaymentsCount;
        // Reading this can write: AnalyticsPlayerProfile stores a non-zero table id in its
        // preference and returns the stored one while commerce reports 0.
        e.table_id = player.BillingTableId;
        e.is_qa = 1;
    }

    // An id packed again only when its text changes: every event carries the same three.
    private sealed class PackedId
    {
        /// <summary>
        /// Tells "nothing packed yet" from a null text. Without it a first null would equal the
        /// initial _text and return a UUID that was never built.
        /// </summary>
        private bool _known;
        private string? _text;
        private UUID _value;

        public UUID Of(string? text)
        {
            // Texts "a", "a", "b" build two UUIDs; the second call returns the stored one.
            if (!_known || !string.Equals(_text, text, StringComparison.Ordinal))
                (_known, _text, _value) = (true, text, new UUID(text));
            return _value;
        }
    }

    /// <summary>A negative amount is written as 0, and the value is cut to 32 bits.</summary>
    private uint Balance(uint protoId) => (uint)Math.Max(0, economics.Amount(protoId));
}
