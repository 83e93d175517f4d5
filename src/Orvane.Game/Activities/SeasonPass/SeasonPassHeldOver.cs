using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Activities.SeasonPass;

/// <summary>
/// A pass bought for a season that ended before its time, as when the game server's season takes the place of the
/// one the device ran while offline: the end pays what the season had opened, and what the pass gives (the captain's
/// side, the star boost) is held over here for the next season, which starts with it. A bought pass never ends with
/// the time it was bought for still to come.
/// </summary>
public sealed class SeasonPassHeldOver : IPersistent<DataGame>
{
    public bool HasVip { get; private set; }

    public bool HasTokenBoost { get; private set; }

    public void Hold(bool vip, bool tokenBoost)
    {
        HasVip |= vip;
        HasTokenBoost |= tokenBoost;
    }

    /// <summary>Hands what is held to the season that starts now; nothing is held after.</summary>
    public (bool Vip, bool TokenBoost) Take()
    {
        var held = (HasVip, HasTokenBoost);
        (HasVip, HasTokenBoost) = (false, false);
        return held;
    }

    public void Load(DataGame dataGame) =>
        (HasVip, HasTokenBoost) = (
            dataGame.season_pass_held_over.has_vip,
            dataGame.season_pass_held_over.has_token_boost
        );

    public void Save(DataGame dataGame) =>
        dataGame.season_pass_held_over = dataGame.season_pass_held_over with
        {
            has_vip = HasVip,
            has_token_boost = HasTokenBoost,
        };
}
