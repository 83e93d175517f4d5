/*
 * Fills the static Settings properties through reflection, so a setting is known by its property
 * name in any letter case. Load returns to the defaults, then applies the build's file, the
 * player's file, the environment, the assignments and the developer switch, each overwriting the
 * one before. They all end in the text form of Set, which finds the property, converts the text to
 * its type and throws SettingsException for an unknown name or an unusable value. Settings applied
 * before such a throw stay applied.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Orvane.Core;

/// <summary>Sets <see cref="Settings"/> at launch from a file, the environment and the command line.</summary>
public static class SettingsLoader
{
    public const string EnvironmentPrefix = "TIRRA_";
    public const string DefaultFileName = "settings.json";
    public const string BuildFileName = "build_settings.json";

    /// <summary>
    /// Takes in the public static properties, whose private setters reflection can still call; a
    /// field such as SecretNames is not among them and so cannot be set from a source.
    /// </summary>
    private static readonly Dictionary<string, PropertyInfo> Properties = typeof(Settings)
        .GetProperties(BindingFlags.Public | BindingFlags.Static)
        .ToDictionary(p => p.Name, StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Read once when this class is initialised, before Load can change a value. Static fields are
    /// initialised in the order they are written, so this must stay below Properties.
    /// </summary>
    private static readonly Dictionary<string, object?> Defaults = Properties.ToDictionary(
        p => p.Key,
        p => p.Value.GetValue(null)
    );

    /// <summary>
    /// Holds setting names only, without their values. SecretsFromCommandLine hands out this same
    /// list, so the next Load also changes what an earlier reader holds.
    /// </summary>
    private static readonly List<string> SecretAssignments = [];

    /// <summary>
    /// The secret settings the last <see cref="Load"/> took from its assignments, the command line's --set: every user
    /// of the machine can read a process's command line, so the launch warns of them.
    /// </summary>
    public static IReadOnlyList<string> SecretsFromCommandLine => SecretAssignments;

    /// <summary>The launch's warning for <see cref="SecretsFromCommandLine"/>, naming the safer ways; never a value.</summary>
    public static string? CommandLineSecretsWarning() =>
        SecretAssignments.Count == 0
            ? null
            : string.Join(", ", SecretAssignments)
                + (SecretAssignments.Count == 1 ? " was" : " were")
                + " given by --set, where any user of this machine can read it (ps shows every process's command line);"
                + $" set {string.Join(", ", SecretAssignments.Select(n => EnvironmentPrefix + n))} in the environment"
                + $" or put it in the data folder's {DefaultFileName} instead";

    public static void Load(SettingsSources sources)
    {
        // Without this, a second Load would keep values from the first that its own sources no
        // longer give.
        RestoreDefaults();
        SecretAssignments.Clear();
        // A missing file is passed over, but one that exists and cannot be read or parsed stops
        // the load with an exception.
        if (sources.BuildFilePath is { } shipped && File.Exists(shipped))
            ApplyFile(shipped);
        if (sources.FilePath is { } path && File.Exists(path))
            ApplyFile(path);
        foreach (var (name, value) in sources.Environment)
        {
            // TIRRA_SERVER_USE=1 sets SERVER_USE to true. A variable with the prefix but no
            // matching setting throws, so a new use of the prefix needs a property of that name.
            if (name.StartsWith(EnvironmentPrefix, StringComparison.OrdinalIgnoreCase) && value is not null)
                Set(name[EnvironmentPrefix.Length..], value, "environment " + name);
        }
        foreach (var assignment in sources.Assignments)
            ApplyAssignment(assignment);
        // Applied last, so the switch wins over a DEVELOPER value from another source; when it is
        // absent, that value stands.
        if (sources.Developer)
            Set(nameof(Settings.DEVELOPER), "true", "--dev");
    }

    public static void RestoreDefaults()
    {
        // Arrays are copied, so a write into a setting's array cannot alter the stored default.
        foreach (var (name, value) in Defaults)
            Properties[name].SetValue(null, value is string[] list ? list.ToArray() : value);
    }

    /// <summary>Every setting as "NAME = value", secrets masked, for a developer's diagnostics.</summary>
    public static IEnumerable<string> Describe() =>
        Properties
            .Values.Select(p =>
                $"{p.Name} = {(Settings.SecretNames.Contains(p.Name) ? Mask(p.GetValue(null)) : Text(p.GetValue(null)))}"
            )
            .Append($"{nameof(SmcsDefines.DEFINES)} = {SmcsDefines.DEFINES}");

    private static void ApplyFile(string path)
    {
        using var document = ParseFile(path);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new SettingsException($"{path}: settings must be one JSON object of names to values");
        // Each value becomes text or a parsed value before the document is disposed. If a name
        // occurs twice, the later member wins.
        foreach (var member in document.RootElement.EnumerateObject())
            Set(member.Name, member.Value, path);
    }

    private static JsonDocument ParseFile(string path)
    {
        // Turns parse and read failures into SettingsException with the path in front, so a caller
        // has one type to catch for a bad file. Comments and trailing commas are accepted.
        try
        {
            return JsonDocument.Parse(
                File.ReadAllText(path),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }
            );
        }
        catch (JsonException error)
        {
            throw new SettingsException($"{path}: not valid JSON ({error.Message})");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"{path}: cannot be read ({error.Message})");
        }
    }

    private static void ApplyAssignment(string assignment)
    {
        // Splits at the first "=", so a value may contain more of them: "NAME=a=b" gives "a=b". An
        // index of 0 means an empty name and is refused like a missing "=". The name is trimmed,
        // the value is not.
        var equals = assignment.IndexOf('=');
        if (equals <= 0)
            throw new SettingsException($"'{assignment}' is not NAME=value");
        var name = assignment[..equals].Trim();
        Set(name, assignment[(equals + 1)..], "the command line");
        // Must follow Set, which throws on an unknown name and so guarantees the Properties
        // lookup. Storing the property's own spelling lists a secret once even if it is assigned
        // twice in different letter case.
        if (Settings.SecretNames.Contains(name) && !SecretAssignments.Contains(Properties[name].Name))
            SecretAssignments.Add(Properties[name].Name);
    }

    private static void Set(string name, JsonElement value, string origin)
    {
        // Brings JSON values to the same text form the other sources use: ["a", "b"] becomes
        // "a,b", which TryConvert splits again, and numbers and booleans keep their JSON spelling.
        var text = value.ValueKind switch
        {
            JsonValueKind.String => value.GetString()!,
            JsonValueKind.Array => string.Join(',', value.EnumerateArray().Select(e => e.ToString())),
            _ => value.GetRawText(),
        };
        Set(name, text, origin);
    }

    private static void Set(string name, string text, string origin)
    {
        if (!Properties.TryGetValue(name, out var property))
            throw new SettingsException($"{origin}: unknown setting '{name}'");
        // The message quotes the text given. The settings in SecretNames are strings or string
        // lists, which accept any text, so their values do not reach it; a secret of another type
        // would.
        if (!TryConvert(text, property.PropertyType, out var value))
            throw new SettingsException(
                $"{origin}: setting {property.Name} wants {Describe(property.PropertyType)}, not '{text}'"
            );
        property.SetValue(null, value);
    }

    /// <summary>
    /// A null value at the end means failure, since each branch that succeeds assigns something.
    /// Lists are split at commas and trimmed, so "a, b" gives "a" and "b", and empty text gives an
    /// empty list. Numbers are read with the invariant culture, so the machine's language does not
    /// change them.
    /// </summary>
    private static bool TryConvert(string text, Type type, out object? value)
    {
        value = null;
        if (type == typeof(string))
            value = text;
        else if (type == typeof(string[]))
            value = text.Length == 0 ? Array.Empty<string>() : text.Split(',').Select(s => s.Trim()).ToArray();
        else if (type == typeof(bool) && TryParseBool(text, out var flag))
            value = flag;
        else if (type == typeof(double) && double.TryParse(text, CultureInfo.InvariantCulture, out var number))
            value = number;
        else if (type == typeof(uint) && uint.TryParse(text, CultureInfo.InvariantCulture, out var unsigned))
            value = unsigned;
        else if (type == typeof(int) && int.TryParse(text, CultureInfo.InvariantCulture, out var signed))
            value = signed;
        else if (type == typeof(PlatformStoreID) && PlatformStoreID.TryParse(text, out var store))
            value = store;
        return value is not null;
    }

    /// <summary>
    /// The result tells whether the word was recognised, and flag carries its meaning: "off"
    /// returns true with flag false, while "maybe" returns false and makes Set throw.
    /// </summary>
    private static bool TryParseBool(string text, out bool flag)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "1" or "true" or "on" or "yes":
                flag = true;
                return true;
            case "0" or "false" or "off" or "no":
                flag = false;
                return true;
            default:
                flag = false;
                return false;
        }
    }

    /// <summary>
    /// The last case serves double, uint and int; plain strings need no wording because their
    /// conversion cannot fail.
    /// </summary>
    private static string Describe(Type type) =>
        type == typeof(bool) ? "on or off"
        : type == typeof(string[]) ? "a comma-separated list"
        : type == typeof(PlatformStoreID) ? "a store name or code"
        : "a number";

    private static string Text(object? value) => value is string[] list ? string.Join(", ", list) : $"{value}";

    /// <summary>
    /// Tells only whether something is set. A list whose items are all empty counts as not set.
    /// </summary>
    private static string Mask(object? value) =>
        value switch
        {
            string text when text.Length > 0 => "(set)",
            string[] list when list.Any(item => item.Length > 0) => "(set)",
            _ => "(not set)",
        };
}
