using System.Text.Json;
using Orvane.Schema;

namespace Orvane.Game.Pendings.Handlers;

/// <summary>A handler whose pendings carry a JSON payload of type T; a payload that cannot be read is refused.</summary>
public abstract class PendingHandler<T> : PendingHandlerBase
    where T : class
{
    public override bool Handle(DataPending pending) =>
        PayloadFromData(pending) is { } payload && Handle(pending, payload);

    public abstract bool Handle(DataPending pending, T payload);

    public T? PayloadFromData(DataPending pending) =>
        pending.GetPayload() is { Length: > 0 } text ? PayloadFromString(text) : null;

    public T? PayloadFromString(string text)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, PendingJson.Options);
        }
        catch (Exception error)
        {
            _Logger?.Error("Failed to deserialize " + typeof(T).Name + " from '" + text + "': " + error.Message);
            return null;
        }
    }
}
