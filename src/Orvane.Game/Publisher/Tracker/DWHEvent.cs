/*
 * Holds the fields of a flat event and checks them against separate budgets for numbers and texts.
 * A converter fills a DWHEventArgs and hands it to the DWHEvent constructor, which recounts the
 * fields, logs the counts and asserts that they fit. The event keeps that same args object rather
 * than a copy, so fields have to be complete before construction for the check to cover them.
 */
using System.Collections;
using Orvane.Core;

namespace Orvane.Game.Publisher.Tracker;

/// <summary>The fields of a flat data-warehouse event, kept in the order they were added.</summary>
public sealed class DWHEventArgs : IEnumerable<KeyValuePair<string, object?>>
{
    // The fields the platform adds to every event itself, which leave that much less room for the event's own.
    private static readonly HashSet<string> _tolvNumericFields = ["eventTime", "originalEventTime"];
    private static readonly HashSet<string> _tolvStringFields =
    [
        "deviceId",
        "sessionId",
        "userId",
        "language",
        "appVersion",
        "eventTime",
        "systemVersion",
        "tolvSDKVersion",
    ];

    /// <summary>
    /// The two platform numbers leave 49 - 2 = 47 for the event. Static fields initialize in
    /// textual order, so both name sets must stay declared above these limits.
    /// </summary>
    public static readonly int NUMERIC_FIELDS_LIMIT = 49 - _tolvNumericFields.Count;
    /// <summary>
    /// Eight platform texts leave 49 - 8 = 41; eventTime is in both sets and so costs one place in
    /// each budget.
    /// </summary>
    public static readonly int STRING_FIELDS_LIMIT = 49 - _tolvStringFields.Count;

    private readonly List<KeyValuePair<string, object?>> _fields = [];

    public int Count => _fields.Count;

    /// <summary>
    /// A snapshot from the last RefreshFieldsCount: adding or replacing a field does not change it,
    /// and it is 0 before the first recount.
    /// </summary>
    public int NumericFieldsCount { get; private set; }

    public int StringFieldsCount { get; private set; }

    public bool ContainsKey(string key) => _fields.Exists(f => f.Key == key);

    /// <summary>
    /// A field stored with a null value still returns true, so the return value, not the null,
    /// tells whether the key exists.
    /// </summary>
    public bool TryGetValue(string key, out object? value)
    {
        var at = _fields.FindIndex(f => f.Key == key);
        value = at >= 0 ? _fields[at].Value : null;
        return at >= 0;
    }

    /// <summary>Recounts the fields and tells whether they fit the warehouse's budget of numbers and texts.</summary>
    public static bool FitsIntoDWHLimit(DWHEventArgs args)
    {
        args.RefreshFieldsCount();
        return args.NumericFieldsCount <= NUMERIC_FIELDS_LIMIT && args.StringFieldsCount <= STRING_FIELDS_LIMIT;
    }

    public void RefreshFieldsCount()
    {
        // Starting from zero lets the recount run repeatedly on the same args without adding up.
        NumericFieldsCount = 0;
        StringFieldsCount = 0;
        foreach (var (name, value) in _fields)
        {
            // Only an exact List of object passes uncounted. Null, bool and other collection types
            // reach the assert, which is why the converter turns flags into 1 or 0 and leaves null
            // fields out beforehand.
            if (IsNumeric(value))
                NumericFieldsCount++;
            else if (value?.GetType() == typeof(string))
                StringFieldsCount++;
            else if (value?.GetType() != typeof(List<object>))
                Error.Assert(false, "Event field '{0}' is neither string, neither a number", name);
        }
    }

    public static bool IsNumeric(object? value) =>
        value is sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal;

    /// <summary>
    /// Replacing keeps the field's original position: setting a = 1, b = 2, then a = 3 gives a = 3,
    /// b = 2. This also keeps keys unique, which ToDictionary relies on.
    /// </summary>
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

    /// <summary>
    /// Overwrites on a duplicate key, where Dictionary.Add would throw.
    /// </summary>
    public void Add(string key, object? value) => this[key] = value;

    public Dictionary<string, object?> ToDictionary() => _fields.ToDictionary(f => f.Key, f => f.Value);

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => _fields.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>One "name = value" line per field.</summary>
    public override string ToString() =>
        string.Join(Environment.NewLine, _fields.Select(f => f.Key + " = " + FormatValue(f.Value)));

    /// <summary>
    /// The string case must come before IEnumerable, since a string is itself a sequence of
    /// characters. Texts inside a list are not quoted: a list of "x" and null becomes [x, null].
    /// </summary>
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

/// <summary>One flat data-warehouse event: a name and its fields, which must fit the warehouse's field budget.</summary>
public sealed class DWHEvent
{
    public DWHEvent(string name, DWHEventArgs args, TaggedLogger? log = null)
    {
        Name = name;
        Args = args;
        // Has to precede the log call, because this check is what refreshes the counts printed
        // there.
        var fits = DWHEventArgs.FitsIntoDWHLimit(args);
        log?.Debug(
            "Created '{0}' DWH event with {1} fields, {2} numeric, {3} string",
            name,
            args.Count,
            args.NumericFieldsCount,
            args.StringFieldsCount
        );
        // Either budget can fail this: 47 numbers with 41 texts pass, while a 48th number or a
        // 42nd text does not.
        Error.Assert(
            fits,
            "Invalid DWH event '{0}'! Numeric fields count limit exceeded: {1} > {2} num, {3} vs {4} str. List:\n{5}",
            name,
            args.NumericFieldsCount,
            DWHEventArgs.NUMERIC_FIELDS_LIMIT,
            args.StringFieldsCount,
            DWHEventArgs.STRING_FIELDS_LIMIT,
            string.Join(
                "\n",
                args.Select(f =>
                    f.Key
                    + ": "
                    + (
                        f.Value switch
                        {
                            null => "<null>",
                            string text => text,
                            IEnumerable list => string.Join(", ", list.Cast<object?>()),
                            var other => other.ToString(),
                        }
                    )
                )
            )
        );
    }

    public string Name { get; }

    public DWHEventArgs Args { get; }
}

/// <summary>Turns one of the game's analytics events into flat data-warehouse events.</summary>
public interface IDWHEventConverter
{
    bool CanConvert(object evt);

    IEnumerable<DWHEvent> Convert(object evt, TaggedLogger? log);
}
