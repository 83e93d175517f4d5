/*
 * Checks how announced test groups change configuration records. ABTestEvent on the event bus
 * names a test and a group; ABConfigs writes that group's overrides into the record itself and
 * fires ABConfigsUpdateEvent, which is counted here. A record only takes part once it has been
 * looked up, so the order of lookup and announcement matters.
 */
using Orvane.Core;
using Orvane.Game.AbTests;
using Orvane.Schema;

namespace Orvane.Game.Tests.AbTests;

public sealed class ABConfigsTests : IDisposable
{
    /// <summary>
    /// Shared by the record's entries and the fired events, which is what matches them.
    /// </summary>
    private const uint T = 77;
    private readonly MockConfigs _store = new();
    private readonly ABConfigs _configs;
    private readonly ConfAdvertisingService _record;
    private int _updates;

    /// <summary>
    /// The record starts at 0 and the groups carry 100 and 101, so a value shows where it came
    /// from.
    /// </summary>
    public ABConfigsTests()
    {
        _record = new ConfAdvertisingService
        {
            strid = "@advertising/service",
            id = 5,
            segments = [Segment(0)],
        };
        _record.__ab_test.Add(Entry(0, 100));
        _record.__ab_test.Add(Entry(1, 101));
        _store.Add(_record);
        _configs = new ABConfigs(_store);
        EventBus.Subscribe<ABConfigsUpdateEvent>(OnUpdate);
    }

    /// <summary>
    /// The bus outlives the test, so a handler left subscribed would go on receiving later tests'
    /// events.
    /// </summary>
    public void Dispose()
    {
        _configs.Dispose();
        EventBus.Unsubscribe<ABConfigsUpdateEvent>(OnUpdate);
    }

    private void OnUpdate(ABConfigsUpdateEvent _) => _updates++;

    private static ConfAdvertisingServiceSegment Segment(uint placements) => new() { placements = placements };

    private static ConfAdvertisingService__ABTests Entry(int group, uint placements) =>
        new()
        {
            ab_test = T,
            group = group,
            overrides = new ConfAdvertisingService__ABOverrides { segments = [Segment(placements)] },
        };

    /// <summary>
    /// Reading this does a lookup, which makes the record known to _configs.
    /// </summary>
    private uint Shown => _configs.Find<ConfAdvertisingService>(5)!.segments[0].placements;

    [Fact]
    public void An_announced_group_rewrites_a_record_found_before_and_a_change_swaps_the_values()
    {
        Assert.Equal(0u, Shown);
        EventBus.Fire(new ABTestEvent(T, 1));
        // Read from the record directly, to show that it was changed in place.
        Assert.Equal((101u, 1), (_record.segments[0].placements, _updates));
        Assert.True(_record.GetAbTestFlag() && _record.__ab_test[1].current);

        EventBus.Fire(new ABTestEvent(T, 0));
        Assert.Equal((100u, 2), (Shown, _updates));
        Assert.False(_record.__ab_test[1].current);
    }

    [Fact]
    public void A_record_found_after_the_announcement_gets_its_group_at_the_lookup()
    {
        EventBus.Fire(new ABTestEvent(T, 1));
        // Nothing found yet means nothing rewritten, so no update is reported.
        Assert.Equal(0, _updates);
        Assert.Equal(101u, Shown);
    }

    [Fact]
    public void Leaving_a_group_with_no_values_keeps_the_old_values_and_clears_the_marks()
    {
        Assert.Equal(0u, Shown);
        EventBus.Fire(new ABTestEvent(T, 1));
        // No entry exists for group 2, so there is nothing to write over the 101.
        EventBus.Fire(new ABTestEvent(T, 2));
        Assert.Equal(101u, _record.segments[0].placements);
        Assert.False(_record.GetAbTestFlag() || _record.__ab_test.Any(e => e.current));
    }

    [Fact]
    public void An_unknown_test_leaving_is_ignored_and_find_all_passes_the_plain_records()
    {
        Assert.Equal(0u, Shown);
        EventBus.Fire(new ABTestEvent(T, -1));
        Assert.Equal(0, _updates);
        // The stored instance itself comes back, not a copy.
        Assert.Same(_record, _configs.FindAll<ConfAdvertisingService>(null).First());
    }
}
