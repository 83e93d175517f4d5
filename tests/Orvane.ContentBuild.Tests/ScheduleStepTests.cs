/*
 * Runs ScheduleStep and OfferStep over small YAML content trees and checks the errors each leaves
 * in the build log. A test writes its files into a ContentFixture, runs one step, and reads the
 * file, line and message of what was logged. Because line numbers are asserted, the line breaks
 * inside the YAML strings are part of the expectations. One test leaves the fixture aside and runs
 * both steps over the repository's real content folder, so an edit to the game's configs can fail
 * it without any code changing.
 */
using Orvane.ContentBuild.Configs;

namespace Orvane.ContentBuild.Tests;

public sealed class ScheduleStepTests
{
    // Two events and one record that is not an event, for schedules to name.
    private const string Events = """
        records:
          event: { type: ProtoActivity, name: Thunder, type_: THUNDER }
          lifetime: { type: ProtoActivityLifetime, lifetime: 7200 }
        """;

    /// <summary>
    /// Writes the two event files that the schedules name, then the schedule under test. River has
    /// no type_ while Thunder has THUNDER, and a remote schedule case depends on that difference,
    /// so giving River a type would change its message. The caller owns the fixture and disposes
    /// it.
    /// </summary>
    private static ContentFixture Calendar(string file, string text) =>
        new ContentFixture()
            .Write("configs/liveops/thunder.yaml", Events)
            .Write("configs/liveops/river.yaml", "records:\n  event: { type: ProtoActivity, name: River }\n")
            .Write(file, text);

    /// <summary>
    /// Covers each schedule kind with a run that has some length, so the rules tested below don't
    /// reject good data. A start_offset of 0 is accepted, and a file with a type but no list counts
    /// as an empty calendar and not as a fault.
    /// </summary>
    [Fact]
    public void A_calendar_of_every_kind_whose_runs_all_have_time_passes()
    {
        using var content = Calendar(
                "configs/always_schedule.yaml",
                "type: ProtoActivityAlwaysSchedule\nlist: [\"@liveops/thunder/event\"]\n"
            )
            .Write(
                "configs/weekly.yaml",
                "type: ProtoActivityWeeklySchedule\nlist:\n"
                    + "  - { id: 1, proto_id: \"@liveops/river/event\", start_offset: 0, finish_offset: 86400 }\n"
            )
            .Write(
                "configs/derby.yaml",
                "type: ProtoFastDerbySchedule\nlist:\n"
                    + "  - { id: 1, proto_id: \"@liveops/river/event\", start_offset: 86400, finish_offset: 90000 }\n"
            )
            .Write(
                "configs/dated.yaml",
                "type: ProtoActivitySchedule\nlist:\n"
                    + "  - { id: 1, proto_id: \"@liveops/thunder/event\", start_stamp: 1767225600, finish_stamp: 1767830400 }\n"
            )
            .Write(
                "configs/once.yaml",
                "type: ProtoActivityOneTimeSchedule\nlist:\n  - { id: 1, proto_id: \"@liveops/river/event\", duration: 600 }\n"
            )
            .Write(
                "configs/remote.yaml",
                "type: ProtoActivityRemoteSchedule\nremote_schedules:\n"
                    + "  - { activity_type: THUNDER, default_config: \"@liveops/thunder/event\" }\n"
            )
            .Write("configs/empty.yaml", "# Nothing scheduled yet.\ntype: ProtoActivitySchedule\n");

        var context = content.Run(new ScheduleStep());

        Assert.Empty(context.Log.Errors);
    }

