/*
 * Decides from an item's use count when a wait begins, stores its start, end and limit in the
 * item, and tells whether the item is waiting, used up or opening. TrySetCooldown either takes a
 * span from GetCooldown, which walks the schedule's nodes by UsageCount, or starts a plain timed
 * wait. The queries compare the stored stamps with the clock, so nothing has to run when a wait
 * ends.
 */
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Stateless rules of item cooldowns, usage limits and opening, over a cooldown schedule.</summary>
public static class M2ItemCooldown
{
    /// <summary>
    /// The comparison is strict: at the end stamp itself the wait is already over, and a Cooldown
    /// of 0 means none.
    /// </summary>
    public static bool IsCooldown(IM2Item item, ITimeProvider clock) =>
        !item.IsEmpty && clock.CurrentTimeStamp < item.Cooldown;

    public static bool IsCooldown(IM2Item item, M2E board) => IsCooldown(item, board.Time);

    public static bool IsLimit(IM2Item item, ITimeProvider clock) =>
        IsCooldown(item, clock) && item.UsageCount >= item.Limit;

    public static bool IsLimit(IM2Item item, M2E board) => IsLimit(item, board.Time);

    public static bool IsNeedToOpened(IM2Item item) =>
        (item.Features & EnumM2ItemFeatures.Opening) != 0 && item.UsageCount < 1;

    public static bool IsOpening(IM2Item item, ITimeProvider clock) =>
        (item.Features & EnumM2ItemFeatures.Opening) != 0 && IsCooldown(item, clock) && item.UsageCount < 2;

    public static bool IsOpening(IM2Item item, M2E board) => IsOpening(item, board.Time);

    /// <summary>
    /// UsageCount stays, so the schedule later goes on from the same place.
    /// </summary>
    public static void ResetCooldown(IM2Item item)
    {
        if (item.IsEmpty)
            return;
        item.Cooldown = 0;
        item.StartCooldown = 0;
        item.Limit = 0;
    }

    public static M2CooldownSpan GetCooldown(IM2Item item, ITimeProvider clock, ConfM2ItemCooldown schedule)
    {
        var modifier = M2Extensions.GetComponent<IM2ItemCooldownModifier>(item);
        if (modifier is not null)
            return modifier.GetCooldown(clock, schedule);
        if (schedule.nodes.Count == 0)
            return M2CooldownSpan.None;
        var count = item.UsageCount;
        var start = 0;
        for (var i = 0; i < schedule.nodes.Count - 1; i++)
        {
            var node = schedule.nodes[i];
            var end = start + node.after_usages;
            // Each node covers after_usages + 1 counts. With after_usages of 2 and then 1, the
            // first node covers counts 0 to 2 and starts a wait at 2, or at each of them under
            // use_limit, with limit 3; the next node begins at 3.
            if (count >= start && count <= end)
                return count == end || schedule.use_limit ? Span(clock, node.seconds, end + 1) : M2CooldownSpan.None;
            start = end + 1;
        }
        return LastNode(clock, schedule, count, start, item.UsageCount);
    }

    public static void TrySetCooldown(IM2Item item, ITimeProvider clock, ConfM2ItemCooldown conf)
    {
        // An empty schedule leaves a running wait untouched and does not ask a cooldown modifier
        // either.
        if (conf.nodes.Count == 0)
            return;
        var span = GetCooldown(item, clock, conf);
        // A None span is stored too, which clears an earlier wait.
        item.StartCooldown = span.Start;
        item.Cooldown = span.End;
        item.Limit = span.Limit;
    }

    public static void TrySetCooldown(IM2Item item, M2E board)
    {
        if (item.IsEmpty)
            return;
        if (item.Proto is ProtoM2ItemSpawner spawner)
            TrySetCooldown(item, board.Time, spawner.cooldown);
        if (item.Proto is ProtoM2ItemBubble bubble)
            TrySetCooldown(item, board.Time, bubble.cooldown);
    }

    public static void TrySetCooldown(IM2Item item, M2E board, long seconds) =>
        TrySetCooldown(item, board.Time, seconds);

    public static void TrySetCooldown(IM2Item item, ITimeProvider clock, long seconds)
    {
        if (item.IsEmpty)
            return;
        var now = clock.CurrentTimeStamp;
        item.StartCooldown = now;
        item.Cooldown = now + seconds;
        // The limit equals the current count, so IsLimit holds at once for as long as the wait
        // runs.
        item.Limit = item.UsageCount;
    }

    private static M2CooldownSpan LastNode(
        ITimeProvider clock,
        ConfM2ItemCooldown schedule,
        int count,
        int start,
        int usage
    )
    {
        var node = schedule.nodes[^1];
        var a = node.after_usages;
        // The last node repeats every a + 1 counts. With start 3 and a = 1, count 6 folds to 3 + 3
        // % 2 = 4, which is start + a, so waits begin at 4, 6, 8 and so on.
        var k = count <= start + a ? count : start + (count - start) % (a + 1);
        return k == start + a || schedule.use_limit ? Span(clock, node.seconds, usage + a + 1) : M2CooldownSpan.None;
    }

    private static M2CooldownSpan Span(ITimeProvider clock, uint seconds, int limit)
    {
        var start = clock.CurrentTimeStamp;
        return new M2CooldownSpan(start, clock.CurrentTimeStamp + seconds, limit);
    }
}
