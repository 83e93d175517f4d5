using System.Security.Cryptography;
using System.Text.Json;

namespace Orvane.DevServer;

/// <summary>
/// The server's own settings, in a JSON file beside its database: for now the developer token that its developer
/// routes want, and the token the game's analytics uploads carry. The first start writes random tokens, readable by
/// its owner only; a file of an older server gets its analytics token added.
/// </summary>
public sealed record DevServerSettings(string DeveloperToken, string AnalyticsToken)
{
    /// <summary>The settings file that belongs to a database: "devserver.db" keeps "devserver.settings.json".</summary>
    public static string PathFor(string databasePath) => Path.ChangeExtension(databasePath, ".settings.json");

    public static DevServerSettings ForDatabase(string databasePath)
    {
        var path = PathFor(databasePath);
        if (File.Exists(path))
        {
            var found = Read(path);
            if (found.AnalyticsToken.Length > 0)
                return found;
            var added = found with { AnalyticsToken = NewToken() };
            Write(path, added, FileMode.Truncate);
            return added;
        }
        var settings = new DevServerSettings(NewToken(), NewToken());
        Write(path, settings, FileMode.CreateNew);
        return settings;
    }

    private static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));

    private static void Write(string path, DevServerSettings settings, FileMode mode)
    {
        var options = new FileStreamOptions { Mode = mode, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows() && mode == FileMode.CreateNew)
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var file = new FileStream(path, options);
        JsonSerializer.Serialize(
            file,
            new Dictionary<string, string>
            {
                ["developer_token"] = settings.DeveloperToken,
                ["analytics_token"] = settings.AnalyticsToken,
            }
        );
    }

    private static DevServerSettings Read(string path)
    {
        try
        {
            var values = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
            if (values?.GetValueOrDefault("developer_token") is { Length: >= 16 } token)
                return new DevServerSettings(
                    token,
                    values.GetValueOrDefault("analytics_token") is { Length: >= 16 } analytics ? analytics : ""
                );
            throw new InvalidDataException(path + ": no developer_token of at least 16 characters");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(path + ": not a JSON object of settings (" + e.Message + ")");
        }
    }
}
