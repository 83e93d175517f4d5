using System.Text;
using System.Text.Json;
using Orvane.Schema;

namespace Orvane.Game.Payments.Registration;

/// <summary>
/// The purchase payload as it travels with a purchase through the store and back: a compact JSON object of the
/// server's payment id, an empty transaction id and the payment's creation time, in that order.
/// </summary>
public static class PurchasePayloads
{
    public static DataPurchasePayload FromIdAndTime(ulong paymentId, long ctime) =>
        new() { payment_id = paymentId, ctime = ctime };

    public static string PayloadToString(DataPurchasePayload payload)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("payment_id", payload.payment_id);
            json.WriteString("tx_id", payload.tx_id);
            json.WriteNumber("ctime", payload.ctime);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>An empty payload for an empty text or one that is no object; a text that fails to read is logged.</summary>
    public static DataPurchasePayload PayloadFromString(string payloadStr, Orvane.IAP.ILogger logger)
    {
        var payload = new DataPurchasePayload();
        if (string.IsNullOrEmpty(payloadStr))
            return payload;
        try
        {
            using var json = JsonDocument.Parse(payloadStr);
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return payload;
            if (root.TryGetProperty("payment_id", out var id))
                payload.payment_id = id.GetUInt64();
            if (root.TryGetProperty("tx_id", out var tx) && tx.ValueKind == JsonValueKind.String)
                payload.tx_id = tx.GetString() ?? "";
            if (root.TryGetProperty("ctime", out var ctime))
                payload.ctime = ctime.GetInt64();
            return payload;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            logger.Error("Failed to deserialize DataPurchasePayload from '" + payloadStr + "': " + e.Message);
            return new DataPurchasePayload();
        }
    }
}
