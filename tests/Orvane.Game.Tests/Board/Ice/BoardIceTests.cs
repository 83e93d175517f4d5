/*
 * Plays ice mode through merges, melting, removal and a restart. ShortOfEnergy sets up the
 * conditions it needs: level 5, 3 energy, the energy pack already taken and an order for shell_6.
 * Each test then merges the pebbles at (1, 3) and (5, 3) and looks for ice with FindIce. Besides
 * the cells, the tests read the saved target item, which stays set while the chain goes on and is
 * null once the ice has turned into a coin.
 */
using Orvane.Core;
using Orvane.Game.Board.Boosters;
using Orvane.Game.Board.Items;
using Orvane.Game.Orders;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Board.Ice;

/// <summary>Ice mode on the real board: a player short of energy gets frozen help on the way to a hard order item.</summary>
public sealed class BoardIceTests
{
    private const string Frozen = "@m2/items/specials/frozen";
    private const string Energy = "@item/stocks/energy";

    /// <summary>
    /// A player at level 5 with little energy, who has had the free energy pack, and an order for the top shell.
    /// </summary>
    private static TestGame ShortOfEnergy()
    {
        var game = TestGame.OnBoard();
        game.Give("@item/progress/level", 5 - game.Factory.Get<Orvane.Game.Levels.XpLevel>().CurrentLevel);
        // The league the level opens greets the player on the board; the player sends it away.
        game.TapAwayWindows();
        // Gives the difference, which is negative when the player has more: 50 energy gives -47
        // and leaves 3. It comes after the level and its windows, so energy gained there cannot
        // raise the final amount.
        game.Give(Energy, 3 - game.Amount(Energy));
        game.Factory.Get<M2EnergyShop>().DevIncPurchase();
        var configs = game.Factory.Get<IConfigs>();
        var order = game.Factory.Get<OrdersPersistent>().Generator!.PAZ[0];
        order.Tasks[0] = new TaskItem(configs.Get<ProtoM2Item>("@m2/items/shells/shell_6"));
        // The task was swapped directly in the order, which tells nobody, so the module has to be
        // told by hand to look at the orders again.
        Module(game).OnOrdersChanged();
        return game;
    }

    /// <summary>
    /// Single throws if the board has no ice module or more than one, so a broken setup fails here
    /// and not in a later check.
    /// </summary>
    private static M2IceGeneratorModule Module(TestGame game) =>
        game.Board!.M2E!.ModuleManager.Modules.OfType<M2IceGeneratorModule>().Single();

    /// <summary>
    /// Returns the first ice found, column by column, or null when there is none, so callers that
    /// take Value also assert that ice exists.
    /// </summary>
    private static (int x, int y, IM2ItemIce ice)? FindIce(TestGame game)
    {
        for (var x = 0; x < game.Field.Width; x++)
        for (var y = 0; y < game.Field.Height; y++)
            if (
                game.Field.At(EnumM2FieldLayer.Items, new M2Pos(x, y)) is { IsEmpty: false } item
                && M2Extensions.GetComponent<IM2ItemIce>(item) is { } ice
            )
                return (x, y, ice);
        return null;
    }

    private static string Held(IM2ItemIce ice) => ice.GetChild(false)!.strid.Split('/')[^1];

