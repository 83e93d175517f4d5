using Orvane.Core;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.IAP;

/// <summary>
/// The player's payment entries, kept in the player state: each payment goes Pending, Verified, Complete, and
/// only Verified or Complete entries with an OK result count towards sums, counts and payment times.
/// </summary>
public class PaymentsHistory(ITimeProvider? timeProvider) : IPersistent<DataGame>
{
    private readonly AutoIdFactory _ids = new();
    private readonly List<DataClientPayment> _entries = [];
    private IEntryIDProvider? _idProvider;

    /// <summary>Gives the entry id a request should carry (the server's payment id), or 0 when it has none.</summary>
    public interface IEntryIDProvider
    {
        uint HistoryEntryID(PurchaseRequest request);
    }

    private long Now => timeProvider?.CurrentTimeStamp ?? 0;

    public void SetIDProvider(IEntryIDProvider? provider) => _idProvider = provider;

    public IReadOnlyList<DataClientPayment> GetHistory() => _entries;

    public bool FindRelevantEntry(PurchaseRequest request, out DataClientPayment entry)
    {
        var index = FindIndex(request);
        entry = index >= 0 ? _entries[index] : default;
        return index >= 0;
    }

    public void SavePendingPayment(PurchaseRequest request) => FindOrCreate(request);

    public void UpdatePendingPaymentStatus(PurchaseRequest request, EnumClientPaymentStatus status)
    {
        var index = FindOrCreate(request);
        var gross = GetGrossPaymentsSum();
        var entry = _entries[index];
        entry.status = status;
        entry.order_id = request.TransactionID;
        entry.payload = request.Payload;
        entry.timestamp = Now;
        entry.player_gross = (uint)gross;
        entry.player_gross_float = gross;
        entry.result = request.Result;
        entry.qa_role = EnumQAUserRole.Unknown;
        entry.source = request.RuntimeInfo?.Source ?? EnumPaymentSource.Unknown;
        _entries[index] = entry;
    }

    public void CompletePendingPayment(PurchaseRequest request) =>
        UpdatePendingPaymentStatus(request, EnumClientPaymentStatus.Complete);

    /// <summary>
    /// Records a failed result; only for requests with an offer and a store transaction id. A payment granted already
    /// keeps its grant: a later road that brings it again and fails does not make it count as unpaid.
    /// </summary>
    public void UpdateBillingResultInPayment(PurchaseRequest request)
    {
        if (request.Offer is null || string.IsNullOrEmpty(request.TransactionID))
            return;
        var index = FindOrCreate(request);
        var entry = _entries[index];
        if (ShouldCountPayment(entry))
            return;
        entry.result = request.Result;
        _entries[index] = entry;
    }

    public static bool ShouldCountPayment(DataClientPayment entry) =>
        entry.result == EnumBillingPaymentResult.OK
        && entry.status is EnumClientPaymentStatus.Complete or EnumClientPaymentStatus.Verified;

    public double GetGrossPaymentsSum()
    {
        var sum = 0.0;
        foreach (var entry in _entries)
            if (ShouldCountPayment(entry))
                sum += Math.Max(entry.price, entry.price_float);
        return sum;
    }

    public float GetPaymentsSumInInterval(long seconds)
    {
        var sum = 0f;
        foreach (var entry in _entries)
            if (ShouldCountPayment(entry) && GetTimeSincePayment(entry) <= seconds)
                sum += entry.price;
        return sum;
    }

    public int GetPaymentsCountInInterval(long seconds)
    {
        var count = 0;
        foreach (var entry in _entries)
            if (ShouldCountPayment(entry) && GetTimeSincePayment(entry) <= seconds)
                count++;
        return count;
    }

    public long GetTimeSincePayment(DataClientPayment entry) => AgeOf(entry, Now);

    /// <summary>Now minus the entry's stamp; a stamp in the future gives the stamp itself, outside every window.</summary>
    public static long AgeOf(DataClientPayment entry, long now)
    {
        var age = now - entry.timestamp;
        return age < 0 ? entry.timestamp : age;
    }

