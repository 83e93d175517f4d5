using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.SuperDrop;
using Orvane.Game.Board.Items;
using Orvane.M2;
using Orvane.Records;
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
            using var parcels = new Parcels(game);
            var allowed = Gesture(game, random, kind);
            var after = Items(game);
            var diff = Diff(before, after, parcels.Dropped);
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
                return Tapped(game);
            case < 75:
                game.Drag(from, to);
                return from == to ? Tapped(game) : Merged;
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
                // A popup over the board (the energy shop, once energy runs out) takes the first back press; an
                // event's parcel that lands meanwhile waits for a tap to open, as its window says.
                for (var i = 0; i < 6 && game.Lobby is null; i++)
                {
                    if (i >= 3)
                        game.Host.Tap(new System.Numerics.Vector2(20, 20));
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

    /// <summary>Nothing changed, a generator made one item, or one coin, spark or gem was tapped into the stock.</summary>
    private static Allowed Tapped(TestGame game) =>
        (diff, _) =>
            diff.Count == 0
            || diff.Count == 1
                && diff.Single() is var (id, count)
                && (
                    count == 1
                    || count == -1 && game.Factory.Get<IConfigs>().Find<ProtoM2ItemResourceGenerator>(id) is not null
                );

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

    /// <summary>The items on the board by kind; a wrapped find counts as what it holds, so its opening changes nothing.</summary>
    private static Dictionary<uint, int> Items(TestGame game)
    {
        var counts = new Dictionary<uint, int>();
        M2Extensions.Foreach(game.Field, EnumM2FieldLayer.Items, (_, item) =>
        {
            if (item.IsEmpty)
                return;
            var id = M2Extensions.GetComponent<IM2ItemWrapper>(item)?.Child?.id ?? item.Proto!.id;
            counts[id] = counts.GetValueOrDefault(id) + 1;
        });
        return counts;
    }

    /// <summary>
    /// What the gull post's parcels put on the board while it watches: its stamps may reach a mark in the middle of a
    /// gesture, and each claim drops wrapped finds, which are the event's and not the gesture's.
    /// </summary>
    private sealed class Parcels : IDisposable
    {
        private readonly TestGame _game;
        private readonly List<ActivitySuperDrop> _posts = [];
        private readonly HashSet<IM2Item> _known = new(ReferenceEqualityComparer.Instance);

        public Parcels(TestGame game)
        {
            _game = game;
            Look(count: false);
            game.Factory.Get<IActivityManager>().FillAllImplementations(_posts);
            foreach (var post in _posts)
                post.OnStageRewarding += OnClaim;
        }

        public Dictionary<uint, int> Dropped { get; } = [];

        private void OnClaim() => Look(count: true);

        private void Look(bool count)
        {
            if (_game.Board is null)
                return;
            M2Extensions.Foreach(_game.Field, EnumM2FieldLayer.Items, (_, item) =>
            {
                if (M2Extensions.GetComponent<IM2ItemWrapper>(item)?.Child is { } child && _known.Add(item) && count)
                    Dropped[child.id] = Dropped.GetValueOrDefault(child.id) + 1;
            });
        }

        public void Dispose()
        {
            foreach (var post in _posts)
                post.OnStageRewarding -= OnClaim;
        }
    }

    private static Dictionary<uint, int> Diff(
        Dictionary<uint, int> before,
        Dictionary<uint, int> after,
        Dictionary<uint, int> dropped
    ) =>
        before
            .Keys.Union(after.Keys)
            .Select(k => (k, after.GetValueOrDefault(k) - before.GetValueOrDefault(k) - dropped.GetValueOrDefault(k)))
            .Where(e => e.Item2 != 0)
            .ToDictionary(e => e.k, e => e.Item2);

    private static string Describe(Dictionary<uint, int> diff) =>
        string.Join(", ", diff.Select(e => $"{e.Key}:{e.Value:+0;-0}"));

    private static void AssertOneViewPerItem(TestGame game, int gesture)
    {
        var board = game.Board!;
        var view = board.FieldView!;
        var seen = new HashSet<Orvane.Engine.Node>();
        foreach (var layer in game.Field.Conf.layers_masks)
            M2Extensions.Foreach(game.Field, layer, (pos, item) =>
            {
                var model = (M2ItemViewModel)view.At(layer, pos)!;
                if (item.IsEmpty)
                {
                    Assert.False(model.HasView, $"gesture {gesture}: empty cell {pos} has a view");
                    return;
                }
                Assert.True(model.HasView, $"gesture {gesture}: item at {pos} has no view");
                Assert.True(seen.Add(model.ViewObject!), $"gesture {gesture}: two cells share a view");
                Assert.Same(model, model.ViewObject!.GetComponent<M2ItemView>()!.Model);
            });
        // A view that stands for no cell is a leaving look, a copy that plays an opened parcel away, and goes when its
        // animation ends; one that stays is an orphan.
        List<M2ItemView> Extra() =>
            [
                .. view
                    .Root.GetComponentsInChildren<M2ItemView>(includeInactive: true)
                    .Where(v => !v.Node.IsDestroyed && v.Model is not null && !seen.Contains(v.Node)),
            ];
        for (var frame = 0; frame < 300 && Extra().Count > 0; frame += 10)
            game.Host.Step(10);
        Assert.True(Extra().Count == 0, $"gesture {gesture}: {Extra().Count} views stand for no item");
    }
}
