using Orvane.Schema;

namespace Orvane.Game.Counters;

/// <summary>Questions the game asks of its counters.</summary>
public static class LimitsExtensions
{
    /// <summary>True until the player has set a nickname for the first time.</summary>
    public static bool IsNicknameBlank(this Limits limits) =>
        limits.TryGetValue(new LimitId(EnumLimit.ProfileChangeNicknameCount)) < 1;
}
