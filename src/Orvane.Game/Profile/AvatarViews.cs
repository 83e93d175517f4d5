using Orvane.Core;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Views;

namespace Orvane.Game.Profile;

/// <summary>Turns a bound avatar or frame id into the picture path of the holder beside it.</summary>
public abstract class PlayerAvatarElement<T> : ValueViewBase<uint>, IInjectionTarget
    where T : ProtoAvatarElement
{
    [Inject]
    private PlayerAvatarProvider? _avatarProvider = null;

    private AvatarPathHolder? _pathHolder;
    private AvatarPath _empty = new("");

    protected override void OnCreated()
    {
        _pathHolder = Node.GetComponent<AvatarPathHolder>();
        _empty = new AvatarPath("");
        base.OnCreated();
    }

    public override void OnValueChanged(uint value) => _pathHolder?.SetViewModel(MakeAvatarPath(value), false);

    public AvatarPath MakeAvatarPath(uint id) =>
        _avatarProvider is not null && _avatarProvider.TryGetAvatarElementPath<T>(id, out var path)
            ? new AvatarPath(path)
            : _empty;
}

/// <summary>The avatar picture of a bound avatar id.</summary>
public sealed class PlayerAvatarView : PlayerAvatarElement<ProtoAvatarItem>;

/// <summary>The frame picture of a bound frame id.</summary>
public sealed class PlayerAvatarFrameView : PlayerAvatarElement<ProtoAvatarFrameItem>;

/// <summary>Hands a bound profile to the profile holder beside it; a profile taken away keeps the last one shown.</summary>
public sealed class PlayerProfileValue : ValueViewBase<PlayerProfile?>
{
    private PlayerProfileHolder? _playerProfileHolder;

    protected override void OnCreated()
    {
        _playerProfileHolder = Node.GetComponent<PlayerProfileHolder>();
        base.OnCreated();
    }

    public override void OnValueChanged(PlayerProfile? value)
    {
        if (value is not null)
            _playerProfileHolder?.SetViewModel(value, false);
    }
}
