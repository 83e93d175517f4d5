using Orvane.Core;
using Orvane.Game.Economy;
using Orvane.Game.Economy.Stats;
using Orvane.Game.Payments;
using Orvane.Game.Saves;
using Orvane.IAP;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Payments;

/// <summary>
/// A purchase killed while it is delivered: the entry that counts it as granted, its goods and what it moves besides
/// (the purchases counted for the player's milestones) are found together at the next start, or none of them, and the
/// store then presents the unfinished purchase again. Never the entry without its goods, which would be finished at
/// the next start without a grant.
/// </summary>
public sealed class KilledDeliveryTests
{
    private const string Pouch = "tirra.gems.pouch";
    private const string Gem = "@item/stocks/gem";

    public enum Moment
    {
        // The goods are being added to the inventory.
        GoodsAdded,

        // The game tells its listeners that the purchase succeeded.
        SuccessTold,
    }

    private static (long Gems, bool Granted, long Counted) State(TestGame game) =>
        (
            game.Amount(Gem),
            game.Factory.Get<PaymentsHistory>().GetHistory().Any(PaymentsHistory.ShouldCountPayment),
            game.Factory.Get<GlobalCumulStatsListener>().Key2Data[EnumCumulStatsKey.XP_LEVEL].purchase_count
        );

    [Theory]
    [InlineData(Moment.GoodsAdded)]
    [InlineData(Moment.SuccessTold)]
    public void A_purchase_killed_while_delivered_keeps_its_entry_goods_and_count_together(Moment moment)
    {
        using var game = TestGame.NewDeveloper();
        game.Host.Step(30);
        var (gems, _, counted) = State(game);
        TestGame.FileSnapshot? killed = null;
        var gem = game.Factory.Get<IConfigs>().Get<ConfBase>(Gem).id;
        var inventory = new OnGems(gem, () => killed ??= game.FilesNow());
        // The bus outlives this game: its handler goes with the purchase, so no later test's purchase reaches it.
        Action<BillingSuccessEvent> told = _ => killed ??= game.FilesNow();
        if (moment == Moment.GoodsAdded)
            game.Factory.Get<IGameInventoryNotifier>().AddHandler(inventory);
        else
            EventBus.Subscribe(told);
        try
        {
            game.BuyOnTestStore(Pouch);
            game.Host.Step(30);
        }
        finally
        {
            EventBus.Unsubscribe(told);
        }
        Assert.Equal((gems + 80, true, counted + 1), State(game));
        Assert.NotNull(killed);

        game.KillAndStart(killed!);
        var found = State(game);
        Assert.True(found == (gems, false, counted) || found == (gems + 80, true, counted + 1), "found " + found);
    }

    public enum Unwritten
    {
        // The device's storage refuses the save file.
        StorageRefuses,

        // Saves are forbidden, as while the layer is rebuilt from a restored file that replaces this state.
        SavesForbidden,
    }

    [Theory]
    [InlineData(Unwritten.StorageRefuses)]
    [InlineData(Unwritten.SavesForbidden)]
    public void A_purchase_whose_grant_could_not_be_written_is_left_open_for_the_next_start(Unwritten how)
    {
        using var game = TestGame.NewDeveloper();
        game.Host.Step(30);
        var (gems, _, _) = State(game);
        var save = game.Factory.Get<CustomSaveController>();
        var consumed = 0;
        game.Factory.Get<BillingGameCallbacks>().OnPurchaseConsumed += (_, _) => consumed++;
        var file = save.Controller.DataFile;
        if (how == Unwritten.StorageRefuses)
        {
            File.Delete(file);
            Directory.CreateDirectory(file);
        }
        else
            save.AllowSaving(false);
        try
        {
            game.BuyOnTestStore(Pouch);
            game.Host.Step(30);
            Assert.True(save.LastWriteFailed);
            Assert.Equal(gems + 80, game.Amount(Gem));
            Assert.Equal(0, consumed);
            var entry = Assert.Single(game.Factory.Get<PaymentsHistory>().GetHistory());
            Assert.Equal(EnumClientPaymentStatus.Verified, entry.status);
        }
        finally
        {
            if (how == Unwritten.StorageRefuses)
                Directory.Delete(file);
            else
                save.AllowSaving(true);
        }
        Assert.True(save.TrySaveLocal());
        Assert.False(save.LastWriteFailed);
        Assert.Equal(0, consumed);

        // Killed while it is still open, with its grant now on disk: the next start has the grant once, counted once.
        game.KillAndStart();
        game.Host.Step(240);
        Assert.Equal(gems + 80, game.Amount(Gem));
        Assert.True(
            PaymentsHistory.ShouldCountPayment(Assert.Single(game.Factory.Get<PaymentsHistory>().GetHistory()))
        );
    }

    private sealed class OnGems(uint gem, Action added) : IInventoryNotifier
    {
        public void OnInventoryAdd(uint protoId, long diff, IInventory owner)
        {
            if (protoId == gem)
                added();
        }

        public void OnInventorySpend(uint protoId, long diff, IInventory owner) { }
    }
}
