/*
 * Checks what board items with special effects do when dragged or tapped: copy, split and level-up
 * boosters, a coin purse and a crate. Place puts a named item on an exact cell, the test then
 * drags or taps it as a player would, and Name and Names read the board back as short item names.
 * Two nested recorders, one for analytics events and one for generated resources, must be
 * registered before the action they are to hear.
 */
using Orvane.Core;
using Orvane.Game.Board.Boosters;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Board.Boosters;

public sealed class BoardSpecialsTests
{
    private const string Coins = "@item/stocks/coin";

    [Fact]
    public void A_shell_mirror_used_on_a_scallop_makes_its_twin_and_is_used_up()
    {
        using var game = TestGame.OnBoard();
        // The mirror takes half of the five coins an order pays for a scallop, rounded up.
        game.Give(Coins, 10 - game.Amount(Coins));
        // The booster goes on (0, 8) and its target is the scallop, shell_2, that the board holds
        // at (2, 5).
        Place(game, (0, 8), "boosters/copy");

        game.Drag(from: (0, 8), to: (2, 5));
        var ask = game.Popup<UIM2BoosterUseConfirmationScreenHolder>()!;
        game.TapNode(ask.Node, "Use");

        // Half of five is 2.5, rounded up to 3, and 10 - 3 leaves 7.
        Assert.Equal(7, game.Amount(Coins));
        Assert.Null(game.At((0, 8)));
        Assert.Equal("shell_2", Name(game, (2, 5)));
        // The twin is the third shell_2: the board held two before the mirror was used, and the
        // one at (2, 5) stays.
        Assert.Equal(3, Names(game).Count(n => n == "shell_2"));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void A_used_booster_is_reported_with_the_boosters_of_its_kind_still_held()
    {
        using var game = TestGame.OnBoard();
        var fired = new Recorder();
        game.Factory.Get<Orvane.Game.Analytics.Analytic>().AddReporter(fired);
        game.Give(Coins, 10);
        Place(game, (0, 8), "boosters/copy");
        // This second mirror is never used, so it is the one the reported balance must count.
        Place(game, (6, 8), "boosters/copy");

        game.Drag(from: (0, 8), to: (2, 5));
        game.TapNode(game.Popup<UIM2BoosterUseConfirmationScreenHolder>()!.Node, "Use");

        var used = Assert.Single(fired.Events.OfType<Orvane.Game.Analytics.Catalogue.UseBooster>());
        // The used mirror is gone from the board, so the expected id is read from the one left,
        // which was made from the same prototype.
        Assert.Equal(game.At((6, 8))!.id, used.resource_id);
        Assert.Equal(1, used.balance);
    }

    [Theory]
    [InlineData("boosters/copy")]
    [InlineData("boosters/split")]
    public void A_booster_that_makes_a_second_item_is_refused_on_a_full_board_and_kept(string booster)
    {
        using var game = TestGame.OnBoard();
        Place(game, (0, 8), booster);
        // Fills each cell that is still empty, leaving the booster and the starting items alone,
        // so a second item has nowhere to land.
        for (var x = 0; x < game.Field.Width; x++)
        for (var y = 0; y < game.Field.Height; y++)
            if (game.At((x, y)) is null)
                Place(game, (x, y), "bakes/bake_1");
        // Sorted names make the comparison independent of position, and ToList fixes them now,
        // because Names reads the board again whenever it is enumerated.
        var before = Names(game).OrderBy(n => n).ToList();

        game.Drag(from: (0, 8), to: (2, 5));

        Assert.Null(game.Popup<UIM2BoosterUseConfirmationScreenHolder>());
        // The last part of the path is the short name, so "boosters/copy" is compared as "copy".
        Assert.Equal(booster.Split('/')[^1], Name(game, (0, 8)));
        Assert.Equal("shell_2", Name(game, (2, 5)));
        Assert.Equal(before, Names(game).OrderBy(n => n).ToList());
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void A_level_up_dropped_on_a_last_level_never_asks_says_why_and_leaves_both_in_place()
    {
        using var game = TestGame.OnBoard();
        Place(game, (0, 8), "boosters/level_up");
        Place(game, (6, 8), "shells/shell_6");

        game.Drag(from: (0, 8), to: (6, 8));
        // Lets a few frames pass before the message on the board's HUD is read.
        game.Host.Step(3);

        Assert.Null(game.Popup<UIM2BoosterUseConfirmationScreenHolder>());
        Assert.Equal("level_up", Name(game, (0, 8)));
        Assert.Equal("shell_6", Name(game, (6, 8)));
        var told = Orvane.UIKit.Animators.UIStandaloneFText.At(game.Board!.Node.Find("BoardHud")!);
        Assert.Equal("Already the finest of its kind", told?.Message);
    }

    [Fact]
    public void A_tapped_coin_purse_goes_to_the_coins_and_leaves_its_cell_free()
    {
        using var game = TestGame.OnBoard();
        Place(game, (0, 8), "stocks/coin_3");
        var coins = game.Amount(Coins);
        var flown = new FlyListener();
        // Added before the tap, since the resources are announced while the tap is being handled.
        game.Board!.M2E!.Notifications.Add(flown);

        game.Tap((0, 8));

        // The coin_3 purse is worth 16 coins, checked as a gain over whatever balance the game
        // started with.
        Assert.Equal(coins + 16, game.Amount(Coins));
        Assert.Null(game.At((0, 8)));
        // The purse flies from its cell to the coin counter.
        var (amounts, from, context) = Assert.Single(flown.Heard);
        Assert.Equal([16L], amounts);
        Assert.Equal(new M2Pos(0, 8), from);
        Assert.Equal(EnumFlyRewardContext.SpawnResource, context);
    }

    private sealed class FlyListener : IM2GeneratedResourcesDelegate
    {
        public List<(List<long>, M2Pos, EnumFlyRewardContext)> Heard { get; } = [];

        /// <summary>
        /// Keeps the amounts as a list of plain numbers, so a purse is recorded as [16] together
        /// with its cell and context.
        /// </summary>
        public void OnM2GeneratedResources(List<ItemAmount> resources, M2Pos pos, EnumFlyRewardContext context) =>
            Heard.Add((resources.Select(r => r.amount).ToList(), pos, context));
    }

    [Fact]
    public void A_crate_gives_one_find_a_tap_and_is_gone_after_its_third()
    {
        using var game = TestGame.OnBoard();
        Place(game, (0, 8), "chests/chest_1");
        // The crate itself is in this count, which matters for the sum at the end.
        var before = Names(game).Count();

        game.Tap((0, 8));
        game.Tap((0, 8));
        // Two taps must leave the crate standing; the third one removes it.
        Assert.Equal("chest_1", Name(game, (0, 8)));
        game.Tap((0, 8));

        Assert.Null(game.At((0, 8)));
        // Three finds come in and the crate goes, so the count changes by 3 - 1 = 2.
        Assert.Equal(before + 2, Names(game).Count());
    }

    private static void Place(TestGame game, (int x, int y) cell, string item)
    {
        var board = game.Board!.M2E!;
        var proto = game.Factory.Get<IConfigs>().Find<ProtoM2Item>($"@m2/items/{item}")!;
        var made = game.Factory.Get<IM2ItemFactory>().Create(proto);
        var pos = new M2Pos(cell.x, cell.y);
        board.FieldItem.SetAt(EnumM2FieldLayer.Items, pos, made, false);
        board.FieldView.SyncItemViewModel(board.FieldView.At(EnumM2FieldLayer.Items, pos)!, made, pos);
    }

    private static string? Name(TestGame game, (int x, int y) cell) => game.At(cell)?.strid.Split('/')[^1];

    /// <summary>
    /// Walks the board column by column and skips empty cells. The query is lazy, so a caller that
    /// wants a snapshot has to copy it into a list.
    /// </summary>
    private static IEnumerable<string> Names(TestGame game) =>
        from x in Enumerable.Range(0, game.Field.Width)
        from y in Enumerable.Range(0, game.Field.Height)
        let item = game.At((x, y))
        where item is not null
        select item.strid.Split('/')[^1];

    /// <summary>
    /// Stores events in the order they arrive; the test then filters them by type, so other events
    /// do not disturb the check.
    /// </summary>
    private sealed class Recorder : Orvane.Game.Analytics.IAnalyticsReporter
    {
        public readonly List<Orvane.Game.Analytics.AnalyticsEvent> Events = [];

        public void Initialize() { }

        public void HandleEvent(Orvane.Game.Analytics.AnalyticsEvent e) => Events.Add(e);
    }
}
