/*
 * Exercises the shop's daily offers: when they refresh, how a free or a paid one is taken, and
 * what is kept in the save. Make registers a config of three offers and returns a manager loaded
 * with an empty state. The tests then move the manual clock or change the clock mode and call
 * Update, which is where a due refresh happens. Purchases go through the fixture's economy, so
 * their effects are read from its inventory and its list of fired events.
 */
using Orvane.Core;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy.Shop;
using Orvane.Game.Shell;
using Orvane.Game.Tutorial;
using Orvane.Schema;
using Orvane.Testing;
using static Orvane.Game.Tests.Economy.EconomicsFixture;

namespace Orvane.Game.Tests.Economy;

public sealed class ShopDailySpecialTests
{
    // Monday 1 January 2024, 00:00 UTC.
    private const long Midnight = 1_704_067_200;

    private readonly EconomicsFixture _f = new();
    private readonly ManualClock _clock = new(Midnight);
    /// <summary>
    /// The manager reads the mode through a lambda, so a test can change it after the shop has been
    /// built.
    /// </summary>
    private EnumWallClockMode _mode = EnumWallClockMode.TrustLocalTime;
    private int _contentEvents;
    private readonly TutorialManager _tutorials = new();

    /// <summary>
    /// The defaults refresh at 36000 s into the day, 10:00 UTC. The offers have fixed places the
    /// tests rely on: 0 is free, 1 costs 5 of Paid, and 2 costs 3 of a record the economy will not
    /// spend.
    /// </summary>
    private ShopDailySpecialManager Make(long timeToUpdate = 36000, long trustedPeriod = 3600)
    {
        _f.Configs.Add(
            new ConfShopDailySpecial
            {
                strid = ShopDailySpecialManager.CONFIG_PATH,
                id = 900,
                time_to_update = timeToUpdate,
                trusted_period = trustedPeriod,
                items =
                [
                    new()
                    {
                        max_usage = 1,
                        item = new() { proto_id = Energy, amount = 10 },
                        price = new() { proto_id = 0 },
                    },
                    new()
                    {
                        max_usage = 2,
                        item = new() { proto_id = Coins, amount = 50 },
                        price = new() { proto_id = Paid, amount = 5 },
                    },
                    new()
                    {
                        max_usage = 1,
                        item = new() { proto_id = Coins, amount = 20 },
                        price = new() { proto_id = PlainRecord, amount = 3 },
                    },
                ],
            }
        );
        var shop = new ShopDailySpecialManager(
            _f.Configs,
            _clock,
            _f.Economics,
            _f.Analytic,
            new UpdateManager(),
            () => _mode,
            () => _tutorials
        );
        // Subscribed before Load, so the counter also covers anything the load itself raises.
        shop.UpdateContentEvent += () => _contentEvents++;
        // A new player's state, as the save loads it at start-up.
        shop.Load(new DataGame());
        return shop;
    }

    /// <summary>
    /// One second before 10:00 the refresh is still today's; at exactly 10:00 it is already
    /// tomorrow's. A time of day outside the range is clamped: 90000 becomes 86399, and -5 becomes
    /// 0, whose next occurrence after midnight is 86400.
    /// </summary>
    [Theory]
    [InlineData(36000, 35999, 36000)]
    [InlineData(36000, 36000, 86400 + 36000)]
    [InlineData(90000, 0, 86399)]
    [InlineData(-5, 0, 86400)]
    public void The_next_refresh_is_the_coming_time_of_day_in_UTC(long timeToUpdate, long secondsIntoDay, long expected)
    {
        var shop = Make(timeToUpdate);
        _clock.Now = Midnight + secondsIntoDay;
        shop.Update();
        Assert.Equal(Midnight + expected, shop.RefreshTime);
    }

