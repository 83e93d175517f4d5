/*
 * Tests how a player's id reaches the publisher platform through TOLVReporter, and which reporters
 * a started game holds. The fakes record what the reporter calls, and the bridge's Ready flag
 * decides when the platform counts as up. Waiting advances only as the headless host steps frames,
 * so each test steps the host before it looks at the outcome. The log writer is shared by the
 * whole process, so it is swapped for each test and put back afterwards.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Analytics.Reporters;
using Orvane.Game.Publisher;
using Orvane.Game.Support;

namespace Orvane.Game.Tests.Analytics;

public sealed class PublisherReportersTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _lines = [];
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the writer that was in
    /// place before the constructor replaces it.
    /// </summary>
    private readonly ILogWriter _previous = Log.LogWriter;

    public PublisherReportersTests() => Log.LogWriter = new TestGame.CollectingLog([], _lines);

    public void Dispose()
    {
        Log.LogWriter = _previous;
        _host.Dispose();
    }

    private sealed class Users : ITOLVUsers
    {
        public readonly List<string> Ids = [];

        public void SetUserId(string userId) => Ids.Add(userId);
    }

    private sealed class Bridge(Users users) : ITOLVBridge
    {
        public bool Ready;

        public bool IsReady => Ready;

        public Task InitializeAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        /// <summary>
        /// The cast answers for any service type that Users implements: ITOLVUsers yields the fake,
        /// while an unrelated type yields null and false.
        /// </summary>
        public bool TryGetService<T>(out T service)
            where T : class
        {
            service = (users as T)!;
            return service is not null;
        }
    }

    private sealed class Support : ITechSupport
    {
        public readonly List<string> Calls = [];

        public event Action<int>? OnUpdateUnreadTickets
        {
            add { }
            remove { }
        }

        public int NewTicketsAmount => 0;

        public void Init() { }

        public void Contact(TechSupportPlacement placement, Action? onClose) { }

        public void CheckForUnread() => Calls.Add("check");

        public void Dispose() { }
    }

    [Fact]
    public void A_registered_player_reaches_the_platform_once_it_is_up_and_then_support_looks_for_answers()
    {
        var users = new Users();
        var bridge = new Bridge(users);
        var support = new Support();
        using var reporter = new TOLVReporter(new MockPlayerProfile(), bridge, support);
        reporter.Initialize();
        reporter.HandleEvent(new XpLevelFlow());
        reporter.HandleEvent(new PlayerRegistered { assigned_player_id = 42 });
        // The platform is still down during these frames, so the id must be held back and not
        // dropped.
        _host.Step(3);
        Assert.Empty(users.Ids);
        // The log shows id 0 while 42 is delivered later, so the delivered id comes from the
        // registration event and not from the id logged here.
        Assert.Contains(_lines, l => l.Contains("Initializing... Player id: 0"));

        bridge.Ready = true;
        _host.Step(2);
        // One entry after both events shows that XpLevelFlow assigns no id and that the waiting id
        // is delivered once.
        Assert.Equal(["42"], users.Ids);
        Assert.Equal(["check"], support.Calls);
    }

    [Fact]
    public void A_wait_for_a_platform_that_never_comes_ends_with_the_game_layer()
    {
        var users = new Users();
        var reporter = new TOLVReporter(new MockPlayerProfile(), new Bridge(users), null);
        var wait = reporter.AssigneTOLVPlayerId(7);
        _host.Step(2);
        // Ready is never set in this test, so disposal is what ends the wait. The task must then
        // complete normally, neither cancelled nor faulted.
        reporter.Dispose();
        _host.Step(2);
        Assert.True(wait.IsCompletedSuccessfully);
        // A registration heard after the end starts no new wait and fails nothing.
        var late = reporter.AssigneTOLVPlayerId(8);
        _host.Step(2);
        Assert.True(late.IsCompletedSuccessfully);
        Assert.Empty(users.Ids);
    }

    [Fact]
    public void A_started_game_has_the_switched_off_developer_analytics_reporter_allowed_its_funnel_step()
    {
        using var game = TestGame.OnBoard();
        var devToDev = game.Factory.Find<DevToDevReporter>()!;
        // The funnel step is allowed although the reporter is not initialized, so the two states
        // must stay independent.
        Assert.True(devToDev.FunnelStepAllowed);
        Assert.False(devToDev.IsInitialized());
        Assert.NotNull(game.Factory.Find<TOLVReporter>());
    }
}