    private static void AssertClean(TestGame game) =>
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));

    [Fact]
    public void A_merge_freezes_the_next_shell_and_thawing_it_with_its_twin_freezes_the_one_two_up_which_survives_a_restart()
    {
        using var game = ShortOfEnergy();

        // Two shell_1 make a shell_2, and the ice then holds the next one up, shell_3.
        game.Drag(from: (1, 3), to: (5, 3));
        game.Host.Step(30);
        var first = FindIce(game)!.Value;
        Assert.Equal("shell_3", Held(first.ice));
        Assert.Equal(Frozen, game.At((first.x, first.y))!.strid);
        var view = (M2ItemViewModel)game.Board!.FieldView!.At(EnumM2FieldLayer.Items, new M2Pos(first.x, first.y))!;
        Assert.Equal("items/specials/frozen", view.Cover.Value);
        Assert.True(view.ShowProgress.Value);

        // Two scallops make the twin of what the ice holds; merging it in thaws the ice into the level above.
        game.Drag(from: (2, 5), to: (4, 5));
        game.Host.Step(30);
        // This merge happens while ice is already on the board, and the ice must still hold
        // shell_3.
        Assert.Equal("shell_3", Held(FindIce(game)!.Value.ice));
        // The loose shell_3 meets the one in the ice and leaves a shell_4 in its cell. The new ice
        // holds shell_5, two above the merged pair, on the way to the ordered shell_6.
        game.Drag(from: (4, 5), to: (first.x, first.y));
        game.Host.Step(30);

        Assert.Equal("@m2/items/shells/shell_4", game.At((first.x, first.y))!.strid);
        var second = FindIce(game)!.Value;
        Assert.Equal("shell_5", Held(second.ice));

        // Cell, held shell and target are all read again from the restarted game, so they must
        // have been saved and not just kept in memory.
        game.Restart();
        var kept = FindIce(game)!.Value;
        Assert.Equal((second.x, second.y), (kept.x, kept.y));
        Assert.Equal("shell_5", Held(kept.ice));
        Assert.Equal("@m2/items/shells/shell_6", game.Factory.Get<M2IceGeneratorPersistent>().TargetItem!.strid);
        AssertClean(game);
    }

    [Fact]
    public void Ice_left_alone_melts_into_a_coin_but_not_while_its_window_is_open()
    {
        using var game = ShortOfEnergy();
        game.Drag(from: (1, 3), to: (5, 3));
        game.Host.Step(30);
        var (x, y, ice) = FindIce(game)!.Value;
        var item = game.Field.At(EnumM2FieldLayer.Items, new M2Pos(x, y))!;

        game.Tap((x, y));
        game.TapBoardNode("ShowTextItemTitle");
        Assert.NotNull(game.Popup<UIM2BoosterInfoScreenHolder>());
        Assert.True(ice.IsLocked);
        // Puts the end of the melting time one unit in the past, so from here only the lock of the
        // open window keeps the ice whole.
        item.Cooldown = game.Factory.Get<ITimeProvider>().CurrentTimeStamp - 1;
        game.Host.Step(30);
        Assert.Equal(Frozen, game.At((x, y))!.strid);

        // Closing the window lifts the lock, and the time that has already run out takes effect
        // within the 60 steps.
        game.Popup<UIM2BoosterInfoScreenHolder>()!.Close();
        game.Host.Step(60);
        Assert.Equal("@m2/items/stocks/coin_1", game.At((x, y))!.strid);
        Assert.Null(game.Factory.Get<M2IceGeneratorPersistent>().TargetItem);
        AssertClean(game);
    }

    [Fact]
    public void Removing_ice_from_the_panel_breaks_it_into_a_coin_and_ends_the_chain()
    {
        using var game = ShortOfEnergy();
        game.Drag(from: (1, 3), to: (5, 3));
        game.Host.Step(30);
        var (x, y, _) = FindIce(game)!.Value;

        game.Tap((x, y));
        game.TapBoardNode("ShowDeleteAction");
        game.Host.Step(30);

        Assert.Equal("@m2/items/stocks/coin_1", game.At((x, y))!.strid);
        // No ice anywhere means the removal did not start the next link of the chain; the empty
        // target says the same for the saved state.
        Assert.Null(FindIce(game));
        Assert.Null(game.Factory.Get<M2IceGeneratorPersistent>().TargetItem);
        AssertClean(game);
    }

    [Fact]
    public void With_energy_to_spare_a_merge_freezes_nothing()
    {
        using var game = ShortOfEnergy();
        // Raises the energy from 3 to 53 and changes nothing else, so the same merge that freezes
        // a shell in the other tests shows that energy decides.
        game.Give(Energy, 50);

        game.Drag(from: (1, 3), to: (5, 3));
        game.Host.Step(30);

        Assert.Null(FindIce(game));
        AssertClean(game);
    }
}
