/*
 * Hands the open board's rewards processor to the parts that pay board items and takes it back, as
 * BoardActivities attaches and is disposed, and answers state questions by activity type.
 */
using Orvane.Game.Activities.Board;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Activities.Rewards;
using Orvane.Schema;

namespace Orvane.Game.Activities.Board;

/// <summary>What the board asks of the running activities: the rewards processor and state tests.</summary>
public static partial class ActivityManagerExtension
{
    /// <summary>
    /// Reaches only the parts the manager reports during this call; a part created later receives
    /// nothing from it.
    /// </summary>
    public static void M2SetupRewardProcessor(this IActivityManager manager, RewardsProcessor processor)
    {
        foreach (var part in Collect<IActivityM2RewardProcessor>(manager))
            part.SetupRewardProcessor(processor);
    }

    /// <summary>
    /// Once cleared, the cauldrons part adds its prize through the economy transaction instead of
    /// the board.
    /// </summary>
    public static void M2ClearRewardProcessor(this IActivityManager manager)
    {
        foreach (var part in Collect<IActivityM2RewardProcessor>(manager))
            part.ClearRewardProcessor();
    }

    /// <summary>
    /// With no running activity of the type the answer is false, whichever state is asked for.
    /// </summary>
    public static bool IsActivityByTypeInState(
        this IActivityManager manager,
        EnumActivityType type,
        EnumActivityState state
    ) => manager.FindRunningActivityByType(type) is { } activity && activity.State == state;

    public static bool IsRoyalLeagueActive(this IActivityManager manager) =>
        manager.IsActivityByTypeInState(EnumActivityType.ROYAL_LEAGUE, EnumActivityState.ACTIVE);

    private static List<T> Collect<T>(IActivityManager manager)
        where T : class
    {
        var parts = new List<T>();
        manager.FillAllImplementations(parts);
        return parts;
    }
}
