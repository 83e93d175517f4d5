namespace Orvane.Engine;

/// <summary>What a template value is: text, a list, a mapping, or an explicit null.</summary>
public enum TemplateValueKind
{
    Scalar,
    Sequence,
    Mapping,
    Null,
}

/// <summary>One value of a template as written, before it is converted to a field's type.</summary>
/// <remarks>
/// Every value remembers its file and line, and the scope its references are resolved in: the root of the
/// template (or the use of a nested template) it was written in.
/// </remarks>
public sealed class TemplateValue
{
    public TemplateValueKind Kind { get; init; }

    public string Text { get; init; } = "";

    // Most values are scalars, which have neither items nor entries: their lists are made only when first asked for.
    private List<TemplateValue>? _items;
    private List<KeyValuePair<string, TemplateValue>>? _entries;

    public List<TemplateValue> Items
    {
        get => _items ??= [];
        init => _items = value;
    }

    public List<KeyValuePair<string, TemplateValue>> Entries
    {
        get => _entries ??= [];
        init => _entries = value;
    }

    public string File { get; init; } = "";

    public int Line { get; init; }

    public int Scope { get; set; }

    public static TemplateValue Scalar(string text, string file = "", int line = 0, int scope = 0) =>
        new()
        {
            Kind = TemplateValueKind.Scalar,
            Text = text,
            File = file,
            Line = line,
            Scope = scope,
        };

    public TemplateValue? Get(string key)
    {
        if (_entries is null)
            return null;
        foreach (var (k, v) in _entries)
            if (k == key)
                return v;
        return null;
    }

    public void Set(string key, TemplateValue value)
    {
        for (var i = 0; i < Entries.Count; i++)
        {
            if (Entries[i].Key != key)
                continue;
            Entries[i] = new(key, value);
            return;
        }
        Entries.Add(new(key, value));
    }

    /// <summary>A deep copy whose scopes pass through <paramref name="scopes"/> (old id to new id).</summary>
    public TemplateValue Copy(IReadOnlyDictionary<int, int> scopes) =>
        new()
        {
            Kind = Kind,
            Text = Text,
            _items = _items?.ConvertAll(i => i.Copy(scopes)),
            _entries = _entries?.ConvertAll(e => new KeyValuePair<string, TemplateValue>(e.Key, e.Value.Copy(scopes))),
            File = File,
            Line = Line,
            Scope = scopes.TryGetValue(Scope, out var s) ? s : Scope,
        };

    public TemplateException Error(string message, string? hint = null) => new(File, Line, message, hint);

    public override string ToString() =>
        Kind switch
        {
            TemplateValueKind.Scalar => Text,
            TemplateValueKind.Null => "null",
            TemplateValueKind.Sequence => $"[{string.Join(", ", Items)}]",
            _ => $"{{{string.Join(", ", Entries.Select(e => $"{e.Key}: {e.Value}"))}}}",
        };
}