    [Fact]
    public void A_free_offer_is_taken_once_a_day_and_reported_as_free()
    {
        var shop = Make();
        shop.Update();
        var free = shop.Items[0];
        Assert.True(shop.HasDailyBonus);

        Assert.True(free.TryReceiveItem());
        Assert.False(free.TryReceiveItem());

        Assert.Equal(10, _f.Inventory.Amount(Energy));
        Assert.False(shop.HasDailyBonus);
        // One event in all, counted over the load, the update and both attempts, so the refused
        // second attempt raises none of its own.
        Assert.Equal(1, _contentEvents);
        var e = Assert.Single(_f.Fired.OfType<ShopDailySpecial>());
        Assert.Equal(EnumContext.FreeShopSpecial, e.economics_context);
        // Taking an offer is what the shop's two tutorials wait for.
        Assert.All(
            new[] { ShopDailySpecialManager.SHOP_BUTTON_TUTORIAL, ShopDailySpecialManager.SHOP_DAILY_SPECIAL_TUTORIAL },
            t => Assert.Equal(EnumTutorialState.Complete, _tutorials.GetState(t))
        );

        // Exactly at the refresh time the offer is open again. The same item object is reset,
        // which is why the reference taken earlier can still be used. No update here has run under
        // a synced clock, and local time alone is enough.
        _clock.Now = Midnight + 36000;
        shop.Update();
        Assert.True(shop.HasDailyBonus);
        Assert.Equal(1, free.LeftAmount);
    }

    [Fact]
    public void A_paid_offer_spends_its_price_and_is_refused_out_of_reach()
    {
        var shop = Make();
        var paid = shop.Items[1];
        // Nothing is held yet, so the offer is refused and no event is fired.
        Assert.False(paid.TryReceiveItem());
        Assert.Empty(_f.Fired);

        // The price is set in Paid but the player holds Bonus, and the economy takes it from
        // there: 7 less 5 leaves 2.
        _f.Inventory.Add(Bonus, 7);
        Assert.True(paid.TryReceiveItem());
        Assert.Equal((2, 50), (_f.Inventory.Amount(Bonus), _f.Inventory.Amount(Coins)));
        Assert.Equal(
            EnumContext.GemsPaymentShopSpecial,
            _f.Fired.OfType<ShopDailySpecial>().Single().economics_context
        );

        // A price held but refused by the economy when it is taken (a record no holder spends) buys nothing.
        var refused = shop.Items[2];
        _f.Inventory.Add(PlainRecord, 5);
        Assert.False(refused.TryReceiveItem());
        // The coins stay at the 50 from the earlier purchase, the record at 5, and the offer keeps
        // its one use. A failed payment must leave all three alone.
        Assert.Equal((50, 5, 1), (_f.Inventory.Amount(Coins), _f.Inventory.Amount(PlainRecord), refused.LeftAmount));
    }

    [Fact]
    public void A_clock_moved_forward_refreshes_only_once_it_is_trusted_again()
    {
        var shop = Make(timeToUpdate: 7200, trustedPeriod: 3600);
        // An update under the synced mode comes first, so the shop has a trusted moment at
        // midnight to measure the later jump against.
        _mode = EnumWallClockMode.RemoteSyncedMonotonic;
        shop.Update();
        shop.Items[0].TryReceiveItem();
        _mode = EnumWallClockMode.TrustLocalTime;
        // This is 100 s past the refresh time, but 7300 s after the synced update and so beyond
        // the trusted period of 3600 s. The offer therefore stays sold out on local time.
        _clock.Now = Midnight + 7300;
        shop.Update();
        Assert.True(shop.Items[0].SoldOut);

        // The clock itself does not move; the change of mode alone lets the pending refresh
        // through.
        _mode = EnumWallClockMode.RemoteSyncedMonotonic;
        shop.Update();
        Assert.False(shop.Items[0].SoldOut);
    }

    [Fact]
    public void Usage_and_refresh_time_survive_a_save_and_load()
    {
        var shop = Make();
        shop.Update();
        shop.Items[0].TryReceiveItem();
        var state = new DataGame();
        shop.Save(state);

        // The second manager has the same configs and clock but has seen no purchase, so a
        // sold-out offer can only come from the saved state.
        var next = new ShopDailySpecialManager(_f.Configs, _clock, _f.Economics, _f.Analytic, new UpdateManager(), () =>
            _mode
        );
        next.Load(state);
        Assert.Equal((true, shop.RefreshTime, false), (next.Items[0].SoldOut, next.RefreshTime, next.HasDailyBonus));
    }
}
