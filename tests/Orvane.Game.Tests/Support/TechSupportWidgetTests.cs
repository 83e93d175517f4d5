/*
 * Covers support with the publisher's widget in place, played by a scripted bridge. Support builds
 * a proxy over that widget and a fallback web page, both recorded, and the host's steps drive the
 * waiting and the polling. Tests call Init and mark the bridge ready before they expect anything
 * from the widget, then invoke the callback it was handed to act out the player closing it or an
 * error. Log lines are collected too, because some rules concern what is logged and how often.
 */
using System.Text.Json;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Analytics;
using Orvane.Game.Publisher;
using Orvane.Game.Publisher.Support;
using Orvane.Game.Support;
using Orvane.Schema;

namespace Orvane.Game.Tests.Support;

public sealed class TechSupportWidgetTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _errors = [];
    private readonly List<string> _lines = [];
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the writer that was in
    /// place before the collecting one. The log writer is static, and Dispose must put it back or
    /// later tests would write into these lists.
    /// </summary>
    private readonly ILogWriter _previous = Log.LogWriter;
    private readonly Bridge _bridge = new();
    private readonly Opener _opener = new();

    public TechSupportWidgetTests() => Log.LogWriter = new TestGame.CollectingLog(_errors, _lines);

    public void Dispose()
    {
        Log.LogWriter = _previous;
        _host.Dispose();
    }

    /// <summary>The publisher platform as support sees it: ready once told, with a widget that answers as scripted.</summary>
    private sealed class Bridge : ITOLVBridge
    {
        public bool Ready;
        public readonly Widget Widget = new();

        public bool IsReady => Ready;

        public Task InitializeAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        /// <summary>
        /// The out value is assigned even when the platform is not ready, so only the returned flag
        /// says whether the service may be used.
        /// </summary>
        public bool TryGetService<T>(out T service)
            where T : class
        {
            service = (Widget as T)!;
            return Ready && service is not null;
        }
    }

    private sealed class Widget : ITOLVSupportService
    {
        public readonly List<string> Shown = [];
        public ITOLVSupportService.PageData Last;
        /// <summary>
        /// Replies for the coming checks, one for each; when the queue is empty a check reports no
        /// unread answers and no error.
        /// </summary>
        public readonly Queue<(int, string?)> Answers = new();
        public int Checks;

        public void ShowHomePage(ITOLVSupportService.PageData data) => Show("home", data);

        public void ShowTicketsListPage(ITOLVSupportService.PageData data) => Show("tickets", data);

        public void ShowCustomPage(string? pageUrl, ITOLVSupportService.PageData data) =>
            Show("custom " + pageUrl, data);

        /// <summary>
        /// The data is kept because it carries the callback, through which a test later reports how
        /// the visit ended.
        /// </summary>
        private void Show(string page, ITOLVSupportService.PageData data)
        {
            Shown.Add(page);
            Last = data;
        }

        public Task<(int Count, string? Error)> CheckTicketsAsync()
        {
            Checks++;
            return Task.FromResult(Answers.Count > 0 ? Answers.Dequeue() : (0, (string?)null));
        }
    }

    private sealed class Opener : IUrlOpener
    {
        public readonly List<string> Opened = [];

        public bool Open(string url)
        {
            Opened.Add(url);
            return true;
        }
    }

    private sealed class Profiles : Orvane.Game.Profile.IProfileManager
    {
        public Profiles(string name) => MyProfile.Name.Value = name;

        public Orvane.Game.Profile.PlayerProfile MyProfile { get; } = new();

        public void Load(DataGame dataGame) { }

        public void Save(DataGame dataGame) { }

        public void Dispose() { }
    }

    /// <summary>
    /// The proxy and the widget share one configuration object. The widget is returned beside the
    /// proxy so that tests can count its polling loops.
    /// </summary>
    private (TechSupportProxy Proxy, TechSupportTolv Widget) Support(bool enabled = true, float delay = 1)
    {
        var conf = new ConfTechSupport
        {
            enabled = enabled,
            check_unread_delay_seconds = delay,
            new_ticket_url = "/ticket/new/",
        };
        var page = new TechSupportLandingPage(() => "P-7", null, _opener, () => "https://help.example.org/");
        var widget = new TechSupportTolv(_bridge, conf, factory: null);
        return (new TechSupportProxy(conf, page, widget), widget);
    }

    [Fact]
    public void A_request_made_before_start_waits_for_it_and_for_the_platform_then_opens_the_widget()
    {
        var (support, _) = Support();
        using var _ = support;
        support.Contact(TechSupportPlacement.SettingsWindow, null);
        // Neither Init nor a ready platform is there yet: the request has to be held, not dropped
        // and not sent to the web page.
        _host.Step(3);
        Assert.Empty(_bridge.Widget.Shown);

        support.Init();
        _bridge.Ready = true;
        _host.Step(2);
        Assert.Equal(["home"], _bridge.Widget.Shown);
        Assert.Equal("ru", _bridge.Widget.Last.Language);
        Assert.Empty(_opener.Opened);
    }

    [Fact]
    public void Unread_answers_are_polled_the_tickets_list_opens_and_a_good_visit_clears_the_count_once()
    {
        var (support, widget) = Support();
        using var _ = support;
        var counts = new List<int>();
        support.OnUpdateUnreadTickets += counts.Add;
        support.Init();
        _bridge.Ready = true;
        // The first check finds two unread answers; later ones fall back to the empty default of
        // 0.
        _bridge.Widget.Answers.Enqueue((2, null));
        support.CheckForUnread();
        _host.Step(3);
        Assert.Equal(2, support.NewTicketsAmount);
        Assert.Equal([2], counts);

        var closed = 0;
        support.Contact(TechSupportPlacement.SettingsWindow, () => closed++);
        _host.Step(2);
        // The same placement opens the home page when nothing is unread; with a count of 2 it
        // leads to the list of tickets.
        Assert.Equal("tickets", _bridge.Widget.Shown.Single());
        // A null error marks a good visit: the caller's callback runs, the count drops to 0 and
        // listeners hear of that 0 once.
        _bridge.Widget.Last.Callback!(null);
        Assert.Equal((1, 0), (closed, support.NewTicketsAmount));
        Assert.Equal([2, 0], counts);

        // The next poll comes after the configured pause, measured in game time.
        var before = _bridge.Widget.Checks;
        // Half a second is short of the one-second delay. Another 0.6 s passes it, but is too
        // little for a second pause to end as well.
        _host.StepSeconds(0.5);
        Assert.Equal(before, _bridge.Widget.Checks);
        _host.StepSeconds(0.6);
        Assert.Equal(before + 1, _bridge.Widget.Checks);
        Assert.Equal(1, widget.PollingLoops);
    }

    [Fact]
    public void A_polling_error_still_takes_the_count_and_a_second_check_replaces_the_loop()
    {
        // The pause of ten seconds keeps timed checks out of the first steps, so each check
        // counted there comes from a direct call.
        var (support, widget) = Support(delay: 10);
        using var _ = support;
        support.Init();
        _bridge.Ready = true;
        support.DevAddUnread();
        support.DevAddUnread();
        support.DevAddUnread();
        Assert.Equal(3, support.NewTicketsAmount);
        // The reply holds both an error and a count of 0, and the count is taken all the same: it
        // replaces the 3 added by hand.
        _bridge.Widget.Answers.Enqueue((0, "offline"));
        support.CheckForUnread();
        _host.Step(3);
        Assert.Equal(0, support.NewTicketsAmount);
        Assert.Contains(_errors, l => l.Contains("TechSupportTolv :: CheckForNewTicketsInBackground error: offline"));

        support.CheckForUnread();
        _host.Step(3);
        Assert.Equal(2, _bridge.Widget.Checks);
        // The first loop ends at its pause, which the second check's source cancelled: an end, not a failure.
        Assert.Single(_lines, l => l.EndsWith("CheckForNewTicketsInBackground finished"));
        Assert.DoesNotContain(_errors, l => l.Contains("finished with error"));
        // One pause later there is one more check, the third. Had the first loop survived beside
        // the second, there would be four.
        _host.StepSeconds(10.1);
        Assert.Equal(3, _bridge.Widget.Checks);
        Assert.Equal(1, widget.PollingLoops);
    }

    [Fact]
    public void A_failure_repeated_at_every_poll_is_logged_once_until_a_check_goes_through()
    {
        var (support, _) = Support(delay: 1);
        using var _ = support;
        support.Init();
        _bridge.Ready = true;
        // The first "no token" is logged and its two repeats are not; "refused" differs from the
        // last error and is logged. The null is a check that went through, which clears the
        // memory, so the final "no token" is logged again.
        foreach (var error in new[] { "no token", "no token", "no token", "refused", null, "no token" })
            _bridge.Widget.Answers.Enqueue((0, error));
        support.CheckForUnread();
        _host.Step(3);
        // The first reply is used up by the steps above. Each round passes one pause of a second,
        // enough for the other five and for a further check that has nothing to log.
        for (var i = 0; i < 6; i++)
            _host.StepSeconds(1.05);
        // A line without the marker would come through the split whole and break the comparison,
        // so no other error may be logged either.
        Assert.Equal(
            ["no token", "refused", "no token"],
            _errors.Select(l => l.Split("CheckForNewTicketsInBackground error: ")[^1].Trim())
        );
    }

    [Fact]
    public void A_widget_error_from_the_fatal_screen_sends_the_player_to_the_web_page_with_the_same_callback()
    {
        var (support, _) = Support();
        using var _ = support;
        support.Init();
        _bridge.Ready = true;
        var closed = 0;
        support.Contact(TechSupportPlacement.FatalErrorUI, () => closed++);
        _host.Step(2);
        // The fatal screen skips the home page and the list and opens the configured address for a
        // new ticket.
        Assert.Equal("custom /ticket/new/", _bridge.Widget.Shown.Single());

        _bridge.Widget.Last.Callback!("TOLVError: boom");
        Assert.Single(_opener.Opened);
        var query = System.Web.HttpUtility.ParseQueryString(new Uri(_opener.Opened[0]).Query);
        Assert.Equal("P-7", query["player"]);
        Assert.Contains(_errors, l => l.Contains("TOLVSupport show widget error: TOLVError: boom"));
        // The callback has moved to the web page, which runs it when the player returns to the
        // game. Focus has not changed here, so it is still waiting.
        Assert.Equal(0, closed);
    }

    /// <summary>
    /// Two separate ways to rule the widget out: the configuration disables it, or the
    /// configuration allows it and the developer switch is flipped. A devSwitch of false means that
    /// the test flips it.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_the_widget_allowed_every_request_and_check_goes_to_the_web_page(bool enabled, bool devSwitch)
    {
        var (support, _) = Support(enabled);
        using var _ = support;
        support.Init();
        // The platform is ready, so an unused widget can be put down to the setting or the switch
        // and not to waiting.
        _bridge.Ready = true;
        if (!devSwitch)
            support.DevChangeTolvEnabled();
        support.CheckForUnread();
        support.Contact(TechSupportPlacement.SettingsWindow, null);
        _host.Step(3);
        Assert.Empty(_bridge.Widget.Shown);
        Assert.Equal(0, _bridge.Widget.Checks);
        Assert.Single(_opener.Opened);
    }

    [Fact]
    public void The_players_details_are_a_compact_json_object_even_with_quotes_in_the_nickname()
    {
        var player = new MockPlayerProfile();
        // Quotes, a backslash and a line break all need escaping in JSON; the parsed value must
        // equal this text exactly.
        var profiles = new Profiles("Ann \"the\" \\ Bold\n");
        var widget = new TechSupportTolv(_bridge, null, null, player, profiles);
        var json = widget.GetExtraParamsForConfig();
        Assert.StartsWith("{\"nickname\":\"", json);
        // The nickname's own spaces are allowed, so it is cut out in its escaped form first; a
        // space found after that would be padding between the members.
        Assert.DoesNotContain(" ", json.Replace("Ann \\\"the\\\" \\\\ Bold", ""));
        using var doc = JsonDocument.Parse(json);
        var names = doc.RootElement.EnumerateObject().Select(p => p.Name);
        // The comparison covers the order of the members as well as their names.
        Assert.Equal(["nickname", "level", "publicId", "iapSource", "grossLTV", "email", "auth"], names);
        Assert.Equal("Ann \"the\" \\ Bold\n", doc.RootElement.GetProperty("nickname").GetString());
        Assert.Equal(
            ("FakePublicId", "ManualInput"),
            (doc.RootElement.GetProperty("publicId").GetString(), doc.RootElement.GetProperty("auth").GetString())
        );
    }
}
