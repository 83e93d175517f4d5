/*
 * Checks how SettingsLoader.Load fills the static Settings from layered sources: defaults, build
 * file, player file, environment, then NAME=value arguments, with later layers winning. Each Load
 * starts again from the defaults, so a value from an earlier call does not linger. Describe lists
 * the result but shows secrets just as set or not set. Since Settings is process-wide, Dispose
 * restores the defaults, and the shared collection prevents parallel runs with other tests that
 * use it.
 */
using Orvane.Core;

namespace Orvane.Core.Tests.Settings;

using Settings = Orvane.Core.Settings;

[Collection(SharedStateCollection.Name)]
public class SettingsLoaderTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own path. Nothing is created until a test
    /// writes to it.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"settings-{Guid.NewGuid():N}.json");

    public void Dispose()
    {
        // File.Delete does not throw when the file is absent, so tests that wrote none need no
        // special case.
        File.Delete(_file);
        SettingsLoader.RestoreDefaults();
    }

    [Fact]
    public void Defaults_run_offline_with_no_secret_and_the_developer_switch_off()
    {
        SettingsLoader.Load(new SettingsSources());
        Assert.False(Settings.SERVER_USE);
        Assert.False(Settings.EXT_FILES_USE_REMOTE);
        Assert.False(Settings.DEVELOPER);
        Assert.Equal("", Settings.EXT_FILES_CDN_ROOT);
        // Walks the loader's own list of secret names, so a secret added later is covered without
        // changing this test.
        Assert.All(Settings.SecretNames, name => Assert.Contains(name + " = (not set)", SettingsLoader.Describe()));
        Assert.Equal(("15.0.0", "GPLAY"), (Settings.VERSION, Settings.PUBLISHING_TARGET_STORE.ToString()));
    }

    [Fact]
    public void File_then_environment_then_arguments_each_override_the_one_before()
    {
        // The text is looser than strict JSON on purpose: it has a comment, a trailing comma and a
        // lower-case setting name, and the loader must accept all three.
        File.WriteAllText(
            _file,
            """
            {
              // comments are allowed
              "server_use": true,
              "SERVER_GATEWAY": "https://file.example/rpc",
              "REMOTE_ERROR_LOG_PASS": "from-file",
              "ASSET_BUNDLES_FORCE_REMOTE": ["a", "b"],
              "PUBLISHING_TARGET_STORE": "RUSTORE",
            }
            """
        );
        // SERVER_GATEWAY appears in all three layers, so its final value shows the full order.
        // SERVER_USE is in the file alone and must survive the later layers. PATH lacks the TIRRA_
        // prefix and is ignored, whereas an unknown name given as an argument is an error.
        SettingsLoader.Load(
            new SettingsSources
            {
                FilePath = _file,
                Environment = new Dictionary<string, string?>
                {
                    ["TIRRA_SERVER_GATEWAY"] = "https://env.example/rpc",
                    ["TIRRA_VERSION_CODE"] = "15000001",
                    ["PATH"] = "/usr/bin",
                },
                Assignments =
                [
                    "server_gateway=https://arg.example/rpc",
                    "developer=on",
                    "SERVER_RPC_EXTRA_HEADERS=X-Proxy-Key: hidden",
                ],
            }
        );
        Assert.True(Settings.SERVER_USE);
        Assert.Equal("https://arg.example/rpc", Settings.SERVER_GATEWAY);
        Assert.Equal(15000001u, Settings.VERSION_CODE);
        Assert.Equal(["a", "b"], Settings.ASSET_BUNDLES_FORCE_REMOTE);
        Assert.Equal(PlatformStoreID.RUSTORE, Settings.PUBLISHING_TARGET_STORE.Code);
        Assert.True(Settings.DEVELOPER);
        Assert.Contains("REMOTE_ERROR_LOG_PASS = (set)", SettingsLoader.Describe());
        Assert.Contains("SERVER_RPC_EXTRA_HEADERS = (set)", SettingsLoader.Describe());
        // The names may be printed, but neither the password from the file nor the header value
        // from the arguments may appear in any line.
        Assert.DoesNotContain(SettingsLoader.Describe(), l => l.Contains("from-file") || l.Contains("hidden"));
    }

    [Fact]
    public void The_shipped_build_file_supplies_the_keys_which_the_player_file_can_replace_and_describe_hides()
    {
        // Replaces a single key, so the assertions can show that the other build values remain
        // when the player file is laid on top.
        File.WriteAllText(_file, """{ "VK_CLIENT_SECRET": "own-secret" }""");
        SettingsLoader.Load(
            new SettingsSources { BuildFilePath = SettingsSources.ShippedBuildFile(), FilePath = _file }
        );
        Assert.Equal("Hq7RtWv3XyZp9LmNk2BcDf", Settings.APPSFLYER_DEV_KEY);
        Assert.Equal("Rw4_t7LKp2!u8ckAAzFsnbHTwHRCaYqL", Settings.TOLV_CLIENT_SECRET);
        Assert.Equal("Wub4eemaqz", Settings.REMOTE_ERROR_LOG_PASS);
        Assert.Equal("own-secret", Settings.VK_CLIENT_SECRET);
        // The build file supplies keys but leaves the server switched off, so having credentials
        // does not by itself put the game online.
        Assert.False(Settings.SERVER_USE);
        var described = SettingsLoader.Describe().ToList();
        // The proxy headers, the local server's developer token and the analytics token of the upload target belong
        // to a developer's machine or the target's settings, not the build.
        string[] unshipped =
        [
            nameof(Settings.SERVER_RPC_EXTRA_HEADERS),
            nameof(Settings.SERVER_DEVELOPER_TOKEN),
            nameof(Settings.QUILLON_TOKEN),
        ];
        // A new secret name must either get a value in the build file or be added to the unshipped
        // list; otherwise this assertion fails.
        Assert.All(Settings.SecretNames.Except(unshipped), name => Assert.Contains(name + " = (set)", described));
        Assert.All(unshipped, name => Assert.Contains(name + " = (not set)", described));
        Assert.DoesNotContain(described, l => l.Contains("Wub4eemaqz") || l.Contains("own-secret"));
        Assert.Contains(described, l => l.StartsWith("DEFINES = ") && l.Contains("-define:"));
    }

    [Fact]
    public void A_secret_given_on_the_command_line_is_warned_of_by_name_with_the_safer_ways_and_never_its_value()
    {
        // One secret comes from the environment and one from an argument. Both take effect, but
        // just the argument may be reported.
        SettingsLoader.Load(
            new SettingsSources
            {
                Environment = new Dictionary<string, string?> { ["TIRRA_QUILLON_TOKEN"] = "env-token-value" },
                Assignments = ["server_developer_token=argv-token-value", "SERVER_USE=true"],
            }
        );
        Assert.Equal(
            ("argv-token-value", "env-token-value"),
            (Settings.SERVER_DEVELOPER_TOKEN, Settings.QUILLON_TOKEN)
        );
        // The argument was written in lower case, yet the list holds the setting's declared name.
        Assert.Equal([nameof(Settings.SERVER_DEVELOPER_TOKEN)], SettingsLoader.SecretsFromCommandLine);
        var warning = SettingsLoader.CommandLineSecretsWarning()!;
        // The warning points to both alternatives: the prefixed environment variable and the
        // settings file.
        Assert.Contains("TIRRA_SERVER_DEVELOPER_TOKEN", warning);
        Assert.Contains(SettingsLoader.DefaultFileName, warning);
        // Both values end in this text, so one check covers the two of them.
        Assert.DoesNotContain("token-value", warning);
        Assert.DoesNotContain("QUILLON", warning);

        // The next launch's sources stand alone: secrets from a file or the environment give no warning.
        File.WriteAllText(_file, """{ "SERVER_DEVELOPER_TOKEN": "from-file" }""");
        // SERVER_USE also comes from an argument here but is not a secret, so it must not be
        // listed. The list from the previous Load must be gone as well.
        SettingsLoader.Load(new SettingsSources { FilePath = _file, Assignments = ["SERVER_USE=true"] });
        Assert.Empty(SettingsLoader.SecretsFromCommandLine);
        Assert.Null(SettingsLoader.CommandLineSecretsWarning());
    }

    [Fact]
    public void The_command_line_switch_turns_the_developer_setting_on()
    {
        SettingsLoader.Load(new SettingsSources { Developer = true });
        Assert.True(Settings.DEVELOPER);
        // Loading again without the switch has to turn the setting off, which shows that Load
        // resets values instead of adding to the current ones.
        SettingsLoader.Load(new SettingsSources());
        Assert.False(Settings.DEVELOPER);
    }

    /// <summary>
    /// One case for each way an assignment can fail: an unknown name, an unreadable switch, a
    /// negative value for an unsigned number, and text with no equals sign.
    /// </summary>
    [Theory]
    [InlineData("NO_SUCH=1", "unknown setting 'NO_SUCH'")]
    [InlineData("SERVER_USE=maybe", "setting SERVER_USE wants on or off, not 'maybe'")]
    [InlineData("VERSION_CODE=-1", "setting VERSION_CODE wants a number")]
    [InlineData("oops", "'oops' is not NAME=value")]
    public void A_bad_setting_names_itself_and_what_it_wants(string assignment, string message)
    {
        // Assert.Throws wants this exact exception type, so a raw parsing or format exception
        // escaping from the loader would fail the test.
        var error = Assert.Throws<SettingsException>(() =>
            SettingsLoader.Load(new SettingsSources { Assignments = [assignment] })
        );
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_broken_file_is_reported_with_its_path()
    {
        File.WriteAllText(_file, "{ not json");
        var error = Assert.Throws<SettingsException>(() =>
            SettingsLoader.Load(new SettingsSources { FilePath = _file })
        );
        // The path comes first in the message, so the user can see which file to repair.
        Assert.StartsWith(_file, error.Message);
    }
}
