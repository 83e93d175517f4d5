using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Profile;

/// <summary>The picture path an avatar view shows.</summary>
[HeldBy("AvatarPathHolder")]
public sealed class AvatarPath(string path) : IViewModel
{
    public Property<string> Path { get; } = new() { Value = path };
}

/// <summary>The common base of the mediators that answer for avatar and frame lists.</summary>
public interface IPlayerAvatarElementPreviewMediator;

/// <summary>Chooses avatars and tells which one is chosen and which are unlocked.</summary>
public interface IPlayerAvatarPreviewMediator : IPlayerAvatarElementPreviewMediator
{
    void SelectAvatar(uint protoId);

    bool IsAvatarSelected(uint protoId);

    bool IsAvatarUnlocked(uint protoId);
}

/// <summary>Chooses frames and tells which one is chosen and which are unlocked.</summary>
public interface IPlayerAvatarFramePreviewMediator : IPlayerAvatarElementPreviewMediator
{
    void SelectFrame(uint protoId);

    bool IsFrameSelected(uint protoId);

    bool IsFrameUnlocked(uint protoId);
}

/// <summary>One entry of an avatar or frame list, with its selected and locked marks.</summary>
[HeldBy("PlayerAvatarPreviewHolder")]
public sealed class PlayerAvatarPreview : IViewModel, IPlayerAvatar
{
    private readonly IPlayerAvatarPreviewMediator? _avatarMediator;
    private readonly IPlayerAvatarFramePreviewMediator? _frameMediator;

    public PlayerAvatarPreview(
        uint avatarProtoId,
        uint avatarFrameProtoId,
        IPlayerAvatarElementPreviewMediator? mediator
    )
    {
        _avatarMediator = mediator as IPlayerAvatarPreviewMediator;
        _frameMediator = mediator as IPlayerAvatarFramePreviewMediator;
        AvatarProtoId.Value = avatarProtoId;
        AvatarFrameProtoId.Value = avatarFrameProtoId;
        UpdateAvatarState();
        UpdateFrameState();
        Avatar.Value = this;
        Frame.Value = this;
        if (_avatarMediator is not null)
            TryScroll.Value = TryScrollAvatar(AvatarProtoId.Value);
        if (_frameMediator is not null)
            TryScroll.Value = TryScrollFrame(AvatarFrameProtoId.Value);
    }

    /// <summary>Whether the list should bring this avatar into view: it should when it is the current choice.</summary>
    public bool TryScrollAvatar(uint protoId) => Selected.Value;

    /// <summary>Whether the list should bring this frame into view: it should when it is the current choice.</summary>
    public bool TryScrollFrame(uint protoId) => Selected.Value;

    public Property<IPlayerAvatar> Avatar { get; } = new();
    public Property<IPlayerAvatar> Frame { get; } = new();
    public Property<uint> AvatarProtoId { get; } = new();
    public Property<uint> AvatarFrameProtoId { get; } = new();
    public Property<bool> TryScroll { get; } = new();
    public Property<bool> Selected { get; } = new();
    public Property<bool> Unlocked { get; } = new();

    [BindableMethod]
    public void OnSelect()
    {
        _avatarMediator?.SelectAvatar(AvatarProtoId.Value);
        _frameMediator?.SelectFrame(AvatarFrameProtoId.Value);
    }

    public void ChangeState()
    {
        UpdateAvatarState();
        UpdateFrameState();
    }

    // A locked entry is never shown selected.
    public void UpdateAvatarState()
    {
        if (_avatarMediator is null)
            return;
        var unlocked = _avatarMediator.IsAvatarUnlocked(AvatarProtoId.Value);
        Selected.Value = unlocked && _avatarMediator.IsAvatarSelected(AvatarProtoId.Value);
        Unlocked.Value = unlocked;
    }

    public void UpdateFrameState()
    {
        if (_frameMediator is null)
            return;
        var unlocked = _frameMediator.IsFrameUnlocked(AvatarFrameProtoId.Value);
        Selected.Value = unlocked && _frameMediator.IsFrameSelected(AvatarFrameProtoId.Value);
        Unlocked.Value = unlocked;
    }
}

/// <summary>The content of one tab of the profile change window.</summary>
public interface IUIProfileLayoutContent : IViewModel;

/// <summary>One tab of the profile change window: its title and its content.</summary>
[HeldBy("UIProfileLayoutHolder")]
public sealed class UIProfileLayout : IViewModel
{
    public UIProfileLayout(
        Orvane.Schema.ConfUIProfileLayout conf,
        PlayerAvatarProvider playerAvatarProvider,
        IPlayerAvatarElementPreviewMediator? mediator
    )
    {
        Unlock.Value = true;
        TextTitle.Value = conf.localization.title;
        Content.Value = MakeLayoutContent(conf, playerAvatarProvider, mediator)!;
    }

    public Property<string> TextTitle { get; } = new();
    public Property<bool> Unlock { get; } = new();
    public Property<IUIProfileLayoutContent> Content { get; } = new();

    public static IUIProfileLayoutContent? MakeLayoutContent(
        Orvane.Schema.ConfUIProfileLayout? conf,
        PlayerAvatarProvider avatars,
        IPlayerAvatarElementPreviewMediator? mediator
    ) =>
        conf is Orvane.Schema.ConfUIProfileAvatarsLayout avatarsLayout
            ? new UIProfileLayoutAvatarsContent(
                avatarsLayout,
                avatars.GetAllAvailableProtoAvatars(),
                mediator as IPlayerAvatarPreviewMediator
            )
            : null;
}

/// <summary>The avatar tab's list; it passes choices on to the window and moves the marks at once.</summary>
[HeldBy("UIProfileLayoutAvatarsContentHolder")]
public sealed class UIProfileLayoutAvatarsContent : IUIProfileLayoutContent, IPlayerAvatarPreviewMediator
{
    private readonly IPlayerAvatarPreviewMediator? _mediator;

    public UIProfileLayoutAvatarsContent(
        Orvane.Schema.ConfUIProfileAvatarsLayout conf,
        IReadOnlyList<Orvane.Schema.ProtoAvatarItem> protoList,
        IPlayerAvatarPreviewMediator? mediator
    )
    {
        _mediator = mediator;
        foreach (var proto in protoList)
            Avatars.Add(new PlayerAvatarPreview(proto.id, 0, this));
    }

    public ViewModelList<PlayerAvatarPreview> Avatars { get; } = new();

    public void SelectAvatar(uint protoId)
    {
        if (_mediator is null)
            return;
        _mediator.SelectAvatar(protoId);
        foreach (var entry in Avatars)
            entry.ChangeState();
    }

    public bool IsAvatarSelected(uint protoId) => _mediator?.IsAvatarSelected(protoId) ?? false;

    public bool IsAvatarUnlocked(uint protoId) => _mediator?.IsAvatarUnlocked(protoId) ?? false;
}
