using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Tests.Activities.Icons;
using Orvane.Schema;

namespace Orvane.Game.Tests.Orders;

/// <summary>
/// The events' marks on the order cards with every event running: each mark whole and clear of the others and of the
/// card's own pieces, and the card's middle left to the tap that delivers the order.
/// </summary>
public sealed class OrderMarkRowTests
{
    private static Rect RectOf(Node node) => node.GetComponent<RectTransform>()!.WorldRect;

    // Pieces may touch by a sliver, a unit or two of the card: a lone mark as drawn meets the portrait's frame so.
    private const float Sliver = 0.02f;

    private static bool Overlap(Rect a, Rect b) =>
        Math.Min(a.XMax, b.XMax) - Math.Max(a.X, b.X) > Sliver
        && Math.Min(a.YMax, b.YMax) - Math.Max(a.Y, b.Y) > Sliver;

    // What a mark draws, its number's pill reaching under its picture among the rest, as one box.
    private static Rect? Drawn(Node mark)
    {
        Rect? box = null;
        foreach (var graphic in mark.GetComponentsInChildren<Graphic>())
            if (graphic.Node.ActiveInHierarchy && graphic.IsActiveAndEnabled)
            {
                var part = RectOf(graphic.Node);
                box = box is { } b ? Rect.FromMinMax(Vector2.Min(b.Min, part.Min), Vector2.Max(b.Max, part.Max)) : part;
            }
        return box;
    }

    // The node a press at this world point goes to: the first one from what lies there upwards that takes a press.
    private static Node? PressedAt(TestGame game, Vector2 world)
    {
        game.Host.World.Renderer.Refresh();
        for (var node = game.Host.World.Renderer.HitTest(world); node is not null; node = node.Parent)
            foreach (var c in node.Components)
                if (c is IPointerClickHandler or IPointerDownHandler && c.IsActiveAndEnabled)
                    return node;
        return null;
    }

    [Theory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void With_every_event_running_each_mark_on_a_card_stands_whole_and_apart_and_the_card_s_middle_delivers(
        int width,
        int height
    )
    {
        using var game = TestGame.New(width, height);
        Assert.True(EventIconLayoutTests.StartEveryEvent(game) >= 10);
        // A player who has opened the river once: its tokens count, and the cards mark them.
        game.Factory.Get<IActivityManager>().SetOneTimeWelcomeState(EnumActivityType.LUCKY_RIVER, true);
        game.Host.Step(60);
        game.CloseWindows();
        game.Play();
        game.TapAwayWindows(quietRounds: 3);
        // The town smiles' stage banner plays over the board and goes by itself.
        game.Host.RunUntil(() => game.Window<Orvane.Game.Activities.MainEvent.MainEventRewardWindow>() is null, 600);
        game.Host.Step(60);

        var strip = game.Board!.Orders!;
        var shared = 0;
        foreach (var order in strip.SortedOrders)
        {
            var card = strip.FindCard(order)!.Node;
            if (!card.ActiveInHierarchy || !strip.Shows(card))
                continue;
            var marks = card.Find("EventMarks")!
                .Children.Where(m => m.ActiveInHierarchy && m.Find("Pivot") is { ActiveInHierarchy: true })
                .Select(m => (m.Name, Rect: Drawn(m)))
                .Where(m => m.Rect is not null)
                .Select(m => (m.Name, Rect: m.Rect!.Value))
                .ToList();
            if (marks.Count > 1)
                shared++;
            var pieces = new[] { "Portrait", "Coins", "Timer", "Ready" }
                .Select(name => card.Find(name)!)
                .Where(p => p.ActiveInHierarchy)
                .Select(p => (p.Name, Rect: RectOf(p)))
                .ToList();
            var whole = RectOf(card);
            for (var i = 0; i < marks.Count; i++)
            {
                var (name, rect) = marks[i];
                Assert.True(
                    whole.Contains(rect.Min) && whole.Contains(rect.Max),
                    $"{name} {rect} leaves the card {whole}"
                );
                for (var j = i + 1; j < marks.Count; j++)
                    Assert.False(Overlap(rect, marks[j].Rect), $"{name} {rect} covers {marks[j].Name} {marks[j].Rect}");
                // Some marks answer a tap of their own, so none lies over the card's middle, where a tap delivers.
                Assert.False(rect.Contains(whole.Center), $"{name} {rect} lies over the card's middle {whole.Center}");
                foreach (var piece in pieces)
                    Assert.False(
                        Overlap(rect, piece.Rect),
                        $"{name} {rect} covers the card's {piece.Name} {piece.Rect}"
                    );
            }
            // The player's tap on the card's middle reaches the card, not a mark's own button.
            Assert.Same(card, PressedAt(game, whole.Center));
        }
        Assert.True(shared > 0, "no card in view shows two marks at once");
    }
}
