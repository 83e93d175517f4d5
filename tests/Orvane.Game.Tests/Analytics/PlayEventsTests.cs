using Orvane.Core;
using Orvane.DevServer;
using Orvane.Game.Analytics.Pipeline;
using Orvane.Game.Saves;
using Orvane.Game.Tests.Server;
using Orvane.Rpc;

namespace Orvane.Game.Tests.Analytics;

/// <summary>
/// A new player's first play against the dev server: the events the game's own steps fire reach the server's store,
/// and the classes that carry no send mark stay with the reporters.
/// </summary>
[Collection("dev server")]
public sealed class PlayEventsTests() : DevServerTests("tirra-play-events-")
{
    protected override IEnumerable<string> GameSettings =>
        [.. base.GameSettings, "SERVER_DEVELOPER_TOKEN=" + Server.DeveloperToken, .. AnalyticsSettings];

    [Fact]
    public void A_first_play_sends_the_session_progress_order_quest_and_wealth_events_and_keeps_the_unmarked_ones()
    {
        var clock = new AutoPlayer.VirtualClock();
        using var game = TestGame.New();
        clock.Frames = () => game.Host.World.Time.Time;
        Assert.True(
            game.RunReal(() => game.Factory.Get<GameServerHub>().IsStartupCompleted),
            string.Join("; ", game.Errors)
        );
        var player = game.Factory.Get<CustomSaveController>().Controller.PlayerId;
        Assert.NotEqual(0ul, player);
        new AutoPlayer(game, clock).PlayMoves(120);
        // The next start closes the first session.
        game.Restart();

        string[] expected =
        [
            "sessions_start",
            "sessions_stop",
            "progress_funnel",
            "first_session_resource_balance",
            "order_event",
            "resource_flow",
            "quest_flow",
            "xp_level_flow",
            "cumul_stats",
            "dna",
        ];
        Assert.True(
            FlushUntil(game, () =>
                expected.All(Server.Analytics.Records().Select(r => r.EventName).ToHashSet().Contains)
            ),
            "missing: "
                + string.Join(
                    ", ",
                    expected.Except(Server.Analytics.Records().Select(r => r.EventName)).DefaultIfEmpty("none")
                )
        );
        var records = Server.Analytics.Records();
        // The registration goes to the reporters that link the player, never to the store; nor do the board's raw
        // resource changes, the economics events or the daily energy figure.
        Assert.Contains(game.Lines, l => l.Contains("Received player registration event, player id: " + player));
        Assert.DoesNotContain(records, r =>
            r.EventName
                is "player_registered"
                    or "avg_daily_energy_spend"
                    or "event_m2_resource_flow"
                    or "event_order_completed"
                    or "event_open_next_xp_level"
                    or "event_complete_quest"
        );
        // Until the server has registered the new player the events carry no id; from then on every one its id.
        var ids = records
            .Select(r => ulong.Parse(System.Text.Json.Nodes.JsonNode.Parse(r.Fields)!["player_id"]!["v"]!.ToString()))
            .ToList();
        var unregistered = ids.TakeWhile(id => id == 0).Count();
        Assert.All(ids.Skip(unregistered), id => Assert.Equal(player, id));
        Assert.True(unregistered < ids.Count / 2, unregistered + " of " + ids.Count + " records without the id");
        // The daily wealth report names each of its estimates by a key of its own.
        var wealth = records.Where(r => r.EventName == "first_session_resource_balance").ToList();
        Assert.True(wealth.Count >= 7, string.Join("\n", wealth.Select(AnalyticsIngest.Describe)));
    }
}
