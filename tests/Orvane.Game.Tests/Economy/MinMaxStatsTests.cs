/*
 * Checks the figures MinMaxStatsManager works out from the player's stock and the items on the
 * merge board. Each test fills the shared fixture's configs and inventory, builds a manager over
 * them, calls Init and then reads the result. Min adds to the stock what the generators on the
 * board can still yield as they stand, while Max adds what they yield after being merged. The same
 * numbers are then read back through GetResourceStats, keyed by the ids in the stock map.
 */
using Orvane.Game.Economy.MinMaxStats;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using static Orvane.Game.Tests.Economy.EconomicsFixture;

namespace Orvane.Game.Tests.Economy;

public sealed class MinMaxStatsTests
{
    private const uint Gem = 5;
    private const uint Drops = 60;
    private const uint SmallPurse = 70;
    private const uint BigPurse = 71;
    private const uint Purses = 80;
    private const uint Booster = 90;
    private const uint AverageKey = 99;

    private readonly EconomicsFixture _f = new();
    /// <summary>
    /// The fake_ entries are not stock the player holds. They are the ids under which
    /// GetResourceStats returns its figures, so 101 carries the lowest money and 104 the highest
    /// crystals.
    /// </summary>
    private readonly ConfStockMap _stockMap = new()
    {
        money = Coins,
        energy = Energy,
        crystal = Gem,
        crystal_paid = Paid,
        fake_avg_energy_spend_7d = AverageKey,
        fake_min_money = 101,
        fake_max_money = 102,
        fake_min_crystal = 103,
        fake_max_crystal = 104,
        fake_min_energy = 105,
        fake_max_energy = 106,
    };

    /// <summary>
    /// Each purse is given as many guaranteed spawns as it has uses, so its whole yield can be read
    /// off the list without depending on the random generator.
    /// </summary>
    private ProtoM2ItemResourceGenerator Purse(uint id, int maxUsage, params uint[] spawns) =>
        new()
        {
            id = id,
            spawners = [Drops],
            internal_guaranted_spawner = new ConfM2ItemGuarantedSpawnerSpec { spawns = [.. spawns] },
            click_single_spec = new ConfM2SpawnerBehaviour { max_usage = maxUsage },
        };

    [Fact]
    public void Generators_count_what_they_still_yield_and_what_they_yield_once_merged_without_touching_the_board()
    {
        _f.Configs.Add(new ProtoM2GuarantedSpawner { id = Drops });
        _f.Configs.Add(Purse(SmallPurse, 2, Coins, Coins));
        _f.Configs.Add(Purse(BigPurse, 3, Gem, Gem, Coins));
        _f.Configs.Add(new ProtoM2ItemBooster { id = Booster });
        // The sequence makes two small purses merge into one big one, which is where the Max
        // figures come from.
        _f.Configs.Add(new ConfM2ItemSequence { id = Purses, nodes = [SmallPurse, BigPurse] });
        var m2e = new ConfM2E { sequences = [Purses] };
        var spawners = new M2SpawnerFactory(new M2RandomGenerator(new M2FixedRandom(1)));
        var items = new M2ItemFactory(_f.Configs, spawners, new M2SpawnerRepository(_f.Configs, spawners), null);
        var field = new M2FieldItem(
            _f.Configs,
            new ConfM2Field
            {
                width = 3,
                height = 1,
                layers_masks = [EnumM2FieldLayer.Items],
            },
            items
        );
        // One of its two uses is already spent, so this purse has a single coin left to give.
        var used = items.Create(_f.Configs.Get<ProtoM2Item>(SmallPurse));
        used.SpawnUsageCount = 1;
        field.SetAt(EnumM2FieldLayer.Items, new M2Pos(0, 0), used, false);
        field.SetAt(
            EnumM2FieldLayer.Items,
            new M2Pos(1, 0),
            items.Create(_f.Configs.Get<ProtoM2Item>(SmallPurse)),
            false
        );
        field.SetAt(EnumM2FieldLayer.Items, new M2Pos(2, 0), items.Create(_f.Configs.Get<ProtoM2Item>(Booster)), false);
        _f.Inventory.Add(Coins, 10);
        _f.Inventory.Add(Gem, 1);
        _f.Inventory.Add(Paid, 2);
        var manager = new MinMaxStatsManager(
            _stockMap,
            _f.Economics,
            () => field,
            items,
            null,
            null,
            _f.Configs,
            m2e,
            () => 4.7
        );
        manager.Init();

        // Both amounts are read through Economics before the stats, so the expectations are only
        // the board's share on top. Crystals are the sum of the free and the paid item.
        var (coins, gems) = (_f.Economics.Amount(Coins), _f.Economics.Amount(Gem) + _f.Economics.Amount(Paid));
        var stats = manager.GetMinMaxStats();
        // Min counts 1 coin from the used purse and 2 from the fresh one. For Max the pair becomes
        // one big purse, which yields 1 coin and 2 gems, so the money Max lies below its Min here.
        Assert.Equal((coins + 3, coins + 1), (stats.Money.Min, stats.Money.Max));
        Assert.Equal((gems, gems + 2), (stats.Crystal.Min, stats.Crystal.Max));
        Assert.Equal((0L, 0L), (stats.Energy.Min, stats.Energy.Max));
        // The average of 4.7 is cut down to 4, and the board items are counted by their id.
        Assert.Equal(
            new Dictionary<uint, long>
            {
                [AverageKey] = 4,
                [SmallPurse] = 2,
                [Booster] = 1,
            },
            stats.Other
        );
        // The merging is only calculated: the used purse keeps its count and the second purse
        // still stands in its cell.
        Assert.Equal(1, used.SpawnUsageCount);
        Assert.Equal(SmallPurse, field.At(EnumM2FieldLayer.Items, new M2Pos(1, 0))!.Proto!.id);

        var report = manager.GetResourceStats();
        Assert.Equal((coins + 3, coins + 1, gems + 2, 4L), (report[101], report[102], report[104], report[AverageKey]));
    }

    [Fact]
    public void Free_and_bought_crystals_kept_as_one_item_count_once()
    {
        // With both crystal entries pointing at one item, adding the two amounts would give 14
        // instead of 7. There is no board here either, so Min and Max are both the plain stock.
        var oneGem = new ConfStockMap
        {
            money = Coins,
            energy = Energy,
            crystal = Gem,
            crystal_paid = Gem,
        };
        _f.Inventory.Add(Gem, 7);
        var spawners = new M2SpawnerFactory(new M2RandomGenerator(new M2FixedRandom(1)));
        var manager = new MinMaxStatsManager(
            oneGem,
            _f.Economics,
            () => null,
            new M2ItemFactory(_f.Configs, spawners, new M2SpawnerRepository(_f.Configs, spawners), null),
            null,
            null,
            _f.Configs,
            new ConfM2E(),
            () => 0
        );
        manager.Init();

        var stats = manager.GetMinMaxStats();
        Assert.Equal((7L, 7L), (stats.Crystal.Min, stats.Crystal.Max));
    }
}
