/*
 * Lets callers ask all activity parts of one kind a question through the activity manager. Each
 * method gathers the matching parts with Parts and then merges their answers or takes the first
 * that fits.
 */
using Orvane.Game.Activities;
using Orvane.Game.Activities.Parts;
using Orvane.Schema;

namespace Orvane.Game.UIComponents.Rewards;

/// <summary>An activity part that adds rewards of its own to a fly-out of the given kind.</summary>
public interface IActivitySpecialVFXRewards
{
    IEnumerable<ItemAmount> GetSpecialVFXRewards(IReadOnlyList<ItemAmount> rewards, EnumFlyRewardContext context);
}

/// <summary>What the running activities add to, or know about, a reward fly-out.</summary>
public static class ActivityRewardFlyExtensions
{
    public static List<ItemAmount> GetSpecialVFXRewards(
        this IActivityManager manager,
        IReadOnlyList<ItemAmount> rewards,
        EnumFlyRewardContext context
    )
    {
        var result = new List<ItemAmount>();
        // Each part is given the same input rewards, not what earlier parts added, and the
        // additions are joined in part order.
        foreach (var part in Parts<IActivitySpecialVFXRewards>(manager))
            result.AddRange(part.GetSpecialVFXRewards(rewards, context));
        return result;
    }

    public static ConfStockVfxPath? GetVFX(this IActivityManager manager, uint protoId)
    {
        // The first part with an effect wins, so the manager's order decides; null means none has
        // one.
        foreach (var part in Parts<IActivityResourceMap>(manager))
            if (part.GetVFX(protoId) is { } vfx)
                return vfx;
        return null;
    }

    /// <summary>
    /// False when no part maps resources.
    /// </summary>
    public static bool IsResource(this IActivityManager manager, uint protoId) =>
        Parts<IActivityResourceMap>(manager).Exists(part => part.IsResource(protoId));

    private static List<T> Parts<T>(IActivityManager manager)
        where T : class
    {
        var parts = new List<T>();
        manager.FillAllImplementations(parts);
        return parts;
    }
}
