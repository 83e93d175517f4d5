using Orvane.Game.Accounts;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Profile;

/// <summary>The profile change window's working copy of the player's name, avatar and frame, kept until committed.</summary>
[HeldBy("UIPlayerProfileStateHolder")]
public sealed class UIPlayerProfileState : IViewModel, IPlayerAvatar
{
    private readonly PlayerProfile _profile;

    public UIPlayerProfileState(PlayerProfile profile)
    {
        _profile = profile;
        profile.Save(out var stored);
        AvatarProtoId.Value = stored.avatar_id;
        AvatarFrameProtoId.Value = stored.avatar_frame_id;
        Name.Value = stored.name ?? "";
    }

    public Property<uint> AvatarProtoId { get; } = new();
    public Property<uint> AvatarFrameProtoId { get; } = new();
    public Property<string> Name { get; } = new();
    public Property<bool> Changed { get; } = new();

    public void SetAvatar(uint id)
    {
        AvatarProtoId.Value = id;
        Changed.Value = IsChanged();
    }

    public void SetFrame(uint id)
    {
        AvatarFrameProtoId.Value = id;
        Changed.Value = IsChanged();
    }

    public void SetName(string name)
    {
        Name.Value = name;
        Changed.Value = IsChanged();
    }

    public bool IsChanged() =>
        AvatarProtoId.Value != _profile.AvatarProtoId.Value
        || AvatarFrameProtoId.Value != _profile.AvatarFrameProtoId.Value
        || !string.Equals(Name.Value, _profile.Name.Value, StringComparison.Ordinal);

    /// <summary>Writes the copy into the profile, so that every view of the profile changes with it.</summary>
    public void Commit()
    {
        if (IsChanged())
        {
            _profile.Save(out var data);
            data.name = Name.Value;
            data.avatar_id = AvatarProtoId.Value;
            data.avatar_frame_id = AvatarFrameProtoId.Value;
            // The stored form carries no progress figures; the live ones are kept as they are.
            data.level = _profile.Level.Value;
            data.curr_xp = _profile.CurrXP.Value;
            data.max_xp = _profile.MaxXP.Value;
            data.locations_complete_count = _profile.LocationCompleteCount.Value;
            data.orders_complete_count = _profile.OrdersCompleteCount.Value;
            _profile.Load(data);
        }
        Changed.Value = IsChanged();
    }
}