    [Theory]
    [InlineData(
        "type: ProtoActivityWeeklySchedule\nlist:\n"
            + "  - { id: 1, proto_id: \"@liveops/river/event\", start_offset: 0, finish_offset: 3600 }\n"
            + "  - { id: 2, proto_id: \"@liveops/river/event\", start_offset: 7200, finish_offset: 7200 }\n",
        4,
        "weekly run never runs"
    )]
    [InlineData(
        "type: ProtoSuperDropSchedule\nlist:\n"
            + "  - { id: 1, proto_id: \"@liveops/river/event\", start_offset: 90000, finish_offset: 3600 }\n",
        3,
        "weekly run never runs"
    )]
    [InlineData(
        "type: ProtoActivitySchedule\nlist:\n"
            + "  - { id: 1, proto_id: \"@liveops/thunder/event\", start_stamp: 1767225600 }\n",
        3,
        "dated run never runs"
    )]
    [InlineData(
        "type: ProtoActivityOneTimeSchedule\nlist:\n  - { id: 1, proto_id: \"@liveops/river/event\" }\n",
        3,
        "duration is not above 0"
    )]
    [InlineData(
        "type: ProtoActivityAlwaysSchedule\nlist:\n  - \"@liveops/thunder/event\"\n  - \"@liveops/thunder/lifetime\"\n",
        4,
        "'@liveops/thunder/lifetime', a ProtoActivityLifetime, which is not an event"
    )]
    [InlineData("type: ProtoActivityOneTimeSchedule\nlist:\n  - { id: 1, duration: 600 }\n", 3, "names no event")]
    [InlineData(
        "type: ProtoActivityRemoteSchedule\nremote_schedules:\n"
            + "  - { activity_type: THUNDER, default_config: \"@liveops/thunder/lifetime\" }\n",
        3,
        "which is not an event"
    )]
    [InlineData(
        "type: ProtoActivityRemoteSchedule\nremote_schedules:\n"
            + "  - { activity_type: THUNDER, default_config: \"@liveops/thunder/event\" }\n"
            + "  - { activity_type: LUCKY_RIVER, default_config: \"@liveops/river/event\" }\n",
        4,
        "'@liveops/river/event', a NONE event, for the server's LUCKY_RIVER runs"
    )]
    [InlineData(
        "type: ProtoActivityRemoteSchedule\nremote_schedules:\n"
            + "  - { activity_type: THUNDER, default_config: \"@liveops/thunder/event\" }\n"
            + "  - { activity_type: THUNDER, default_config: \"@liveops/thunder/event\" }\n",
        4,
        "the server's THUNDER runs are listed twice"
    )]
    public void A_run_that_can_never_show_is_an_error_at_its_line(string schedule, int line, string message)
    {
        using var content = Calendar("configs/calendar.yaml", schedule);

        var context = content.Run(new ScheduleStep());

        // Single also proves that the sound entries beside the faulty one, such as the 0 to 3600
        // run in the first row, log nothing.
        var error = Assert.Single(context.Log.Errors);
        // The logged path starts at the content folder and uses the platform's separator, so it is
        // built with Path.Combine and not written out.
        Assert.Equal(Path.Combine("content", "configs", "calendar.yaml"), error.File);
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void The_games_own_calendar_has_no_run_that_never_shows_and_no_offer_for_nothing()
    {
        // Climbs from the test binaries until a folder holds content/configs. GetDirectoryName
        // gives null at the root of the drive, which turns a missing content folder into an
        // exception and not an endless loop.
        var root = AppContext.BaseDirectory;
        while (!Directory.Exists(Path.Combine(root, "content", "configs")))
            root = Path.GetDirectoryName(root) ?? throw new DirectoryNotFoundException("no content folder above");
        // The output path only fills the constructor's second argument; the test neither creates
        // that folder nor reads from it.
        var context = new BuildContext(Path.Combine(root, "content"), Path.Combine(Path.GetTempPath(), "unused"));

        // Both steps log into the same context, so the one assertion at the end covers schedules
        // and offers together.
        new ScheduleStep().Run(context);
        new OfferStep().Run(context);

        Assert.Empty(context.Log.Errors);
    }
}

/// <summary>
/// Checks OfferStep on one billing table: every offer must give a reward, and a table may not sell
/// one id twice.
/// </summary>
public sealed class OfferStepTests
{
    [Fact]
    public void An_offer_that_gives_nothing_is_an_error_at_its_line()
    {
        using var content = new ContentFixture().Write(
            "configs/billing/tables/harbour.yaml",
            "type: ConfBillingTable\ngroups:\n  - id: BankCoinsOffers\n    items:\n"
                + "      - { id: a.pouch, price: 149, reward: [{ proto_id: \"@item/stocks/gem\", amount: 80 }] }\n"
                + "      - { id: a.single, price: 99, reward: [{ proto_id: \"@item/stocks/gem\" }] }\n"
                + "      - { id: a.empty, price: 199 }\n"
                + "      - { id: a.zero, price: 299, reward: [{ proto_id: \"@item/stocks/gem\", amount: 0 }] }\n"
        );

        var context = content.Run(new OfferStep());

        Assert.Equal(
            [(7, "the offer a.empty gives no reward"), (8, "the offer a.zero gives no reward")],
            context.Log.Errors.Select(e => (e.Line, e.Message))
        );
    }

    [Fact]
    public void An_offer_id_a_table_sells_twice_is_an_error_at_the_second_one()
    {
        // Both offers carry the same valid reward, so the repeated id is the only fault left to
        // report.
        const string Gem = "reward: [{ proto_id: \"@item/stocks/gem\", amount: 80 }]";
        using var content = new ContentFixture().Write(
            "configs/billing/tables/harbour.yaml",
            "type: ConfBillingTable\ngroups:\n  - id: BankCoinsOffers\n    items:\n"
                + "      - { id: a.pouch, price: 149, "
                + Gem
                + " }\n"
                + "  - id: StarterPack\n    items:\n"
                + "      - { id: a.pouch, price: 99, "
                + Gem
                + " }\n"
        );

        var context = content.Run(new OfferStep());

        var error = Assert.Single(context.Log.Errors);
        Assert.Equal(
            (8, "the offer a.pouch is sold twice in the table @billing/tables/harbour"),
            (error.Line, error.Message)
        );
    }
}
