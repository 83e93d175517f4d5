using Orvane.Game.Orders;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board.LuckyClick;

/// <summary>Reads what the shown orders ask of a sequence, for the lucky click's order bonus and level cap.</summary>
public sealed class M2LuckyClickOrdersSource(IOrderGenerator generator) : IM2LuckyClickOrdersSource
{
    public long GetSequenceDifficulty(uint sequenceId) =>
        generator.PAZ.Sum(order => Tasks(order, sequenceId).Sum(t => (long)t.Difficulty));

    public int M2ItemMaxLevel(uint sequenceId) =>
        generator.PAZ.SelectMany(order => Tasks(order, sequenceId)).Select(t => t.Level).DefaultIfEmpty(-1).Max();

    public EnumOrderDifficulty MaxDifficulty(uint sequenceId)
    {
        Order? best = null;
        uint bestSum = 0;
        foreach (var order in generator.PAZ)
        {
            if (!Tasks(order, sequenceId).Any())
                continue;
            // A later order replaces the best only when strictly harder.
            var sum = order.GetDifficulty();
            if (sum > bestSum)
                (best, bestSum) = (order, sum);
        }
        return best?.Difficulty ?? EnumOrderDifficulty.None;
    }

    private static IEnumerable<TaskItem> Tasks(Order order, uint sequenceId) =>
        order.Tasks.Where(t => t.Sequence is { } sequence && sequence.id == sequenceId);
}
