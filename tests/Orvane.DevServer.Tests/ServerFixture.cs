using Orvane.Core;

namespace Orvane.DevServer.Tests;

/// <summary>A dev server over a fresh database in a temporary folder, and the client settings that name it.</summary>
public sealed class ServerFixture : IAsyncDisposable
{
    private readonly string _previousData = Platform.PersistentDataPath;
    private readonly IStoredPreferences _previousPrefs = Prefs.Store;

    private ServerFixture(string root, DevServerHost server)
    {
        Root = root;
        Server = server;
    }

    public string Root { get; }

    public DevServerHost Server { get; private set; }

    public string Database => Path.Combine(Root, "server.db");

    public static async Task<ServerFixture> StartAsync(TimeProvider? clock = null)
    {
        var root = Directory.CreateTempSubdirectory("tirra-devserver-").FullName;
        var server = await DevServerHost.StartAsync(Path.Combine(root, "server.db"), 0, quiet: true, clock: clock);
        SettingsLoader.Load(new SettingsSources { Assignments = ["SERVER_USE=true"] });
        return new ServerFixture(root, server);
    }

    /// <summary>Stops the server and starts a new one over the same database, on the same port.</summary>
    public async Task RestartServer()
    {
        var port = new Uri(Server.Address).Port;
        await Server.DisposeAsync();
        await RestartServer(port);
    }

    /// <summary>Starts a server over the same database on the port, after the old one was stopped.</summary>
    public async Task RestartServer(int port) => Server = await DevServerHost.StartAsync(Database, port, quiet: true);

    public string ClientFolder(string name) => Path.Combine(Root, name);

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        // The clients' preferences reach their files beside the test: the folder goes once the last change is in.
        (Prefs.Store as FilePreferences)?.Flush(TimeSpan.FromSeconds(30));
        SettingsLoader.RestoreDefaults();
        Platform.PersistentDataPath = _previousData;
        Prefs.Store = _previousPrefs;
        Directory.Delete(Root, recursive: true);
    }
}
