using Orvane.Core;
using Orvane.DevServer;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Schedules;
using Orvane.Game.Activities.Thunder;
using Orvane.Game.Shell;
using Orvane.Game.Tests.Server;
using Orvane.Game.Windows;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Tests.Activities.Thunder;

/// <summary>
/// The server's thunder round of a Wednesday, taken late in the evening: its two hours go on past the server's
/// midnight end, with its icon on the board, while the server already lists next week's run.
/// </summary>
[Collection("dev server")]
public sealed class ServerThunderTests() : DevServerTests("tirra-server-thunder-")
{
    // A Wednesday after the tests' date, an hour before the server's round stops being offered at midnight.
    private static readonly DateTimeOffset LateWednesday = new(2027, 1, 27, 23, 0, 0, TimeSpan.Zero);

    private readonly MovedClock _clock = new();

    protected override Task<DevServerHost> StartServerAsync() =>
        DevServerHost.StartAsync(Database, 0, quiet: true, clock: _clock);

    private static ActivityThunder? Round(TestGame game) =>
        game
            .Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.THUNDER)
            ?.FindImplementation<ActivityThunder>();

    private static bool IconOnTheBoard(TestGame game) =>
        game.Board?.Node.FindDeep("ThunderBoardIcon") is { ActiveInHierarchy: true };

    // Time passes in the game and on the server, and the game asks the server for its schedule again.
    private void Pass(TestGame game, long seconds)
    {
        var schedule = game.Factory.Get<ActivityRemoteSchedule>();
        var asked = Server.RequestsOf(150);
        Assert.IsType<GameTimeBridge>(game.Factory.Get<GameTime>()).DebugAddTime(seconds);
        _clock.Moved += seconds;
        game.Host.Step(2);
        game.Factory.Get<IActivityManager>().CheckAllSchedules();
        Assert.True(
            game.RunReal(() =>
                Server.RequestsOf(150) > asked && schedule.CurrentState == ActivityRemoteSchedule.State.Cooldown
            ),
            string.Join("; ", game.Errors)
        );
        game.Host.Step(10);
    }

    [Fact]
    public void A_round_taken_an_hour_before_the_servers_end_keeps_its_two_hours_and_its_icon_past_that_end()
    {
        using var game = TestGame.New(lessons: false, at: LateWednesday);
        Assert.True(
            game.RunReal(() => game.Factory.Get<GameServerHub>().IsStartupCompleted),
            string.Join("; ", game.Errors)
        );
        game.Give("@item/progress/level", 13);
        Pass(game, game.Factory.Get<ActivityRemoteSchedule>().ActualizeTimerSec + 1);
        var thunder = Round(game);
        Assert.NotNull(thunder);

        // Between the town and the board, one greeting an entry, until the storm breaks on the board.
        for (var entry = 0; entry < 16 && thunder!.SessionState != EnumActivitySessionState.Active; entry++)
        {
            game.Host.Step(120);
            game.CloseWindows();
            if (game.Board is null)
                game.Play();
            else
                game.Home();
        }
        Assert.Equal(EnumActivitySessionState.Active, thunder!.SessionState);
        if (game.Board is null)
            game.Play();
        game.CloseWindows();
        var roundEnd = thunder.FinishTime.Value;
        var serverEnd = new DateTimeOffset(2027, 1, 28, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        Assert.True(roundEnd > serverEnd + 3000, "the round ends with the server's run");

        // Past midnight the server offers next week's run; the round taken still runs, on the board, with its icon.
        Pass(game, serverEnd - game.Factory.Get<ITimeProvider>().CurrentTimeStamp + 15 * 60);
        game.CloseWindows();
        Assert.Same(thunder, Round(game));
        Assert.Equal(EnumActivitySessionState.Active, thunder.SessionState);
        game.Host.RunUntil(() => IconOnTheBoard(game), 300);
        Assert.True(IconOnTheBoard(game), "the round's icon left the board before the round ended");

        // The round ends by its own clock, a second after its two hours, with its end window.
        Pass(game, roundEnd - game.Factory.Get<ITimeProvider>().CurrentTimeStamp + 1);
        Assert.Equal(EnumActivitySessionState.ReadyToFinish, thunder.SessionState);
        // The next day's events greet on the board too; the end window waits its turn behind them.
        for (var i = 0; i < 20 && game.Window<UIFromConfWindow<ActivityThunder>>() is null; i++)
        {
            game.Host.Step(60);
            if (game.Window<UIFromConfWindow<ActivityThunder>>() is null)
                game.CloseWindows();
        }
        Assert.NotNull(game.Window<UIFromConfWindow<ActivityThunder>>());
        Assert.DoesNotContain(game.Errors, e => e.Contains("forced", StringComparison.Ordinal));
    }

    /// <summary>The device's clock, moved on by the seconds a test lets pass in the game.</summary>
    private sealed class MovedClock : TimeProvider
    {
        public long Moved { get; set; }

        public override DateTimeOffset GetUtcNow() => TestClock.Device.GetUtcNow().AddSeconds(Moved);
    }
}
