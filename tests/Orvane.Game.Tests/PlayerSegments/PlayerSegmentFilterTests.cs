/*
 * Checks which segment row PlayerSegmentFilter picks for a player, how long a live event holds on
 * to its row, and what the debug text reports. The tests build their filters through one helper,
 * which supplies mock configs and a callback for the player's figures. The callback is read at
 * evaluation, so a test can change the level between calls and see whether the filter evaluates
 * again or answers from a lock.
 */
using Orvane.Game.PlayerSegments;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.PlayerSegments;

public class PlayerSegmentFilterTests
{
    private static PlayerSegmentData AtLevel(uint level) => new(0, level, 0, 0, 0, 0, 0, 0);

    /// <summary>
    /// A max of -1 leaves the range open at the top: Row(2, min: 10) takes level 12, while Row(1)
    /// with its defaults takes both 9 and 12.
    /// </summary>
    private static ConfPlayerSegment Row(uint id, long min = 0, long max = -1) =>
        new()
        {
            id = id,
            xp_level = new ConfPlayerSegmentRange { min = min, max = max },
        };

    private static PlayerSegmentFilter Filter(
        Func<PlayerSegmentData> data,
        int launchesToKeep = 0,
        bool withoutExamples = false
    )
    {
        var locks = new ConfPlayerSegmentLocks
        {
            id = MockConfigs.GetValidID(PlayerSegmentFilter.ConfigPath),
            strid = PlayerSegmentFilter.ConfigPath,
        };
        if (launchesToKeep > 0)
            locks.locks.Add(
                new ConfPlayerSegmentLock
                {
                    activity_type = EnumActivityType.SUPER_DROP,
                    launches_count = launchesToKeep,
                }
            );
        var configs = new MockConfigs();
        configs.Add(locks);
        // A record of another class under the examples' id hides the shipped ones.
        if (withoutExamples)
            configs.Add(new ConfBase { id = MockConfigs.GetValidID(PlayerSegmentFilter.ExamplesPath) });
        return new PlayerSegmentFilter(configs, _ => data());
    }

    [Theory]
    [InlineData(12u, 2u)]
    [InlineData(9u, 1u)]
    public void The_last_matching_row_applies(uint level, uint expected)
    {
        var filter = Filter(() => AtLevel(level));
        List<ConfPlayerSegment> rows = [Row(1), Row(2, min: 10)];
        Assert.Equal(expected, filter.GetSegment(rows)!.id);
    }

    [Fact]
    public void An_unreachable_or_empty_list_gives_no_row_and_id_zero()
    {
        var filter = Filter(() => AtLevel(3));
        // Level 3 is below the min, so a list that has rows but no match yields null.
        Assert.Null(filter.GetSegment(new List<ConfPlayerSegment> { Row(5, min: long.MaxValue) }));
        Assert.False(filter.TryGetSegmentId(new List<ConfPlayerSegment>(), out var id));
        Assert.Equal(0u, id);
        // Both ends of the range count: level 3 lies in 3 to 3, but not in 4 to 9.
        Assert.True(filter.IsMatch(Row(1, min: 3, max: 3)));
        Assert.False(filter.IsMatch(Row(1, min: 4, max: 9)));
    }

    [Fact]
    public void A_live_event_keeps_its_segment_for_the_configured_launches_then_is_evaluated_again()
    {
        var level = 12u;
        var filter = Filter(() => AtLevel(level), launchesToKeep: 2);
        List<ConfPlayerSegment> rows = [Row(1), Row(2, min: 10)];
        Assert.Equal(2u, filter.GetSegment(rows, EnumActivityType.SUPER_DROP, 1)!.id);
        level = 5;
        // Asking again for the same event does not count as a launch; the next event still keeps the lock.
        Assert.Equal(2u, filter.GetSegment(rows, EnumActivityType.SUPER_DROP, 1)!.id);
        Assert.Equal(2u, filter.GetSegment(rows, EnumActivityType.SUPER_DROP, 2)!.id);
        // Events 1 and 2 used up the two launches, so event 3 is evaluated at level 5, where
        // Row(2) no longer holds.
        Assert.Equal(1u, filter.GetSegment(rows, EnumActivityType.SUPER_DROP, 3)!.id);

        var saved = new DataGame();
        filter.Save(saved);
        // The restored player is at level 12, which evaluated afresh would give row 2; getting 1
        // shows that the lock taken at event 3 came through the save.
        var restored = Filter(() => AtLevel(12), launchesToKeep: 2);
        restored.Load(saved);
        Assert.Equal(1u, restored.GetSegment(rows, EnumActivityType.SUPER_DROP, 3)!.id);
    }

    [Fact]
    public void Without_a_lock_of_two_or_more_launches_every_launch_is_evaluated()
    {
        var level = 12u;
        // A lock of one launch holds nothing: even the same event id is evaluated again once the
        // level drops.
        var filter = Filter(() => AtLevel(level), launchesToKeep: 1);
        List<ConfPlayerSegment> rows = [Row(1), Row(2, min: 10)];
        Assert.Equal(2u, filter.GetSegment(rows, EnumActivityType.SUPER_DROP, 1)!.id);
        level = 5;
        Assert.Equal(1u, filter.GetSegment(rows, EnumActivityType.SUPER_DROP, 1)!.id);
        Assert.Empty(filter.Locks);
    }

    [Fact]
    public void The_debug_text_shows_every_figure_and_says_when_the_examples_are_missing()
    {
        // The figures all differ, so a swapped pair would show: the fourth argument, 6, must
        // appear as BalanceGems and the eighth, 10, as DaysMissed.
        var text = Filter(() => new PlayerSegmentData(3, 4, 5, 6, 7, 8, 9.5f, 10), withoutExamples: true).DebugInfo();
        Assert.Contains("<color=yellow>BalanceGems</color> : <color=white>6</color>", text);
        Assert.Contains("<color=yellow>DaysMissed</color> : <color=white>10</color>", text);
        Assert.Contains("Config [@dev/example_player_segment_data] not found", text);
    }

    [Fact]
    public void The_debug_text_names_the_last_shipped_example_row_the_player_falls_in()
    {
        // Four days in, with a purchase: past the newcomers' row, so the payers' is the last that holds.
        var text = Filter(() => new PlayerSegmentData(4, 3, 0, 0, 0, 199, 0, 0)).DebugInfo();
        var selected = Assert.Single(text.Split('\n'), l => l.Contains("SelectedSegment"));
        Assert.Contains("SelectedSegment: 4 // payer", selected);
    }
}
