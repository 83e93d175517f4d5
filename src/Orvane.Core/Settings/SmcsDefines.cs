/*
 * Builds one line of compiler switches from the assembly's metadata attributes, once, when the
 * class is initialised.
 */
using System.Reflection;

namespace Orvane.Core;

/// <summary>The compiler switches of this build: warning suppressions and conditional symbols, as one line.</summary>
public static class SmcsDefines
{
    public static readonly string DEFINES = Describe(typeof(SmcsDefines).Assembly);

    private static string Describe(Assembly assembly)
    {
        // ToDictionary throws on a repeated key, so each metadata key may occur only once in the
        // assembly.
        var metadata = assembly
            .GetCustomAttributes<AssemblyMetadataAttribute>()
            .ToDictionary(a => a.Key, a => a.Value ?? "");
        var switches = new List<string>();
        // A missing entry yields no switches; "A;B, C" under the constants key yields "-define:A
        // -define:B -define:C".
        foreach (var code in Split(metadata.GetValueOrDefault("Orvane.NoWarn", "")))
            switches.Add("-nowarn:" + code);
        foreach (var symbol in Split(metadata.GetValueOrDefault("Orvane.DefineConstants", "")))
            switches.Add("-define:" + symbol);
        return string.Join(' ', switches);
    }

    private static IEnumerable<string> Split(string list) =>
        list.Split([';', ','], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
