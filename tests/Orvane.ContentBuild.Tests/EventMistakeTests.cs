using Orvane.ContentBuild.Scripts;
using Orvane.Script;

namespace Orvane.ContentBuild.Tests;

/// <summary>
/// A small event as content gives one (its record and parts, a window, an icon, a script that opens it, a weekly
/// slot and an offer it sells), built whole; each mistake an event's author may make fails that build at its place.
/// </summary>
public sealed class EventMistakeTests
{
    private const string EventFile = "configs/liveops/gulls.yaml";
    private const string ScheduleFile = "configs/liveops/gulls_schedule.yaml";
    private const string TableFile = "configs/billing/tables/harbour.yaml";
    private const string TestTableFile = "configs/billing/tables/harbour_b.yaml";
    private const string ScriptFile = "scripts/liveops/gulls.trelk";

    private static readonly Dictionary<string, string> Files = new()
    {
        [EventFile] = """
            records:
              event:
                type: ProtoActivity
                name: Gull Post
                type_: THUNDER
                start_condition: { module: liveops/gulls, fn: gulls_open }
                parts:
                  - "@liveops/gulls/lifetime"
                  - "@liveops/gulls/windows"
                  - "@liveops/gulls/rules"
              lifetime: { type: ProtoActivityLifetime, lifetime: 7200 }
              windows:
                type: ProtoActivitySimpleUI
                list:
                  - { key: MAIN_UI, value: liveops/gulls/main }
              rules:
                type: ProtoActivityWindowsByConfigsPart
                window_configs:
                  - { ui_key: RULES_UI, window_config: "@windows/liveops/gulls/main" }
              feather: { type: ProtoActivityItem, name: Gull feather, icon: liveops/gulls/feather }
              chain:
                type: ProtoActivityPaymentChainTable
                list:
                  - { items: [{ proto_id: "@liveops/gulls/feather", amount: 5 }] }
                  - { offer_ref: { group_id: PaymentChain, index: 0 } }
              spark:
                type: ProtoActivityZaruvizePart
                projectile_to_widget_path: liveops/gulls/spark
                orders_to_activate_ultra_mode: 4
                ultra_mode_duration: 600
                schedule: { first_round_date: 1767225600, round_duration: 14400 }
              drop:
                type: ProtoActivityTokensByGenerationsPart
                special_fly_vfx: liveops/gulls/spark
              pass:
                type: ProtoActivitySeasonPass
                enrgy_shop_widget: liveops/gulls/main
                claim_sfx: liveops/gulls/spark
              smiles:
                type: ProtoActivityMainEventPart
                clamp_rewards_sound: liveops/gulls/spark

            """,
        [ScheduleFile] = """
            type: ProtoActivityWeeklySchedule
            list:
              - { id: 1, proto_id: "@liveops/gulls/event", start_offset: 0, finish_offset: 86400 }

            """,
        [TableFile] = """
            type: ConfBillingTable
            groups:
              - id: PaymentChain
                items:
                  - { id: a.crate, price: 149, reward: [{ proto_id: "@liveops/gulls/feather", amount: 40 }] }

            """,
        // The price table an A/B test gives half the players: the same offers at other prices.
        [TestTableFile] = """
            type: ConfBillingTable
            groups:
              - id: PaymentChain
                items:
                  - { id: a.crate.b, price: 129, reward: [{ proto_id: "@liveops/gulls/feather", amount: 40 }] }

            """,
        [ScriptFile] = "func bool gulls_open() { return true; }\n",
        ["ui/liveops/gulls/main.yaml"] = "name: GullPost\n",
        ["ui/liveops/gulls/spark.yaml"] = "name: Spark\n",
        ["ui/liveops/gulls/main.window.yaml"] = "window: liveops/gulls/main\ntype: ConfUIWindow\n",
        ["art/liveops/gulls/feather.svg"] = ContentFixture.Box(32, 32),
    };

