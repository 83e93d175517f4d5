using Orvane.Game.Board.Items;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Tests.Board;

/// <summary>
/// Thousands of seeded gestures, sensible or not: taps, drags on and off the board, panel buttons, the board closed
/// in mid-drag and the game restarted. After each one no item is lost or doubled and every item has one view.
/// </summary>
public sealed class RandomGestureTests
{
    [Theory]
    [InlineData(20261228, 1200)]
    [InlineData(7, 400)]
    public void Random_gestures_never_lose_double_or_orphan_an_item(int seed, int gestures)
    {
        using var game = TestGame.OnBoard();
        var random = new Random(seed);
        var rule = game.Board!.M2E!.MergeRule;
        var changed = 0;
        for (var i = 0; i < gestures; i++)
        {
            var before = Items(game);
            var layout = Layout(game);
            var kind = random.Next(100);
            var allowed = Gesture(game, random, kind);
            var after = Items(game);
            var diff = Diff(before, after);
            changed += Layout(game) != layout ? 1 : 0;
            Assert.True(allowed(diff, rule), $"gesture {i} ({kind}) changed the board by {Describe(diff)}");
            AssertOneViewPerItem(game, i);
            var failure = game.Errors.FirstOrDefault(e => e.StartsWith("error") || e.StartsWith("exception"));
            Assert.True(failure is null, $"gesture {i} ({kind}): {failure}");
        }
        Assert.True(changed > gestures / 20, $"only {changed} gestures changed the board");
    }

    private delegate bool Allowed(Dictionary<uint, int> diff, M2MergeRule rule);

    private static Allowed Gesture(TestGame game, Random random, int kind)
    {
        var w = game.Field.Width;
        var h = game.Field.Height;
        // Off the board only to the sides: above stand the orders and below the panel, which change the board.
        (int, int) Cell(int margin) => (random.Next(-margin, w + margin), random.Next(0, h));
        // Most drags start on an item, and many end on its twin, so that merges and swaps happen often.
        var items = Occupied(game);
        var from = items.Count > 0 && random.Next(10) < 7 ? items[random.Next(items.Count)] : Cell(1);
        var twins = items.Contains(from)
            ? items.Where(c => c != from && game.At(c) is { } p && p == game.At(from)).ToList()
            : [];
        var to = twins.Count > 0 && random.Next(10) < 5 ? twins[random.Next(twins.Count)] : Cell(1);
        switch (kind)
        {
            case < 35:
                var generators = items.Where(c => game.At(c) is ProtoM2ItemGenerator).ToList();
                game.Tap(
                    random.Next(3) == 0 && generators.Count > 0 ? generators[random.Next(generators.Count)] : Cell(1)
                );
                return Tapped;
            case < 75:
                game.Drag(from, to);
                return from == to ? Tapped : Merged;
            case < 85:
                foreach (var button in new[] { "ShowSellAction", "ShowSellRollbackAction" })
                    if (game.Board!.Node.FindDeep(button) is { ActiveInHierarchy: true })
                    {
                        game.TapBoardNode(button);
                        return (d, _) => d.Count == 0 || d.Count == 1 && Math.Abs(d.Values.Single()) == 1;
                    }
                return Unchanged;
            case < 97:
                game.HoldDrag(from, to);
                // A popup over the board (the energy shop, once energy runs out) takes the first back press.
                for (var i = 0; i < 3 && game.Lobby is null; i++)
                {
                    game.Host.Press(Orvane.Engine.Key.Escape);
                    game.Host.Step(60);
                }
                game.Play();
                return Unchanged;
            default:
                game.HoldDrag(Cell(0), Cell(1));
                game.Restart();
                return Unchanged;
        }
    }

    private static string Layout(TestGame game) =>
        string.Join("/", Enumerable.Range(0, game.Field.Height).Select(game.Row));

    private static List<(int, int)> Occupied(TestGame game)
    {
        var cells = new List<(int, int)>();
        M2Extensions.Foreach(game.Field, EnumM2FieldLayer.Items, (pos, item) =>
        {
            if (!item.IsEmpty)
                cells.Add((pos.x, pos.y));
        });
        return cells;
    }

    /// <summary>Nothing changed, or a generator made one item.</summary>
    private static bool Tapped(Dictionary<uint, int> diff, M2MergeRule rule) =>
        diff.Count == 0 || diff.Count == 1 && diff.Values.Single() == 1;

    private static bool Unchanged(Dictionary<uint, int> diff, M2MergeRule rule) => diff.Count == 0;

    /// <summary>Nothing changed, or two equal items became one of the next level.</summary>
    private static bool Merged(Dictionary<uint, int> diff, M2MergeRule rule)
    {
        if (diff.Count == 0)
            return true;
        if (diff.Count != 2)
            return false;
        var lost = diff.Single(e => e.Value < 0);
        var won = diff.Single(e => e.Value > 0);
        return lost.Value == -2 && won.Value == 1 && rule.GetSequence(lost.Key)?.Next(lost.Key) == won.Key;
    }

    private static Dictionary<uint, int> Items(TestGame game)
    {
        var counts = new Dictionary<uint, int>();
        M2Extensions.Foreach(game.Field, EnumM2FieldLayer.Items, (_, item) =>
        {
            if (!item.IsEmpty)
                counts[item.Proto!.id] = counts.GetValueOrDefault(item.Proto.id) + 1;
        });
        return counts;
    }

    private static Dictionary<uint, int> Diff(Dictionary<uint, int> before, Dictionary<uint, int> after) =>
        before
            .Keys.Union(after.Keys)
            .Select(k => (k, after.GetValueOrDefault(k) - before.GetValueOrDefault(k)))
            .Where(e => e.Item2 != 0)
            .ToDictionary(e => e.k, e => e.Item2);

    private static string Describe(Dictionary<uint, int> diff) =>
        string.Join(", ", diff.Select(e => $"{e.Key}:{e.Value:+0;-0}"));

    private static void AssertOneViewPerItem(TestGame game, int gesture)
    {
        var board = game.Board!;
        var view = board.FieldView!;
        var seen = new HashSet<Orvane.Engine.Node>();
        var occupied = 0;
        M2Extensions.Foreach(game.Field, EnumM2FieldLayer.Items, (pos, item) =>
        {
            var model = (M2ItemViewModel)view.At(EnumM2FieldLayer.Items, pos)!;
            if (item.IsEmpty)
            {
                Assert.False(model.HasView, $"gesture {gesture}: empty cell {pos} has a view");
                return;
            }
            occupied++;
            Assert.True(model.HasView, $"gesture {gesture}: item at {pos} has no view");
            Assert.True(seen.Add(model.ViewObject!), $"gesture {gesture}: two cells share a view");
            Assert.Same(model, model.ViewObject!.GetComponent<M2ItemView>()!.Model);
        });
        var live = view
            .Root.GetComponentsInChildren<M2ItemView>(includeInactive: true)
            .Count(v => !v.Node.IsDestroyed && v.Model is not null);
        Assert.Equal(occupied, live);
    }
}
