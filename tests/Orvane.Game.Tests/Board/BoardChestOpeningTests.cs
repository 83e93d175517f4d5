/*
 * Plays the slow-opening chests on a running board. Place puts chests and boosters straight into
 * cells; the tests then tap and drag as a player would, and read the chest's cooldown, the number
 * of filled cells and the refusals a FailListener collects. The two tests that need minutes to
 * pass bind a virtual clock with WithClock before they make the game, then skip it forward and
 * step a few frames so the board sees the new time.
 */
using Orvane.Core;
using Orvane.Game.Board.Boosters;
using Orvane.Game.Board.Items;
using Orvane.Game.Shell;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Board;

/// <summary>The bigger chests open slowly: a first tap starts the lock turning, and only then do they give their finds.</summary>
public sealed class BoardChestOpeningTests
{
    private const string Gems = "@item/stocks/gem";

    [Fact]
    public void A_sea_chest_refuses_taps_while_it_opens_until_an_hourglass_opens_it_and_then_gives_its_four_finds()
    {
        using var game = TestGame.OnBoard();
        Place(game, (0, 8), "chests/chest_2");
        Place(game, (6, 8), "boosters/timer_skip");
        var fails = Listen(game);
        // Counted with the chest and the hourglass already placed, so later counts show both what
        // is given and what is used up.
        var before = Count(game);

        game.Tap((0, 8));
        // The first tap starts the opening and gives nothing.
        Assert.Equal(before, Count(game));
        Assert.True(M2ItemCooldown.IsOpening(Item(game, (0, 8)), game.Board!.M2E!));
        var widget = game.Board!.ItemWidget!;
        Assert.True(widget.ShowSkipTimerAction.Value);
        Assert.Equal("3", widget.TextCostSkipTimerAction.Value);
        // The cooldown is the moment the chest opens, in clock seconds, not the time left, hence
        // the comparison with the current stamp.
        Assert.True(widget.Cooldown.Value > game.Factory.Get<ITimeProvider>().CurrentTimeStamp + 100);

        game.Tap((0, 8));
        game.Tap((0, 8));
        // Each of the two taps is refused with its own message, and the refusals leave the field
        // unchanged.
        Assert.Equal([EnumM2FailMessage.SpawnerOpening, EnumM2FailMessage.SpawnerOpening], fails.Heard);
        Assert.Equal(before, Count(game));

        // Dropping the booster on the chest asks first; the hourglass is spent and the chest
        // opened after the tap on Use.
        game.Drag(from: (6, 8), to: (0, 8));
        var ask = game.Popup<UIM2BoosterUseConfirmationScreenHolder>()!;
        game.TapNode(ask.Node, "Use");
        Assert.Null(game.At((6, 8)));
        Assert.False(M2ItemCooldown.IsOpening(Item(game, (0, 8)), game.Board!.M2E!));

        for (var find = 1; find <= 3; find++)
        {
            game.Tap((0, 8));
            Assert.Equal("chest_2", game.At((0, 8))?.strid.Split('/')[^1]);
            // The hourglass has gone, hence the -1, and each tap adds one find while the chest
            // stays in its cell.
            Assert.Equal(before - 1 + find, Count(game));
        }
        game.Tap((0, 8));
        Assert.Null(game.At((0, 8)));
        // The fourth find also uses up the chest: minus the hourglass, plus four finds, minus the
        // chest is +2.
        Assert.Equal(before + 2, Count(game));
        // Still the two refusals from before, so no tap on the opened chest was turned down.
        Assert.Equal(2, fails.Heard.Count);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void Only_one_chest_opens_at_a_time_and_an_opened_chest_works_once_its_time_is_up()
    {
        var clock = new AutoPlayer.VirtualClock();
        // Must come before the game is made, which takes its bindings then. Using declarations are
        // disposed in reverse order, so the game goes first and the binding after it.
        using var _ = WithClock(clock);
        using var game = TestGame.OnBoard();
        // Set once the game exists, because the clock reads the time of that game's world.
        clock.Frames = () => game.Host.World.Time.Time;
        Place(game, (0, 8), "chests/chest_3");
        Place(game, (6, 8), "chests/chest_2");
        var fails = Listen(game);
        var before = Count(game);

        game.Tap((0, 8));
        game.Tap((6, 8));
        Assert.Equal([EnumM2FailMessage.SpawnerOpening], fails.Heard);
        // The refused chest has not started: it still needs opening and can be tapped again later.
        Assert.True(M2ItemCooldown.IsNeedToOpened(Item(game, (6, 8))));

        // At 290 s the chest is still shut and the tap gives nothing; 12 s more make 302, past its
        // opening time.
        clock.Skip(290);
        game.Host.Step(2);
        game.Tap((0, 8));
        Assert.Equal(before, Count(game));

        clock.Skip(12);
        game.Host.Step(2);
        game.Tap((0, 8));
        Assert.Equal(before + 1, Count(game));
        // With the golden chest open, the sea chest may start opening.
        game.Tap((6, 8));
        Assert.True(M2ItemCooldown.IsOpening(Item(game, (6, 8)), game.Board!.M2E!));
        // The second refusal is the early tap at 290 s. The tap that gave a find and the one that
        // started the other chest add none.
        Assert.Equal([EnumM2FailMessage.SpawnerOpening, EnumM2FailMessage.SpawnerOpening], fails.Heard);
    }

    [Fact]
    public void An_opening_chest_shows_its_time_left_in_figures_that_count_down_and_go_once_it_is_open()
    {
        var clock = new AutoPlayer.VirtualClock();
        using var _ = WithClock(clock);
        using var game = TestGame.OnBoard();
        clock.Frames = () => game.Host.World.Time.Time;
        Place(game, (0, 8), "chests/chest_3");
        game.Host.Step(2);
        var view = View(game, (0, 8));
        var timer = view.Timer!;
        Assert.False(timer.Node.ActiveInHierarchy);

        game.Tap((0, 8));
        var chest = Item(game, (0, 8));
        // A local function rather than a value, so that each use reads the clock afresh.
        long Left() => chest.Cooldown - game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        Assert.True(timer.Node.ActiveInHierarchy);
        Assert.InRange(Seconds(timer.Value), Left() - 1, Left() + 1);
        var first = Seconds(timer.Value);

        // A copy of the cell's view (one leaving its cell, a duplicate) has no time of its own to count: no figures.
        var copy = game.Board!.FieldView!.NewItemView(EnumM2FieldLayer.Items, chest, new M2Pos(0, 8), clone: true)!;
        game.Host.Step(2);
        // The copy's model does ask for progress, so the missing figures are the view's doing and
        // not the model's.
        Assert.True(copy.GetComponent<M2ItemViewModelHolder>()!.Model!.ShowProgress);
        Assert.False(copy.GetComponent<M2ItemView>()!.Timer!.Node.ActiveInHierarchy);
        Assert.True(timer.Node.ActiveInHierarchy);
        copy.Destroy();

        clock.Skip(120);
        game.Host.Step(30);
        // The clock skipped 120 s and the 30 frames add a little, so the figures must fall by 120,
        // give or take 2.
        Assert.InRange(Seconds(timer.Value), first - 122, first - 118);

        // Whatever is left at this moment plus 2 s, which lands just past the opening time.
        clock.Skip(Left() + 2);
        game.Host.Step(30);
        Assert.False(timer.Node.ActiveInHierarchy);
    }

    // "mm:ss", or "hh:mm:ss" past an hour.
    private static long Seconds(string text)
    {
        Assert.Matches(@"^(\d\d:)?\d\d:\d\d$", text);
        // Folds the parts in base 60, so both shapes work: "01:02:03" becomes ((1 * 60) + 2) * 60
        // + 3 = 3723.
        return text.Split(':').Aggregate(0L, (sum, part) => sum * 60 + long.Parse(part));
    }

    /// <summary>
    /// Goes from the cell's view model to the object showing it, so the cell must hold an item
    /// whose view has been made.
    /// </summary>
    private static M2ItemView View(TestGame game, (int x, int y) cell) =>
        (
            (M2ItemViewModel)game.Board!.FieldView!.At(EnumM2FieldLayer.Items, new M2Pos(cell.x, cell.y))!
        ).ViewObject!.GetComponent<M2ItemView>()!;

    [Fact]
    public void The_panels_skip_button_opens_an_opening_chest_for_its_gems()
    {
        using var game = TestGame.OnBoard();
        Place(game, (0, 8), "chests/chest_2");
        // Tops the gems up, or down when the difference is negative, to exactly 5, so the skip's
        // price of 3 must leave 2.
        game.Give(Gems, 5 - game.Amount(Gems));
        game.Tap((0, 8));

        game.TapBoardNode("ShowSkipTimerAction");

        Assert.Equal(2, game.Amount(Gems));
        Assert.False(M2ItemCooldown.IsOpening(Item(game, (0, 8)), game.Board!.M2E!));
        Assert.False(game.Board!.ItemWidget!.ShowSkipTimerAction.Value);
    }

    /// <summary>
    /// Writes the item into the field with no player move, then syncs the same cell's view model so
    /// that field and view agree before a tap.
    /// </summary>
    private static void Place(TestGame game, (int x, int y) cell, string item)
    {
        var board = game.Board!.M2E!;
        var proto = game.Factory.Get<IConfigs>().Find<ProtoM2Item>($"@m2/items/{item}")!;
        var made = game.Factory.Get<IM2ItemFactory>().Create(proto);
        var pos = new M2Pos(cell.x, cell.y);
        board.FieldItem.SetAt(EnumM2FieldLayer.Items, pos, made, false);
        board.FieldView.SyncItemViewModel(board.FieldView.At(EnumM2FieldLayer.Items, pos)!, made, pos);
    }

    private static IM2Item Item(TestGame game, (int x, int y) cell) =>
        game.Field.At(EnumM2FieldLayer.Items, new M2Pos(cell.x, cell.y))!;

    /// <summary>
    /// Filled cells of the whole field; a find adds one and a spent item takes one away.
    /// </summary>
    private static int Count(TestGame game) =>
        (
            from x in Enumerable.Range(0, game.Field.Width)
            from y in Enumerable.Range(0, game.Field.Height)
            where game.At((x, y)) is not null
            select 1
        ).Count();

    /// <summary>
    /// The listener hears messages raised from this call on, so it is added before the taps under
    /// test.
    /// </summary>
    private static FailListener Listen(TestGame game)
    {
        var listener = new FailListener();
        game.Board!.M2E!.Notifications.Add(listener);
        return listener;
    }

    private sealed class FailListener : IM2FailMessageDelegate
    {
        public List<EnumM2FailMessage> Heard { get; } = [];

        public void OnM2FailMessage(EnumM2FailMessage context, EnumM2FieldLayer mask, M2Pos pos) => Heard.Add(context);
    }

    /// <summary>
    /// The list of binding steps is shared by games made later, so the caller must dispose the
    /// result or the virtual clock would stay bound for them.
    /// </summary>
    private static IDisposable WithClock(AutoPlayer.VirtualClock clock)
    {
        void Bind(IFactory factory)
        {
            factory.Bind<GameTime>(clock);
            // Both time services rest on the same clock, so a skip moves them together.
            factory.Bind<ITimeProvider>(new SharedTimeProvider(clock));
        }
        FactoryBinding.FeatureGroups.Add(Bind);
        // Remove finds the entry because two delegates made from the same local function and the
        // same captured clock are equal.
        return new Unbind(() => FactoryBinding.FeatureGroups.Remove(Bind));
    }

    private sealed class Unbind(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
