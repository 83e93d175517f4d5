namespace Orvane.Core;

/// <summary>
/// Where the launch reads settings from, weakest first: the build's file, the player's file, the environment, then
/// assignments.
/// </summary>
public sealed record SettingsSources
{
    /// <summary>The keys and passwords the build ships with, beside the program; a missing file is no error.</summary>
    public string? BuildFilePath { get; init; }

    /// <summary>A JSON object of setting names to values; a missing file is no error.</summary>
    public string? FilePath { get; init; }

    /// <summary>The process environment; only names with <see cref="SettingsLoader.EnvironmentPrefix"/> count.</summary>
    public IReadOnlyDictionary<string, string?> Environment { get; init; } = new Dictionary<string, string?>();

    /// <summary>"NAME=value" pairs from the command line.</summary>
    public IReadOnlyList<string> Assignments { get; init; } = [];

    /// <summary>The command line's developer switch, which turns <see cref="Settings.DEVELOPER"/> on.</summary>
    public bool Developer { get; init; }

    /// <summary>The build's settings file beside the running program.</summary>
    public static string ShippedBuildFile() => Path.Combine(AppContext.BaseDirectory, SettingsLoader.BuildFileName);

    public static IReadOnlyDictionary<string, string?> ProcessEnvironment() =>
        System
            .Environment.GetEnvironmentVariables()
            .Cast<System.Collections.DictionaryEntry>()
            .ToDictionary(e => (string)e.Key, e => e.Value as string);
}
