using Orvane.Schema;

namespace Orvane.M2;

/// <summary>What the shown orders ask of one sequence: summed difficulty, top level and hardest order class.</summary>
public interface IM2LuckyClickOrdersSource
{
    long GetSequenceDifficulty(uint sequenceId);

    int M2ItemMaxLevel(uint sequenceId);

    EnumOrderDifficulty MaxDifficulty(uint sequenceId);
}