    /// <summary>The stamp of the counted payment at that position from the newest, 0 when there is none.</summary>
    public long GetCompletedPaymentTime(int indexFromEnd)
    {
        var seen = 0;
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (!ShouldCountPayment(_entries[i]))
                continue;
            if (seen == indexFromEnd)
                return _entries[i].timestamp;
            seen++;
        }
        return 0;
    }

    public long GetLastCompletedPaymentTime() => GetCompletedPaymentTime(0);

    public long GetPrevCompletedPaymentTime() => GetCompletedPaymentTime(1);

    public int GetPaymentsCount() => _entries.Count(ShouldCountPayment);

    public virtual void Load(DataGame dataGame)
    {
        _entries.Clear();
        _entries.AddRange(dataGame.client_payments);
        foreach (var entry in _entries)
            _ids.Recognize(entry.id);
    }

    public virtual void Save(DataGame dataGame)
    {
        // The state's own empty list, as a state being filled has, takes the entries; otherwise a new one does.
        var rows = dataGame.client_payments is { Count: 0 } empty ? empty : [];
        rows.AddRange(_entries);
        dataGame.client_payments = rows;
    }

    /// <summary>Forgets every entry; ids handed out later still rise above all earlier ones.</summary>
    public void Clear() => _entries.Clear();

    public override string ToString() => string.Format("{0} ({1} entries)", nameof(PaymentsHistory), _entries.Count);

    private int FindIndex(PurchaseRequest request)
    {
        var txId = request.TransactionID ?? "";
        for (var i = _entries.Count - 1; i >= 0; i--)
            if (_entries[i].sku == request.SKU && (_entries[i].order_id ?? "") == txId)
            {
                Billing.Logger.Debug(string.Format("Found payment {0} by order id '{1}'", i, txId));
                return i;
            }
        if (string.IsNullOrEmpty(request.Payload))
            return -1;
        for (var i = _entries.Count - 1; i >= 0; i--)
            if (_entries[i].sku == request.SKU && _entries[i].payload == request.Payload)
            {
                Billing.Logger.Debug(string.Format("Found payment {0} by payload '{1}'", i, request.Payload));
                return i;
            }
        // The same server payment may come back by another road, with its own payload text: a payment the server
        // kept for the player reaches the game with only its id.
        if (PaymentIdOf(request) is not (> 0 and var id))
            return -1;
        for (var i = _entries.Count - 1; i >= 0; i--)
            if (_entries[i].sku == request.SKU && _entries[i].id == id)
            {
                Billing.Logger.Debug(string.Format("Found payment {0} by its server payment id {1}", i, id));
                return i;
            }
        return -1;
    }

    /// <summary>The server's payment id a request carries, or 0 when it has none or no server names payments.</summary>
    public uint PaymentIdOf(PurchaseRequest request) => _idProvider?.HistoryEntryID(request) ?? 0;

    private int FindOrCreate(PurchaseRequest request)
    {
        var index = FindIndex(request);
        if (index >= 0)
            return index;
        Billing.Logger.Debug("Pending payment not found, creating new one");
        _entries.Add(NewEntry(request));
        return _entries.Count - 1;
    }

    private DataClientPayment NewEntry(PurchaseRequest request)
    {
        var offer = request.Offer;
        Error.Assert(offer is not null, "A payment entry needs the offer of SKU '{0}'", request.SKU);
        var gross = GetGrossPaymentsSum();
        return new DataClientPayment
        {
            id = MakeEntryID(request),
            order_id = request.TransactionID,
            sku = request.SKU,
            price_float = offer!.InternalPrice,
            price = (uint)offer.InternalPrice,
            money_received = (uint)offer.GetHardCurrencyAmount(),
            timestamp = Now,
            status = EnumClientPaymentStatus.Pending,
            player_gross_float = gross,
            player_gross = (uint)gross,
            external_tx_id = request.RuntimeInfo?.ExternalTransactionID ?? "",
            payload = "",
            result = EnumBillingPaymentResult.OK,
        };
    }

    private uint MakeEntryID(PurchaseRequest request)
    {
        var id = _idProvider?.HistoryEntryID(request) ?? 0;
        if (id == 0)
            return _ids.NextId();
        _ids.Recognize(id);
        return id;
    }
}
