/*
 * Checks how AnalyticsSettingsStep validates a settings file: the codec must be a known name, and
 * disabled events must be names the game defines. Each test passes its codec line and
 * disabled-events text to Build, which writes the file, runs the step and returns the context
 * whose log holds the errors.
 */
using Orvane.ContentBuild.Configs;

namespace Orvane.ContentBuild.Tests;

public sealed class AnalyticsSettingsStepTests
{
    private const string File = "configs/quillon.yaml";

    private static BuildContext Build(string codecLine, string disabled, Func<IReadOnlySet<string>>? names = null)
    {
        using var content = new ContentFixture().Write(
            File,
            "type: ConfQuillon\n"
                + "quillon_settings:\n"
                + "  - type: ConfQuillonSettings\n"
                + "    quillon_type: MAIN\n"
                + codecLine
                + "\n"
                + disabled
        );
        var step = new AnalyticsSettingsStep(names ?? (() => new HashSet<string> { "SessionsStart", "LevelUp" }));
        return content.Run(step);
    }

    [Theory]
    [InlineData("    quillon_codec: NIMBRA", "")]
    [InlineData("    quillon_codec: MSGPACK", "quillon_disabled_events_cs_types: [SessionsStart]\n")]
    [InlineData("    quillon_codec: JSON", "quillon_disabled_events_cs_types:\n  - LevelUp\n  - SessionsStart\n")]
    [InlineData("", "quillon_disabled_events_cs_types: []\n")]
    public void Settings_with_a_known_codec_and_the_game_s_event_names_pass(string codecLine, string disabled) =>
        Assert.Empty(Build(codecLine, disabled).Log.Errors);

    /// <summary>
    /// Case counts, so nimbra fails, and a number is refused as well; leaving the codec out
    /// altogether passes.
    /// </summary>
    [Theory]
    [InlineData("NIMBR")]
    [InlineData("nimbra")]
    [InlineData("3")]
    [InlineData("XML")]
    [InlineData("NONE")]
    public void A_codec_the_pipeline_writes_no_records_with_fails_at_its_line(string codec)
    {
        var error = Assert.Single(Build("    quillon_codec: " + codec, "").Log.Errors);
        Assert.Equal((File, 5), (error.File.Replace('\\', '/')[^File.Length..], error.Line));
        Assert.Contains(codec + " is no codec", error.Message);
        Assert.Contains("NIMBRA", error.Hint);
    }

    [Fact]
    public void Each_mistyped_disabled_event_fails_at_its_own_line()
    {
        var context = Build(
            "    quillon_codec: NIMBRA",
            "quillon_disabled_events_cs_types:\n  - SessionsStart\n  - SessionStart\n  - levelup\n"
        );
        Assert.Equal(
            [(8, "SessionStart"), (9, "levelup")],
            context.Log.Errors.Select(e => (e.Line, e.Message.Split(" ")[4]))
        );
    }

    [Fact]
    public void The_game_s_events_are_asked_for_only_when_some_event_is_disabled()
    {
        Func<IReadOnlySet<string>> none = () => throw new InvalidOperationException("no game here");
        Assert.Empty(Build("    quillon_codec: NIMBRA", "", none).Log.Errors);
        // With an event to check the supplier is called, and its exception leaves the step instead
        // of becoming a logged error.
        Assert.Throws<InvalidOperationException>(() =>
            Build("    quillon_codec: NIMBRA", "quillon_disabled_events_cs_types: [SessionsStart]\n", none)
        );
        Assert.Throws<ArgumentException>(() => AnalyticsSettingsStep.GameEventNames(null));
    }
}
