/*
 * Checks how an item's usage count and a schedule of nodes decide its cooldown, and how the
 * cooldown helper then reads the stored times. A ManualClock fixed at 1,000,000 makes each span
 * exact, so tests compare whole values instead of ranges. The static helper works on the item's
 * UsageCount, StartCooldown, Cooldown and Limit, which the tests set by hand. The last test covers
 * component lookup on the same item type.
 */
using Orvane.Schema;
using Orvane.Testing;

namespace Orvane.M2.Tests;

public class ItemTests
{
    /// <summary>
    /// The first node closes after two usages with 60 seconds; the one with after_usages 0 then
    /// applies at each later count tried, so counts 3 and 4 both give 300.
    /// </summary>
    private static readonly ConfM2ItemCooldown TwoThenEvery = new()
    {
        nodes =
        [
            new ConfM2ItemCooldownNode { after_usages = 2, seconds = 60 },
            new ConfM2ItemCooldownNode { after_usages = 0, seconds = 300 },
        ],
    };

    [Theory]
    [InlineData(0, false, 0, 0)]
    [InlineData(1, false, 0, 0)]
    [InlineData(2, false, 60, 3)]
    [InlineData(3, false, 300, 4)]
    [InlineData(4, false, 300, 5)]
    [InlineData(0, true, 60, 3)]
    public void Cooldown_schedule_gives_a_span_at_the_end_of_each_range(
        int count,
        bool useLimit,
        long seconds,
        int limit
    )
    {
        var clock = new ManualClock(1_000_000);
        var schedule = new ConfM2ItemCooldown { nodes = TwoThenEvery.nodes, use_limit = useLimit };
        var item = new M2Item(new ProtoM2Item()) { UsageCount = count };
        var span = M2ItemCooldown.GetCooldown(item, clock, schedule);
        // Zero seconds in a row stands for no span. Otherwise the limit is one above the count
        // that closes the range: 2 gives 3, and with use_limit even count 0 gets 3.
        var expected = seconds == 0 ? M2CooldownSpan.None : new M2CooldownSpan(clock.Now, clock.Now + seconds, limit);
        Assert.Equal(expected, span);
    }

    [Fact]
    public void Cooldown_and_limit_and_opening_follow_the_clock()
    {
        var clock = new ManualClock(1_000_000);
        var proto = new ProtoM2Item { features = [EnumM2ItemFeatures.Delete, EnumM2ItemFeatures.Opening] };
        var item = new M2Item(proto) { Health = -5 };
        Assert.Equal(0, item.Health);
        Assert.Equal((EnumM2ItemFeatures)3, item.Features);
        Assert.True(M2ItemCooldown.IsNeedToOpened(item));

        // A cooldown that ends exactly now is already over.
        item.Cooldown = clock.Now;
        Assert.False(M2ItemCooldown.IsCooldown(item, clock));
        item.Cooldown = clock.Now + 1;
        item.UsageCount = 1;
        Assert.True(M2ItemCooldown.IsOpening(item, clock));
        item.UsageCount = 2;
        Assert.False(M2ItemCooldown.IsOpening(item, clock));
        Assert.False(M2ItemCooldown.IsCooldown(new M2Item(), clock));

        // The limit holds only while the cooldown runs: two usages reach it, and five seconds
        // later it no longer counts.
        item.Limit = 2;
        Assert.True(M2ItemCooldown.IsLimit(item, clock));
        clock.Now += 5;
        Assert.False(M2ItemCooldown.IsLimit(item, clock));
    }

    [Fact]
    public void TrySetCooldown_keeps_a_running_one_without_nodes_and_clears_it_when_none_is_due()
    {
        var clock = new ManualClock(1_000_000);
        var item = new M2Item(new ProtoM2Item())
        {
            Cooldown = 5,
            StartCooldown = 1,
            Limit = 1,
        };
        M2ItemCooldown.TrySetCooldown(item, clock, new ConfM2ItemCooldown());
        Assert.Equal(5, item.Cooldown);
        // With no usages no range has ended, so the old times and limit are zeroed.
        M2ItemCooldown.TrySetCooldown(item, clock, TwoThenEvery);
        Assert.Equal((0L, 0L, 0), (item.StartCooldown, item.Cooldown, item.Limit));

        var every = new ConfM2ItemCooldown { nodes = [new ConfM2ItemCooldownNode { after_usages = 0, seconds = 9 }] };
        item.UsageCount = 6;
        M2ItemCooldown.TrySetCooldown(item, clock, every);
        Assert.Equal((clock.Now, clock.Now + 9, 7), (item.StartCooldown, item.Cooldown, item.Limit));
    }

    [Fact]
    public void Components_are_found_through_the_type_they_were_filed_under()
    {
        var item = new M2Item(new ProtoM2Item());
        var spawner = new M2CompositeSpawner();
        item.AddComponent<IM2Spawner>(spawner);
        Assert.Same(spawner, item.GetComponent<IM2Spawner>());
        Assert.Same(spawner, item.GetComponent<IM2ItemComponent>());
        // The concrete class finds nothing, because the spawner was filed under its interface.
        Assert.Null(item.GetComponent<M2CompositeSpawner>());
        item.RemoveAllComponents<IM2Spawner>();
        Assert.Null(item.GetComponent<IM2Spawner>());
    }
}
