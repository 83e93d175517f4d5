using Orvane.Records;
using Orvane.Schema;
using Orvane.Schema.GameService;

namespace Orvane.DevServer.Tests;

/// <summary>
/// The save requests of a new player's first session, as the game sent them: a full save, then deltas of real play
/// (board, orders, quests, session counters, events). Each delta merged over the state before it must give the state
/// whose checksum the game sent with it.
/// </summary>
public class RecordedSessionTests
{
    private static IEnumerable<byte[]> Requests(string name) =>
        File.ReadLines(Path.Combine(AppContext.BaseDirectory, "Sessions", name + ".saves"))
            .Where(line => line.Length > 0)
            .Select(Convert.FromBase64String);

    private static uint[] Checksums(DataGame state)
    {
        var asSent = MetaDataUtils.CalcHash(state);
        StateMerge.SortRows(state);
        return [asSent, MetaDataUtils.CalcHash(state)];
    }

    [Fact]
    public void Every_delta_of_a_first_session_merges_into_the_state_the_game_had()
    {
        DataGame? stored = null;
        var deltas = 0;
        foreach (var body in Requests("first-session"))
        {
            if (RpcEnvelope.ReadCode(body) == 100)
            {
                var full = new SAVE_GAME();
                RpcEnvelope.ReadRequest(body, full);
                stored = full.req.data;
                Assert.Contains(full.req.checksum, Checksums(stored));
                continue;
            }
            var delta = new SAVE_GAME_DIFF();
            RpcEnvelope.ReadRequest(body, delta);
            var present = KeyPresence.Parse(body)!.Items![1]!["d"]!;
            StateMerge.Apply(stored!, delta.req.data, present, delta.req.removed_ids);
            Assert.True(Checksums(stored!).Contains(delta.req.checksum), "delta " + (deltas + 1) + " merged differs");
            deltas++;
        }
        Assert.Equal(12, deltas);
    }
}
