using Orvane.Core;
using Orvane.DevServer;
using Orvane.Game.Analytics.Pipeline;

namespace Orvane.Game.Tests.Server;

/// <summary>
/// Tests whose games play against a dev server on loopback: each test has a server of its own over a fresh database
/// in a temporary folder, the process's settings name it while the test runs, and both are put away after. A test
/// class built on it also joins the dev server collection, since it changes the process's settings.
/// </summary>
public abstract class DevServerTests(string folderPrefix) : IAsyncLifetime
{
    protected string Root { get; } = Directory.CreateTempSubdirectory(folderPrefix).FullName;

    protected string Database => Path.Combine(Root, "server.db");

    protected DevServerHost Server { get; set; } = null!;

    /// <summary>The settings the test's games start with: by default the server as the game's server.</summary>
    protected virtual IEnumerable<string> GameSettings => ["SERVER_USE=true", "SERVER_GATEWAY=" + Server.Gateway];

    /// <summary>The settings that send the game's analytics records to the server's store.</summary>
    protected IEnumerable<string> AnalyticsSettings =>
        [
            "QUILLON_ENABLE=true",
            "QUILLON_ENDPOINT=" + Server.Address + AnalyticsIngest.Path,
            "QUILLON_TOKEN=" + DevServerSettings.ForDatabase(Database).AnalyticsToken,
        ];

    /// <summary>
    /// Runs the game until <paramref name="done"/>, now and then moving its clock on by the reporter's flush period
    /// (half a minute) so that the records it holds go out; false if two minutes pass first.
    /// </summary>
    protected static bool FlushUntil(TestGame game, Func<bool> done)
    {
        var stepped = 0;
        return game.RunReal(
            () =>
            {
                if (++stepped % 200 == 0)
                    game.Host.StepSeconds(QuillonReporter.FlushPeriodMilliseconds / 1000.0);
                return done();
            },
            120
        );
    }

    protected virtual Task<DevServerHost> StartServerAsync() =>
        DevServerHost.StartAsync(Database, 0, quiet: true, clock: TestClock.Device);

    public async Task InitializeAsync()
    {
        Server = await StartServerAsync();
        SettingsLoader.Load(new SettingsSources { Assignments = [.. GameSettings] });
    }

    public async Task DisposeAsync()
    {
        Reset();
        SettingsLoader.RestoreDefaults();
        await Server.DisposeAsync();
        Directory.Delete(Root, recursive: true);
    }

    /// <summary>Undoes what a test leaves behind in the process beyond the settings.</summary>
    protected virtual void Reset() { }
}
