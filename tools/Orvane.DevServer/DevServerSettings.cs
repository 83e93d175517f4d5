using System.Security.Cryptography;
using System.Text.Json;

namespace Orvane.DevServer;

/// <summary>
/// The server's own settings, in a JSON file beside its database: for now the developer token that its developer
/// routes want. The first start writes a random token, readable by its owner only.
/// </summary>
public sealed record DevServerSettings(string DeveloperToken)
{
    /// <summary>The settings file that belongs to a database: "devserver.db" keeps "devserver.settings.json".</summary>
    public static string PathFor(string databasePath) => Path.ChangeExtension(databasePath, ".settings.json");

    public static DevServerSettings ForDatabase(string databasePath)
    {
        var path = PathFor(databasePath);
        if (File.Exists(path))
            return Read(path);
        var settings = new DevServerSettings(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24)));
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new FileStream(path, options))
            JsonSerializer.Serialize(
                file,
                new Dictionary<string, string> { ["developer_token"] = settings.DeveloperToken }
            );
        return settings;
    }

    private static DevServerSettings Read(string path)
    {
        try
        {
            var values = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
            if (values?.GetValueOrDefault("developer_token") is { Length: >= 16 } token)
                return new DevServerSettings(token);
            throw new InvalidDataException(path + ": no developer_token of at least 16 characters");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(path + ": not a JSON object of settings (" + e.Message + ")");
        }
    }
}
