using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Publisher.Android;

namespace Orvane.Game.Publisher.Tracker;

/// <summary>The publisher platform's data-warehouse tracker: it queues flat events and uploads them on its own.</summary>
public interface ITOLVTracker
{
    void TrackEvent(string eventName, IDictionary<string, object?>? eventParameters);

    /// <summary>Asks the platform to send its queue now.</summary>
    void Flush();
}

/// <summary>The fields of a flat event as the platform sends them: one compact JSON object in insertion order.</summary>
public static class TOLVTrackerJson
{
    private static readonly JsonSerializerOptions Strings = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public const string NullKeyMessage = "Event parameters contain null key, please check yours parameters!";

    /// <summary>The fields' JSON; null for an event without fields.</summary>
    public static string? Write(IEnumerable<KeyValuePair<string, object?>>? fields)
    {
        if (fields is null || !fields.Any())
            return null;
        var text = new StringBuilder("{");
        var first = true;
        foreach (var (key, value) in fields)
        {
            if (!first)
                text.Append(',');
            first = false;
            text.Append(JsonSerializer.Serialize(key, Strings)).Append(':');
            WriteValue(text, value);
        }
        return text.Append('}').ToString();
    }

    private static void WriteValue(StringBuilder text, object? value)
    {
        switch (value)
        {
            case null:
                text.Append("null");
                break;
            case string s:
                text.Append(JsonSerializer.Serialize(s, Strings));
                break;
            case bool b:
                text.Append(b ? "true" : "false");
                break;
            case float f:
                text.Append(f.ToString("R", CultureInfo.InvariantCulture));
                break;
            case double d:
                text.Append(d.ToString("R", CultureInfo.InvariantCulture));
                break;
            case IFormattable number when value.GetType().IsPrimitive || value is decimal:
                text.Append(number.ToString(null, CultureInfo.InvariantCulture));
                break;
            case Enum e:
                text.Append(Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture));
                break;
            case IEnumerable list:
                text.Append('[');
                var first = true;
                foreach (var item in list)
                {
                    if (!first)
                        text.Append(',');
                    first = false;
                    WriteValue(text, item);
                }
                text.Append(']');
                break;
            default:
                text.Append(JsonSerializer.Serialize(value.ToString(), Strings));
                break;
        }
    }
}

/// <summary>
/// The tracker where the platform's library does not exist: each event goes, as the platform would send it, into the
/// game's analytics pipeline as a record of its own, which the pipeline keeps on disk until the server takes it. Until
/// the pipeline runs the events wait here, the oldest dropped past a limit; a game without a pipeline keeps none.
/// </summary>
public sealed class PipelineTOLVTracker(IRecordPipeline pipeline) : ITOLVTracker
{
    public const int MaxWaiting = 500;

    private static readonly TaggedLogger _log = new("TOLVTracker", true);
    private readonly Queue<WarehouseEvent> _waiting = new();

    public int Waiting => _waiting.Count;

    public void TrackEvent(string eventName, IDictionary<string, object?>? eventParameters)
    {
        if (eventParameters is not null && eventParameters.Keys.Any(k => k is null))
        {
            _log.Warn(TOLVTrackerJson.NullKeyMessage);
            return;
        }
        if (_waiting.Count == MaxWaiting)
        {
            _waiting.Dequeue();
            _log.Warn("No analytics pipeline took the warehouse events; the oldest waiting one is dropped");
        }
        _waiting.Enqueue(
            new WarehouseEvent { name = eventName, fields = TOLVTrackerJson.Write(eventParameters) ?? "{}" }
        );
        Hand(expedite: false);
    }

    public void Flush() => Hand(expedite: true);

    private void Hand(bool expedite)
    {
        while (_waiting.TryPeek(out var next) && pipeline.TrySend(next, expedite && _waiting.Count == 1))
            _waiting.Dequeue();
    }
}

/// <summary>One warehouse event as the analytics pipeline carries it: the platform's name and its fields' JSON.</summary>
public sealed class WarehouseEvent : Orvane.Quillon.EventBase
{
    public string name = "";
    public string fields = "";
}

/// <summary>The tracker over the platform's Android library.</summary>
public sealed class AndroidTOLVTracker(IAndroidBridge android) : ITOLVTracker
{
    private static readonly TaggedLogger _log = new("TOLVTracker", true);

    public void TrackEvent(string eventName, IDictionary<string, object?>? eventParameters)
    {
        if (eventParameters is not null && eventParameters.Keys.Any(k => k is null))
        {
            _log.Warn(TOLVTrackerJson.NullKeyMessage);
            return;
        }
        android.CallStatic(
            "lanes.dun.tolv.tracker.TrackerUtils",
            "trackEvent",
            eventName,
            TOLVTrackerJson.Write(eventParameters)
        );
    }

    public void Flush() => android.CallStatic("lanes.dun.tolv.tracker.TOLVTracker", "flush");
}