    private static BuildContext Build(string? file = null, string? wrong = null, string? written = null)
    {
        using var content = new ContentFixture();
        foreach (var (path, text) in Files)
        {
            Assert.True(path != file || text.Contains(wrong!), $"{path} has no '{wrong}'");
            content.Write(path, path == file ? text.Replace(wrong!, written) : text);
        }
        // Every step of the build, in its order; the scripts link against no game natives, as this event calls none.
        var context = new BuildContext(content.Content, content.Output);
        foreach (var step in ContentBuilder.Steps(ContentFixture.FontPackage, componentFolder: null))
            (step is ScriptStep ? new ScriptStep(() => new NoNatives()) : step).Run(context);
        return context;
    }

    private sealed class NoNatives : IUserBindings
    {
        public void Register(Types types) { }
    }

    [Fact]
    public void The_event_as_written_builds()
    {
        Assert.Empty(Build().Log.Errors);
    }

    [Theory]
    // An unknown id among its parts, and a window record that is not there.
    [InlineData(EventFile, "\"@liveops/gulls/rules\"", "\"@liveops/gulls/rule\"", 10, "no configuration has the id")]
    [InlineData(EventFile, "@windows/liveops/gulls/main", "@windows/liveops/gull/main", 19, "no configuration")]
    // A window template, and a sprite, that the build did not make.
    [InlineData(EventFile, "value: liveops/gulls/main", "value: liveops/gulls/mian", 15, "the window MAIN_UI")]
    [InlineData(EventFile, "icon: liveops/gulls/feather", "icon: liveops/gulls/fether", 20, "icon names")]
    // A script function the scripts lack.
    [InlineData(EventFile, "fn: gulls_open", "fn: gull_open", 6, "has no function 'gull_open'")]
    // A schedule whose run never runs.
    [InlineData(ScheduleFile, "finish_offset: 86400", "finish_offset: 0", 3, "never runs")]
    // An offer that gives nothing, one the event names that no table holds, and a step that gives nothing.
    [InlineData(
        TableFile,
        ", reward: [{ proto_id: \"@liveops/gulls/feather\", amount: 40 }]",
        "",
        5,
        "gives no reward"
    )]
    [InlineData(EventFile, "index: 0", "index: 1", 25, "offer 1 of the group PaymentChain")]
    [InlineData(EventFile, "group_id: PaymentChain", "group_id: StarterPack", 25, "the group StarterPack")]
    [InlineData(EventFile, "amount: 5", "amount: 0", 24, "gives no reward")]
    // A place said to be an A/B test's is still sold by its index, and the table the test gives must hold it too.
    [InlineData(EventFile, "index: 0", "index: 1, index_based_on_ab_test: 7", 25, "offer 1 of the group PaymentChain")]
    [InlineData(
        TestTableFile,
        "id: PaymentChain",
        "id: StarterPack",
        25,
        "the table @billing/tables/harbour_b does not hold",
        EventFile
    )]
    // An effect's template, by a field of either ending.
    [InlineData(
        EventFile,
        "widget_path: liveops/gulls/spark",
        "widget_path: liveops/gull/spark",
        28,
        "names 'liveops/gull/spark'"
    )]
    [InlineData(
        EventFile,
        "fly_vfx: liveops/gulls/spark",
        "fly_vfx: liveops/gulls/sprak",
        34,
        "names 'liveops/gulls/sprak'"
    )]
    // A sound, by either ending, and a widget's template.
    [InlineData(
        EventFile,
        "claim_sfx: liveops/gulls/spark",
        "claim_sfx: liveops/gulls/sprak",
        38,
        "names 'liveops/gulls/sprak'"
    )]
    [InlineData(
        EventFile,
        "rewards_sound: liveops/gulls/spark",
        "rewards_sound: liveops/gull/spark",
        41,
        "names 'liveops/gull/spark'"
    )]
    [InlineData(
        EventFile,
        "shop_widget: liveops/gulls/main",
        "shop_widget: liveops/gulls/mian",
        37,
        "names 'liveops/gulls/mian'"
    )]
    public void A_mistake_in_an_event_fails_the_content_build_at_its_file_and_line(
        string file,
        string wrong,
        string written,
        int line,
        string message,
        string? at = null
    )
    {
        var context = Build(file, wrong, written);

        var error = Assert.Single(context.Log.Errors);
        Assert.Equal(Path.Combine("content", at ?? file), error.File);
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message);
    }
}
