/*
 * Exercises the economy that lucky taps build up and that lowers the chance of further ones. The
 * helper builds an M2LCEconomy over a state object that the tests read directly, with a player
 * level of 5 and a difficulty of ten times the item id. Gains go in through Add, drain through
 * Drop and vanish once the stored end time is reached.
 */
using Orvane.Schema;
using Orvane.Testing;

namespace Orvane.M2.Tests;

public class LuckyClickEconomyTests
{
    private static readonly M2ItemSequence Shells = new(new ConfM2ItemSequence { id = 900, nodes = [1, 2, 3, 4] });

    private static ProtoM2Item P(uint id) => new() { id = id, strid = $"p{id}" };

    /// <summary>A generator whose random options top out at item 2 of the shells.</summary>
    private static readonly IM2Item Generator = new M2Item(
        new ProtoM2ItemGenerator
        {
            id = 50,
            internal_random_spawner = new ConfM2ItemRandomSpawnerSpec
            {
                spawns =
                [
                    new ConfM2RandomOption { proto_id = 1 },
                    new ConfM2RandomOption { one_of = [new ConfM2RandomOption { proto_id = 2 }] },
                    new ConfM2RandomOption { proto_id = 4, p = 0 },
                ],
            },
        }
    );

    /// <summary>
    /// The limiter is filed under sequence 0 yet applies to Shells, whose id is 900. Passing no
    /// rows leaves the limiter list empty, which is the case of the first test.
    /// </summary>
    private static (M2LCEconomy Economy, M2LuckyClickPersistent State, ManualClock Clock) Economy(
        params ConfLCEconomyChanceLimiterItem[] rows
    )
    {
        var conf = new ConfM2LuckyClickOption
        {
            economy_discount_chance_multiplier = 3,
            economy_chance_limiter =
                rows.Length == 0 ? [] : [new ConfLCEconomyChanceLimiter { sequence = 0, items = [.. rows] }],
        };
        var state = new M2LuckyClickPersistent();
        var clock = new ManualClock(1_000_000);
        return (new M2LCEconomy(clock, () => 5, id => id * 10, conf, state), state, clock);
    }

    [Fact]
    public void Without_a_limiter_row_a_lucky_tap_gains_nothing_and_the_economy_stays_finite()
    {
        var (economy, state, _) = Economy();
        economy.Add(Shells, P(1), P(3));
        Assert.Equal(0f, state.Sequence(900).Economy);
        // The end time stays 0 because nothing was gained, so there is nothing to expire.
        Assert.Equal(0, state.EconomyFtime);
        Assert.Equal(0f, economy.GetChanceDecrease(Shells, Generator));
    }

    [Fact]
    public void Gains_drain_per_tap_lower_the_chance_and_clear_after_midnight()
    {
        // At level 5 the first row applies; the second starts at level 9 and must not be picked.
        var (economy, state, clock) = Economy(
            new ConfLCEconomyChanceLimiterItem
            {
                since_xp_level = 1,
                target_economy = 2,
                chance_discount = 0.5f,
                economy_drop_per_click = 0.1f,
            },
            new ConfLCEconomyChanceLimiterItem { since_xp_level = 9, target_economy = 100 }
        );
        // Item 4 is listed but has p = 0, so it does not count, while item 2 counts although it is
        // nested in one_of.
        Assert.Equal(2u, M2LuckyClickExtensions.MaxItemInSpawnerForLuckyClick(Generator, Shells));
        economy.Add(Shells, P(1), P(4));
        Assert.Equal(15f, state.Sequence(900).Economy);
        Assert.True(state.EconomyFtime > clock.Now);
        // 15 / (difficulty 20 of the top item * 3) = 0.25 halvings.
        Assert.Equal(MathF.Pow(0.5f, 0.25f), economy.GetChanceDecrease(Shells, Generator), 4);

        economy.Drop(Shells, P(1));
        Assert.Equal(4.5f, state.Sequence(900).Economy, 4);

        // Reaching the end time exactly is enough for the reset.
        clock.Now = state.EconomyFtime;
        economy.TryResetAll();
        Assert.Equal(0f, state.Sequence(900).Economy);
        Assert.Equal(0, state.EconomyFtime);
    }
}
