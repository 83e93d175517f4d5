/*
 * Holds one player's profile twice over: private fields keep the stored ids, name, avatar and
 * frame, and observable properties feed the views. Load fills both from a DataProfile and SyncAll
 * copies the name, avatar and frame fields to their properties. Save reads those three from the
 * fields but the likes and league figures from the properties, so the two groups must be changed
 * in different ways.
 */
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Profile;

/// <summary>Anything an avatar view can show: an avatar and a frame, by prototype id.</summary>
[HeldBy("PlayerAvatarHolder")]
public interface IPlayerAvatar
{
    Property<uint> AvatarProtoId { get; }

    Property<uint> AvatarFrameProtoId { get; }
}

/// <summary>A player's public profile as observable values: nickname, avatar, frame and progress figures.</summary>
[HeldBy("PlayerProfileHolder")]
public sealed class PlayerProfile : IViewModel, IPlayerAvatar
{
    private ulong _playerId;
    private string _publicId = "";
    /// <summary>
    /// Save and VisualEquals read this field, not the Name property. A value set on the property
    /// alone is not stored and is overwritten by the next SyncAll; the same goes for the avatar and
    /// frame.
    /// </summary>
    private string _name = "";
    private uint _avatarId;
    private uint _avatarFrameId;

    public Property<string> Name { get; } = new();
    public Property<uint> AvatarProtoId { get; } = new();
    public Property<uint> AvatarFrameProtoId { get; } = new();
    public Property<long> Level { get; } = new();
    public Property<long> CurrXP { get; } = new();
    public Property<long> MaxXP { get; } = new();
    public Property<long> LocationCompleteCount { get; } = new();
    public Property<long> OrdersCompleteCount { get; } = new();
    /// <summary>
    /// The property is the only store for this figure, as for the other league figures and the
    /// likes, so adding to it directly is enough for Save to pick it up.
    /// </summary>
    public Property<long> RLPointsValue { get; } = new();
    public Property<long> RLPointsMaxValue { get; } = new();
    public Property<long> RLWinsValue { get; } = new();
    public Property<long> LikesCollectedCount { get; } = new();

    public ulong PlayerId => _playerId;

    public string PublicId => _publicId;

    /// <summary>The stored form; the progress figures are left for the owner to fill in live.</summary>
    public void Save(out DataProfile data) =>
        data = new DataProfile
        {
            player_id = _playerId,
            public_id = _publicId,
            name = _name,
            avatar_id = _avatarId,
            avatar_frame_id = _avatarFrameId,
            likes_collected_count = LikesCollectedCount.Value,
            rl_points_value = RLPointsValue.Value,
            rl_points_max_value = RLPointsMaxValue.Value,
            rl_wins_value = RLWinsValue.Value,
        };

    /// <summary>
    /// Replaces every field and figure; nothing is merged. Save leaves level, XP and the completion
    /// counts unset, so a caller that loads a saved form back must fill those in first to keep
    /// them, as UIPlayerProfileState.Commit does.
    /// </summary>
    public void Load(DataProfile data)
    {
        _playerId = data.player_id;
        _publicId = data.public_id ?? "";
        _name = data.name ?? "";
        _avatarId = data.avatar_id;
        _avatarFrameId = data.avatar_frame_id;
        Level.Value = data.level;
        CurrXP.Value = data.curr_xp;
        MaxXP.Value = data.max_xp;
        LocationCompleteCount.Value = data.locations_complete_count;
        OrdersCompleteCount.Value = data.orders_complete_count;
        LikesCollectedCount.Value = data.likes_collected_count;
        RLPointsValue.Value = data.rl_points_value;
        RLPointsMaxValue.Value = data.rl_points_max_value;
        RLWinsValue.Value = data.rl_wins_value;
        // Runs last, so an observer of the name or avatar finds the ids and figures already
        // replaced.
        SyncAll();
    }

    public void SyncAll()
    {
        Name.Value = _name;
        AvatarProtoId.Value = _avatarId;
        AvatarFrameProtoId.Value = _avatarFrameId;
    }

    /// <summary>
    /// The ids are plain fields, so no property changes here and bound views are not told.
    /// </summary>
    public void SetIds(ulong playerId, string publicId)
    {
        _playerId = playerId;
        _publicId = publicId;
    }

    /// <summary>The same player under the same stored name; windows tell the own profile apart with it.</summary>
    public bool VisualEquals(PlayerProfile? other) =>
        other is not null
        && other._playerId == _playerId
        && string.Equals(other._name, _name, StringComparison.Ordinal);
}
