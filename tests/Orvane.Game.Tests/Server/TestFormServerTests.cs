using Orvane.Core;
using Orvane.DevServer;

namespace Orvane.Game.Tests.Server;

/// <summary>
/// Tests of the developer build's test forms against a dev server on loopback: each test has a server of its own in
/// a fresh folder, and the games it starts use that server with the test forms on. A test class here also joins the
/// dev server collection, since it changes the process's settings.
/// </summary>
public abstract class TestFormServerTests(string folderPrefix) : IAsyncLifetime
{
    private readonly string _root = Directory.CreateTempSubdirectory(folderPrefix).FullName;

    protected DevServerHost Server { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Server = await DevServerHost.StartAsync(
            Path.Combine(_root, "server.db"),
            0,
            quiet: true,
            clock: TestClock.Device
        );
        SettingsLoader.Load(
            new SettingsSources
            {
                Assignments =
                [
                    "SERVER_USE=true",
                    "SERVER_GATEWAY=" + Server.Gateway,
                    "SERVER_DEVELOPER_TOKEN=" + Server.DeveloperToken,
                    "ACCOUNT_TEST_FORMS=true",
                ],
            }
        );
    }

    public async Task DisposeAsync()
    {
        Reset();
        SettingsLoader.RestoreDefaults();
        await Server.DisposeAsync();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>Undoes what a test leaves behind in the process beyond the settings.</summary>
    protected virtual void Reset() { }
}
