/*
 * Gathers the figures of the profile screen into one immutable record, by one of two routes.
 * Another player's figures all come from the profile as it was last loaded, while the own player's
 * progress is read from the level, quest and session services. The figures are copied as numbers,
 * so later changes don't reach a record already built.
 */
using Orvane.Core;
using Orvane.Game.Accounts;
using Orvane.Game.Levels;
using Orvane.Game.Quests;
using Orvane.Game.Sessions;
using Orvane.Schema;

namespace Orvane.Game.Profile;

/// <summary>What the profile screen shows of one player, taken when it opens.</summary>
public sealed record ProfileFullInfo(
    PlayerProfile PlayerProfile,
    long Level,
    long CurrentXp,
    long MaxXp,
    List<ItemAmount>? RewardForLevel,
    long LocationsCompleteCount,
    long OrdersCompleteCount,
    long LikesCollectedCount,
    long RlPointsValue,
    long RlPointsMaxValue,
    long RlWinsValue,
    bool IsYours
);

/// <summary>Builds the profile screen's figures: the player's own live ones, or another player's stored ones.</summary>
public static class ProfileInfoFabric
{
    /// <summary>
    /// The reward list is null because a profile carries no rewards, and the final false marks the
    /// profile as someone else's.
    /// </summary>
    public static ProfileFullInfo GetParticipantProfileFullInfo(PlayerProfile profile) =>
        new(
            profile,
            profile.Level.Value,
            profile.CurrXP.Value,
            profile.MaxXP.Value,
            null,
            profile.LocationCompleteCount.Value,
            profile.OrdersCompleteCount.Value,
            profile.LikesCollectedCount.Value,
            profile.RLPointsValue.Value,
            profile.RLPointsMaxValue.Value,
            profile.RLWinsValue.Value,
            false
        );

    /// <summary>
    /// Level, XP and completion counts come from their services because the own profile's
    /// properties hold only what was last loaded. Likes and league figures come from the profile,
    /// where ProfileManager updates them directly.
    /// </summary>
    public static ProfileFullInfo GetYourProfileFullInfo(IFactory factory)
    {
        var profile = factory.Get<IProfileManager>().MyProfile;
        var levels = factory.Get<XpLevel>();
        return new(
            profile,
            levels.CurrentLevel,
            levels.CurXP.Value,
            levels.OpeningPriceXP.Value,
            levels.GetRewardsForNextLevel(),
            factory.Get<QuestsManager>().GetLocationsCompleteCount(),
            factory.Get<IGameSessionDataProvider>().OrdersComplete,
            profile.LikesCollectedCount.Value,
            profile.RLPointsValue.Value,
            profile.RLPointsMaxValue.Value,
            profile.RLWinsValue.Value,
            true
        );
    }
}
