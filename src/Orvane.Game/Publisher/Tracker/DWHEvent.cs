using System.Collections;
using Orvane.Core;

namespace Orvane.Game.Publisher.Tracker;

/// <summary>The fields of a flat data-warehouse event, kept in the order they were added.</summary>
public sealed class DWHEventArgs : IEnumerable<KeyValuePair<string, object?>>
{
    private readonly List<KeyValuePair<string, object?>> _fields = [];

    public int Count => _fields.Count;

    public object? this[string key]
    {
        set
        {
            var at = _fields.FindIndex(f => f.Key == key);
            if (at >= 0)
                _fields[at] = new(key, value);
            else
                _fields.Add(new(key, value));
        }
    }

    public void Add(string key, object? value) => this[key] = value;

    public Dictionary<string, object?> ToDictionary() => _fields.ToDictionary(f => f.Key, f => f.Value);

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => _fields.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>One "name = value" line per field.</summary>
    public override string ToString() =>
        string.Join(Environment.NewLine, _fields.Select(f => f.Key + " = " + FormatValue(f.Value)));

    public static string FormatValue(object? value) =>
        value switch
        {
            null => "null",
            string s => "\"" + s + "\"",
            IEnumerable list => "["
                + string.Join(", ", list.Cast<object?>().Select(i => i?.ToString() ?? "null"))
                + "]",
            _ => value.ToString() ?? "",
        };
}

/// <summary>One flat data-warehouse event: a name and its fields.</summary>
public sealed record DWHEvent(string Name, DWHEventArgs Args);

/// <summary>Turns one of the game's analytics events into flat data-warehouse events.</summary>
public interface IDWHEventConverter
{
    bool CanConvert(object evt);

    IEnumerable<DWHEvent> Convert(object evt, TaggedLogger? log);
}
