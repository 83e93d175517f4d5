/*
 * Tests the energy shop, where each purchase moves an index on to a dearer pack and a new UTC day
 * moves it back. A test takes the current pack from GetItem and hands it to Buy, which asks the
 * payment whether it can be afforded and then whether it went through. The index advances only
 * after both agree.
 */
using Orvane.Schema;
using Orvane.Testing;

namespace Orvane.M2.Tests;

public class EnergyShopTests
{
    /// <summary>
    /// Three packs with the same content at prices 10, 20 and 30, so a price tells which step the
    /// shop is on.
    /// </summary>
    private static ConfM2EnergyShop Conf() =>
        new()
        {
            cooldown = 3600,
            items = Enumerable
                .Range(0, 3)
                .Select(i => new ConfM2EnergyShopItem
                {
                    item = new ItemAmount { proto_id = 1, amount = 50 },
                    price = new ItemAmount { proto_id = 2, amount = 10 * (i + 1) },
                })
                .ToList(),
        };

    [Fact]
    public void Prices_climb_per_purchase_and_fall_back_to_the_second_step_on_a_new_utc_day()
    {
        // Rounds down to midnight UTC and adds an hour, so that four purchases a minute apart stay
        // within one day.
        var clock = new ManualClock { Now = 1_700_000_000 - 1_700_000_000 % 86400 + 3600 };
        var payment = new Payment();
        var shop = new M2EnergyShop(Conf(), payment, clock);
        var steps = new List<long>();
        for (var i = 0; i < 4; i++)
        {
            var pack = shop.GetItem();
            steps.Add(pack.price.amount);
            Assert.True(shop.Buy(pack));
            clock.Now += 60;
        }
        // The index stops at the last pack, so the fourth purchase costs 30 again.
        Assert.Equal([10L, 20L, 30L, 30L], steps);
        // Only the purchase of the very first pack is flagged as the tutorial one.
        Assert.Equal([true, false, false, false], payment.Tutorial);

        // The clock stood 3840 seconds past midnight, so this lands 240 seconds into the next day.
        // The price returns to 20, not 10, because the first pack is not offered again.
        clock.Now += 86400 - 3600;
        Assert.Equal(20, shop.GetItem().price.amount);
        var data = new DataGame();
        shop.Save(data);
        // A saved index beyond the list is brought down to the last pack, 2, on loading.
        data.energy_shop.index = 200;
        var loaded = new M2EnergyShop(Conf(), payment, clock);
        loaded.Load(data);
        Assert.Equal(2, loaded.Index);
    }

    [Fact]
    public void An_unaffordable_pack_or_one_whose_price_is_refused_changes_nothing()
    {
        // The first payment fails at CanSpend and the second at Buy; both must leave the index and
        // the reset state untouched.
        foreach (
            var payment in new[]
            {
                new Payment { Rich = false },
                new Payment { Refuses = true },
            }
        )
        {
            var shop = new M2EnergyShop(Conf(), payment, new ManualClock(1_000_000));
            Assert.False(shop.Buy(shop.GetItem()));
            Assert.Equal(0, shop.Index);
            Assert.False(shop.ShouldResetPrice());
        }
        var tooMany = new ConfM2EnergyShop
        {
            items = Enumerable.Range(0, 256).Select(_ => new ConfM2EnergyShopItem()).ToList(),
        };
        // A list of 256 packs is rejected in the constructor, before any purchase.
        Assert.Throws<InvalidOperationException>(() =>
            new M2EnergyShop(tooMany, new Payment(), new ManualClock(1_000_000))
        );
    }

    private sealed class Payment : IM2EnergyShopPayment
    {
        public bool Rich = true;
        public bool Refuses;
        public List<bool> Tutorial { get; } = [];

        public bool CanSpend(ItemAmount price) => Rich;

        /// <summary>
        /// The flag is recorded even when the purchase is then refused, so Tutorial lists attempts
        /// and not successes.
        /// </summary>
        public bool Buy(ConfM2EnergyShopItem item, int index, bool tutorial)
        {
            Tutorial.Add(tutorial);
            return !Refuses;
        }
    }
}
