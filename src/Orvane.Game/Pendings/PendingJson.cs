using System.Text.Json;

namespace Orvane.Game.Pendings;

/// <summary>How pending payloads are read and written: JSON objects keyed by the records' field names.</summary>
public static class PendingJson
{
    public static readonly JsonSerializerOptions Options = new() { IncludeFields = true };
}
