using System.Globalization;
using System.Reflection;
using System.Text;
using Orvane.Core;
using Orvane.Quillon;

namespace Orvane.Game.Publisher.Tracker;

/// <summary>How game events are flattened for the warehouse: the name suffix, the slice and the named fields.</summary>
public sealed class DWHConverterConfig
{
    public static DWHConverterConfig Default { get; } = new();

    public string EventNameSuffix { get; } = "_final";

    public bool SliceArgs { get; } = true;

    public HashSet<string> SkipFields { get; } = [];

    public HashSet<string> ForceStringifyFields { get; } = [];

    public HashSet<string> MustHaveFields { get; } = [];

    public HashSet<string> PrimaryKeyFields { get; } = [];
}

/// <summary>
/// Flattens one class of game events by reflection over its public fields: the snake-case name with the suffix,
/// numbers and texts as they are, flags as 1 or 0, enumerations as their integers, UUIDs as their text; then, when
/// slicing, only the fields outside the exclusion set, the primary keys and the must-have fields.
/// </summary>
public abstract class DWHEventConverter<T>(DWHConverterConfig? config) : IDWHEventConverter
    where T : class
{
    protected readonly DWHConverterConfig _config = config ?? DWHConverterConfig.Default;

    public virtual bool CanConvert(object evt) => evt is T;

    public virtual IEnumerable<DWHEvent> Convert(object evt, TaggedLogger? log) =>
        evt is T typed ? Convert(typed, log) : [];

    public abstract IEnumerable<DWHEvent> Convert(T evt, TaggedLogger? log);

    public string ResolveEventName(T evt)
    {
        var name = evt is EventBase based ? EventName.ResolveName(based) : "";
        if (name.Length == 0)
        {
            var text = new StringBuilder();
            foreach (var c in evt.GetType().Name)
            {
                if (c is >= 'A' and <= 'Z')
                    text.Append('_');
                text.Append(c);
            }
            name = text.ToString().ToLower(CultureInfo.CurrentCulture).TrimStart('_');
        }
        return name.EndsWith(_config.EventNameSuffix, StringComparison.Ordinal) ? name : name + _config.EventNameSuffix;
    }

    public DWHEventArgs ResolveArgs(T evt, HashSet<string>? excludeFields)
    {
        var args = new DWHEventArgs();
        foreach (
            var field in evt.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
        )
        {
            if (_config.SkipFields.Contains(field.Name))
                continue;
            if (TryExtractValue(evt, field, out var value))
                args.Add(field.Name, value);
        }
        return _config.SliceArgs ? SliceArgs(args, excludeFields) : args;
    }

    public bool TryExtractValue(T evt, FieldInfo field, out object? result)
    {
        result = null;
        var value = field.GetValue(evt);
        if (value is null)
            return false;
        var type = field.FieldType;
        if (type == typeof(UUID))
        {
            // A UUID made from no text has none to give: the field is left out.
            var text = ((UUID)value).Str;
            result = text;
            return !string.IsNullOrEmpty(text);
        }
        if (type == typeof(bool))
        {
            result = (bool)value ? 1 : 0;
            return true;
        }
        if (
            (!type.IsPrimitive && type != typeof(string) && !type.IsEnum)
            || field.IsDefined(typeof(NonSerializedAttribute), false)
        )
            return false;
        if (_config.ForceStringifyFields.Contains(field.Name))
            result = System.Convert.ToString(value, CultureInfo.InvariantCulture);
        else if (type.IsEnum)
            result = System.Convert.ChangeType(
                value,
                NimbraCodec.ResolveEnumBackingType(field),
                CultureInfo.InvariantCulture
            );
        else
            result = value;
        return true;
    }

    public DWHEventArgs SliceArgs(DWHEventArgs args, HashSet<string>? excludeFields)
    {
        var sliced = new DWHEventArgs();
        foreach (var (name, value) in args)
        {
            if ((excludeFields is not null && !excludeFields.Contains(name)) || _config.PrimaryKeyFields.Contains(name))
                sliced.Add(name, value);
        }
        foreach (var name in _config.MustHaveFields)
        {
            if (args.TryGetValue(name, out var value) && !sliced.ContainsKey(name))
                sliced.Add(name, value);
        }
        return sliced;
    }
}
