/*
 * Checks which source wins when a content root is chosen, and that the platform folder is appended
 * to it. Each case loads settings, applies configuration records to ExtFilesSettings and reads
 * both roots back. Settings and the preference store are process-wide, so they are replaced for
 * the case and restored in Dispose.
 */
using Orvane.Core;
using Orvane.Game.Content;
using Orvane.Schema;

namespace Orvane.Game.Tests.Content;

/// <summary>The content roots: the configuration's, else the run's settings, else the game server's own route.</summary>
[Collection("dev server")]
public sealed class ContentRootsTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so this holds the store from before
    /// the swap.
    /// </summary>
    private readonly IStoredPreferences _previous = Prefs.Store;

    public ContentRootsTests() => Prefs.Store = new MemoryPreferences();

    [Theory]
    [InlineData("", "", "http://127.0.0.1:5171/content/android")]
    [InlineData("", "http://127.0.0.1:6000/c", "http://127.0.0.1:6000/c/android")]
    [InlineData("https://cdn.example/tirra", "http://127.0.0.1:6000/c", "https://cdn.example/tirra/android")]
    public void The_root_comes_from_the_configuration_then_the_settings_then_the_game_server(
        string configured,
        string setting,
        string expected
    )
    {
        SettingsLoader.Load(
            new SettingsSources
            {
                Assignments =
                [
                    "SERVER_USE=true",
                    "SERVER_GATEWAY=http://127.0.0.1:5171/rpc",
                    "EXT_FILES_CDN_ROOT=" + setting,
                    "EXT_FILES_STATIC_SERVER_ROOT=" + setting,
                ],
            }
        );
        // A root an earlier start stored is no longer in force once the configuration leaves the root empty.
        ExtFilesSettings.Update(new ConfStaticContentRoot { cdn_root = "http://127.0.0.1:5080/content" });
        ExtFilesSettings.Update(new ConfStaticContentRoot { cdn_root = configured, static_server_root = configured });
        Assert.Equal(expected, ExtFilesSettings.CdnRoot);
        Assert.Equal(expected, ExtFilesSettings.StaticServerRoot);
    }

    public void Dispose()
    {
        SettingsLoader.RestoreDefaults();
        Prefs.Store = _previous;
    }
}
