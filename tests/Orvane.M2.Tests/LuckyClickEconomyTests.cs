using Orvane.Schema;

namespace Orvane.M2.Tests;

public class LuckyClickEconomyTests
{
    private static readonly M2ItemSequence Shells = new(new ConfM2ItemSequence { id = 900, nodes = [1, 2, 3, 4] });

    private static (M2LCEconomy Economy, M2LCEconomyState State, TestClock Clock) Economy(
        params ConfLCEconomyChanceLimiterItem[] rows
    )
    {
        var conf = new ConfM2LuckyClickOption
        {
            economy_discount_chance_multiplier = 3,
            economy_chance_limiter =
                rows.Length == 0 ? [] : [new ConfLCEconomyChanceLimiter { sequence = 0, items = [.. rows] }],
        };
        var state = new M2LCEconomyState();
        var clock = new TestClock();
        return (new M2LCEconomy(clock, () => 5, id => id * 10, conf, state), state, clock);
    }

    [Fact]
    public void Without_a_limiter_row_a_lucky_tap_gains_nothing_and_the_economy_stays_finite()
    {
        var (economy, state, _) = Economy();
        economy.Add(Shells, 1, 3);
        Assert.Equal(0f, state.Economy[900]);
        Assert.Equal(0, state.EconomyFtime);
        Assert.Equal(0f, economy.GetChanceDecrease(Shells, 40));
    }

    [Fact]
    public void Gains_drain_per_tap_lower_the_chance_and_clear_after_midnight()
    {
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
        economy.Add(Shells, 1, 4);
        Assert.Equal(15f, state.Economy[900]);
        Assert.True(state.EconomyFtime > clock.Now);
        Assert.Equal(0.5f, economy.GetChanceDecrease(Shells, 5), 3);

        economy.Drop(Shells, 1);
        Assert.Equal(4.5f, state.Economy[900], 4);

        clock.Now = state.EconomyFtime;
        economy.TryResetAll();
        Assert.Equal(0f, state.Economy[900]);
        Assert.Equal(0, state.EconomyFtime);
    }
}
