/*
 * Checks the filter that keeps item chains from being asked for too often. Started orders add hits
 * to the limiters of their chains, ended orders take them back, and a candidate blank is refused
 * when its own weight would pass the limit. The constructor sets up one limiter, for shells with a
 * limit of 5, and xUnit builds a new instance for each case, so no hits carry over.
 */
using Orvane.Game.Orders;
using Orvane.Schema;

namespace Orvane.Game.Tests.Orders;

public sealed class HitLimiterTests
{
    private const uint Shells = 100;
    private const uint Fish = 200;

    private readonly HitLimiterFilter _filter;
    /// <summary>
    /// Shared by blanks and orders, which gives each its own id within a test.
    /// </summary>
    private uint _nextId;

    public HitLimiterTests()
    {
        var configs = new MemoryConfigs();
        configs.Add(new ConfM2ItemSequence { id = Shells, strid = "@m2/sequences/shells" });
        configs.Add(new ConfM2ItemSequence { id = Fish, strid = "@m2/sequences/fish" });
        var settings = new ConfM2OrderGenerationSettings
        {
            // One task of a chain weighs 2, two weigh 3, three or more nothing.
            sequence_hit_limiter_hits_per_slots_amount = [2, 3, 9],
            sequences_in_poz_hit_limiter =
            [
                new()
                {
                    paz_level = 0,
                    orders_return_limit = 3,
                    values = [new() { sequence = Shells, hit_limit = 5 }],
                },
            ],
        };
        _filter = new HitLimiterFilter(configs, settings);
        // The limiters are looked up by level, so the level is set before any order starts.
        _filter.OnChangedPAZLevel(0);
    }

    private OrderBlank Blank(params uint[] sequences)
    {
        var blank = new OrderBlank(++_nextId, EnumOrderDifficulty.Easy, null, "");
        foreach (var sequence in sequences)
            blank.Tasks.Add(
                new TaskItem(new ProtoM2Item { id = 1000 + _nextId })
                {
                    Sequence = new ConfM2ItemSequence { id = sequence },
                }
            );
        return blank;
    }

    private Order Started(EnumOrderType type, params uint[] sequences)
    {
        // The order takes its id and tasks from a blank, so both are weighed on the same kind of
        // data.
        var blank = Blank(sequences);
        var order = new Order { Id = blank.Id, Type = type };
        order.Tasks.AddRange(blank.Tasks);
        _filter.OnOrderStarted(order);
        return order;
    }

    private uint ShellHits => _filter.Limits[Shells].CurHits;

    /// <summary>
    /// Tasks are counted per chain, wherever they stand: Shells, Fish, Shells is two shell tasks
    /// and weighs 3.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { Shells }, 2u)]
    [InlineData(new uint[] { Shells, Shells }, 3u)]
    [InlineData(new uint[] { Shells, Shells, Shells }, 0u)]
    [InlineData(new uint[] { Shells, Fish, Shells }, 3u)]
    [InlineData(new uint[] { Fish, Fish }, 0u)]
    public void A_started_generated_order_weighs_on_its_chains_by_how_many_tasks_it_gives_them(
        uint[] sequences,
        uint hits
    )
    {
        Started(EnumOrderType.Generated, sequences);
        Assert.Equal(hits, ShellHits);
    }

    [Fact]
    public void Starts_decay_every_limiter_and_ends_take_their_hits_back_while_other_order_types_weigh_nothing()
    {
        var first = Started(EnumOrderType.Generated, Shells, Shells);
        // A special order neither adds hits nor sets off the decay, so the count stays at 3.
        Started(EnumOrderType.Special, Shells);
        Assert.Equal(3u, ShellHits);
        // The decay comes first: 3 - 1 + 2.
        var second = Started(EnumOrderType.Generated, Shells);
        Assert.Equal(4u, ShellHits);
        _filter.OnOrderCompleted(first);
        // Completion takes back the 3 hits the first order brought: 4 - 3 = 1.
        Assert.Equal(1u, ShellHits);
        _filter.OnOrderFinished(second);
        // Only 1 hit is left where the order brought 2, and it is finished twice; the unsigned
        // count must stop at 0 and not wrap round.
        _filter.OnOrderFinished(second);
        Assert.Equal(0u, ShellHits);
    }

    [Fact]
    public void A_candidate_over_the_limit_is_refused_until_every_third_one_goes_through()
    {
        Started(EnumOrderType.Generated, Shells, Shells); // 3 of 5
        Assert.True(_filter.CanAccept(Blank(Shells))); // 3 + 2 = 5, at the limit
        Assert.True(_filter.CanAccept(Blank(Fish))); // no limiter for the chain
        // Made into a list because the same blanks are looked at again for their refusal counts; a
        // lazy query would build new ones.
        var over = Enumerable.Range(0, 6).Select(_ => Blank(Shells, Shells)).ToList(); // 3 + 3 = 6
        // The return limit of 3 lets the third refusal in a row through and starts the count
        // again, so the sixth passes too.
        Assert.Equal([false, false, true, false, false, true], over.Select(b => _filter.CanAccept(b)));
        // Each refusal is counted on the blank, for the order's analytics.
        Assert.Equal([1u, 1u, 0u, 1u, 1u, 0u], over.Select(b => b.HitLimitAmount));
        Assert.False(_filter.CanAccept(null));
    }
}
