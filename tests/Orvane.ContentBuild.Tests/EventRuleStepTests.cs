/*
 * Checks the rules that EventRuleStep holds event figures to. One sound configuration must pass
 * whole; each case then spoils a single figure in it and expects exactly one error, at that
 * figure's line and with a telling message. A last test runs the same step over the repository's
 * real content.
 */
using Orvane.ContentBuild.Configs;

namespace Orvane.ContentBuild.Tests;

public sealed class EventRuleStepTests
{
    // One record of each kind the step checks, every figure as the events need it.
    private const string Sound = """
        records:
          cauldrons:
            type: ProtoActivityCrazyCauldrons
            options:
              - { id: 1, milestones: [60, 180, 400] }
              - { id: 2, milestones: [100, 300, 600] }
          race:
            type: ProtoActivityFastDerbyPart
            rewards: ["@liveops/rules/track"]
          track:
            type: ConfActivityFastDerbyReward
            milestones:
              - { price: 30 }
              - { price: 40 }
              - { price: 60 }
          steam:
            type: ProtoActivityZaruvizePart
            orders_to_activate_ultra_mode: 4
            ultra_mode_duration: 600
            schedule: { first_round_date: 1767225600, round_duration: 14400 }
          thunder: { type: ProtoActivityThunderPart, round_lifetime: 7200 }
          bonus:
            type: ProtoActivityStarterBonusPart
            rewards:
              - { xp_level: 5 }
              - { xp_level: 5 }
              - { xp_level: 7 }
          save: { type: ProtoActivitySaveProgressRewardPart, level_for_activate: [5, 10], repeat_after_level: 5 }
          tales: { type: ProtoActivityStoryQuestPart, quests: ["@liveops/rules/track"] }
          league:
            type: ProtoActivityRoyalLeague
            rewards:
              - place: { from: 1, to: 1 }
              - place: { from: 4, to: 6 }
            convert: { convert_coins_to_crowns: 50, convert_first_term: 5, convert_common_ratio: 1.5, convert_max_cost: 40 }
            update_timeout_in_sec: 30
            reactivate_threshold_sec: 600
        """;

    private const string File = "configs/liveops/rules.yaml";

    [Fact]
    public void Events_whose_figures_can_work_pass()
    {
        using var content = new ContentFixture().Write(File, Sound);

        Assert.Empty(content.Run(new EventRuleStep()).Log.Errors);
    }

    [Theory]
    [InlineData("[60, 180, 400]", "[60, 180]", 5, "has 2 threshold(s)")]
    [InlineData("[100, 300, 600]", "[100, 300, 300]", 6, "must be above 0 and rise")]
    [InlineData("[60, 180, 400]", "[0, 180, 400]", 5, "must be above 0 and rise")]
    [InlineData("rewards: [\"@liveops/rules/track\"]", "rewards: []", 9, "no track to run")]
    [InlineData("      - { price: 60 }\n", "", 13, "has 2 milestone(s)")]
    [InlineData("{ price: 40 }", "{ price: 0 }", 14, "price is not above 0")]
    [InlineData("orders_to_activate_ultra_mode: 4", "orders_to_activate_ultra_mode: 0", 18, "orders_to_activate")]
    [InlineData("ultra_mode_duration: 600", "ultra_mode_duration: -1", 19, "ultra_mode_duration is not")]
    [InlineData("round_duration: 14400", "round_duration: 0", 20, "round_duration is not above 0")]
    [InlineData("round_lifetime: 7200", "round_lifetime: 0", 21, "round_lifetime is not above 0")]
    [InlineData("{ xp_level: 7 }", "{ xp_level: 4 }", 27, "gift of xp_level 4 comes after one of xp_level 5")]
    [InlineData("[5, 10]", "[10, 5]", 28, "level 5 comes after level 10")]
    [InlineData("quests: [\"@liveops/rules/track\"]", "quests: []", 29, "no story to tell")]
    [InlineData("{ from: 4, to: 6 }", "{ from: 6, to: 4 }", 34, "places 6 to 4 run backwards")]
    [InlineData("convert_coins_to_crowns: 50", "convert_coins_to_crowns: 0", 35, "bring no points")]
    [InlineData("convert_first_term: 5", "convert_first_term: 0", 35, "convert_first_term is not above 0")]
    [InlineData("convert_common_ratio: 1.5", "convert_common_ratio: 0.5", 35, "convert_common_ratio is below 1")]
    [InlineData("convert_max_cost: 40", "convert_max_cost: -40", 35, "convert_max_cost is not above 0")]
    [InlineData("update_timeout_in_sec: 30", "update_timeout_in_sec: 0", 36, "every frame")]
    [InlineData("reactivate_threshold_sec: 600", "reactivate_threshold_sec: -1", 37, "re-open a finished one")]
    public void A_figure_an_event_cannot_work_with_is_an_error_at_its_line(
        string right,
        string wrong,
        int line,
        string message
    )
    {
        // Replace returns the text unchanged when it finds nothing, and the case would then fail
        // with a puzzling lack of errors. It also changes all matches, so the text must occur just
        // once in Sound.
        Assert.Contains(right, Sound);
        using var content = new ContentFixture().Write(File, Sound.Replace(right, wrong));

        // One wrong figure must give one error, with no further complaints that follow from it.
        var error = Assert.Single(content.Run(new EventRuleStep()).Log.Errors);

        Assert.Equal(Path.Combine("content", "configs", "liveops", "rules.yaml"), error.File);
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void The_games_own_events_have_figures_that_work()
    {
        // Climbs from the test binaries to the nearest folder that has content/configs. At the
        // drive's root GetDirectoryName returns null, and the throw ends the search there instead
        // of letting it go on for ever.
        var root = AppContext.BaseDirectory;
        while (!Directory.Exists(Path.Combine(root, "content", "configs")))
            root = Path.GetDirectoryName(root) ?? throw new DirectoryNotFoundException("no content folder above");
        // The context needs an output path, but this test looks at nothing there; only the log
        // matters.
        var context = new BuildContext(Path.Combine(root, "content"), Path.Combine(Path.GetTempPath(), "unused"));

        new EventRuleStep().Run(context);

        Assert.Empty(context.Log.Errors);
    }
}
