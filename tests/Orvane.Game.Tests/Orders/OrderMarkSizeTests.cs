using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Tests.UIComponents;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Orders;

/// <summary>The figures the events' marks put on an order card read at a phone's size, beside the card's coins.</summary>
public sealed class OrderMarkSizeTests
{
    private static Rect RectOf(Node node) => node.GetComponent<RectTransform>()!.WorldRect;

    private static bool Overlap(Rect a, Rect b) =>
        Math.Min(a.XMax, b.XMax) - Math.Max(a.X, b.X) > 1e-3f && Math.Min(a.YMax, b.YMax) - Math.Max(a.Y, b.Y) > 1e-3f;

    // The figures shown under a card's piece: each text with digits, the height its letters are drawn at on screen.
    private static List<(string Name, float Height, Rect Drawn)> Figures(Node piece) =>
        piece
            .GetComponentsInChildren<Text>()
            .Where(t => t.Node.ActiveInHierarchy && t.Alpha > 0 && t.PlainText.Any(char.IsDigit))
            .Select(t =>
                TextFit.DrawnInWorld(t) is { } drawn
                    ? ($"{t.Node.Parent?.Name} \"{t.PlainText}\"", drawn.Height, drawn)
                    : default
            )
            .Where(f => f.Item1 is not null)
            .ToList();

    [Theory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    public void The_thunder_s_energy_the_smiles_and_the_river_s_tokens_read_nearly_as_large_as_the_coins(
        int width,
        int height
    )
    {
        using var game = TestGame.New(width, height);
        game.Give("@item/progress/level", 8 - game.Amount("@item/progress/level"));
        var configs = game.Factory.Get<IConfigs>();
        var manager = game.Factory.Get<IActivityManager>();
        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        foreach (
            var id in new[] { "@liveops/thunder/event", "@liveops/main_event/event", "@liveops/lucky_river/event" }
        )
            Assert.True(
                manager.DebugStartActivity(configs.Find<ProtoActivity>(id)!, now, now + 86_400, false, 0, false),
                id
            );
        // A player who has opened the river once: its tokens count, and the cards mark them.
        manager.SetOneTimeWelcomeState(EnumActivityType.LUCKY_RIVER, true);
        game.Restart(toBoard: true);
        game.TapAwayWindows(quietRounds: 3);
        game.Host.Step(120);

        var marksSeen = new HashSet<string>();
        foreach (var order in game.Board!.Orders!.SortedOrders)
        {
            var card = game.Board.Orders.FindCard(order)!.Node;
            var coins = Figures(card.Find("Coins")!);
            Assert.Single(coins);
            var marks = Figures(card.Find("EventMarks")!).Concat(Figures(card.Find("ResourceMarks")!)).ToList();
            foreach (var (name, figure, drawn) in marks)
            {
                marksSeen.Add(name.Split(' ')[0]);
                Assert.True(
                    figure >= coins[0].Height * 0.7f,
                    $"{name} is drawn {figure / coins[0].Height:P0} as high as the coins"
                );
                // As large as it is, the figure keeps off the face and the coins.
                foreach (var kept in new[] { "Portrait", "Coins" })
                    Assert.False(Overlap(drawn, RectOf(card.Find(kept)!)), $"{name} covers the {kept}");
            }
        }
        // The cards carry the energy and the smiles at least; the river's tokens come on the orders it picks.
        Assert.Contains("Amount", marksSeen);
        Assert.Contains("Count", marksSeen);
        Assert.DoesNotContain(game.Errors, e => !e.StartsWith("warning: "));
    }
}
