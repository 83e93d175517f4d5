/*
 * Drives the window where the player picks an avatar and a nickname, with the two small approval
 * windows it opens. OnStarted builds one UIPlayerProfileState over the player's profile, and the
 * avatar choice, the name mediator and the save button work on that one object. Avatar picks stay
 * there until CommitChange or AcceptAproveChanges commits them. A rename goes out in a
 * ProfileChangeNameContext to the nickname window and comes back as FreeNameChange or
 * PaidNameChange. The approval windows change no profile data themselves; they call back what they
 * were given at opening, then close.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Accounts;
using Orvane.Game.Analytics;
using Orvane.Game.Counters;
using Orvane.Game.Economy;
using Orvane.Game.Saves;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Profile;

/// <summary>Answers the approval asked when the change window closes with changes not saved.</summary>
public interface IProfileAproveChangeMediator
{
    void AcceptAproveChanges();

    void RejectAproveChanges();
}

/// <summary>
/// The profile change window: avatars chosen from its tabs, the nickname change, and a save button. Choices stay in a
/// working copy until saved, or approved when the window closes.
/// </summary>
public class UIProfileChange
    : ModelHolder<UIProfileChange>,
        IViewModel,
        IInjectionTarget,
        IUISelf,
        IProfileChangeNameMediator,
        IPlayerAvatarPreviewMediator,
        IProfileAproveChangeMediator,
        IBackgroundTintCloseHandler
{
    public const string WindowPath = "@windows/profiles/profile_change";
    public const string AproveWindowPath = "@windows/profiles/aprove_change";
    public const string AproveNicknameWindowPath = "@windows/profiles/aprove_nickname";

    [Inject, NotCopied]
    private IFactory _factory = null!;

    [Inject, NotCopied]
    private IConfigs _configs = null!;

    [Inject, NotCopied]
    private ConfUIProfileLocalization _confLocalization = null!;

    [Inject, NotCopied]
    private ConfUIProfileScreen _confScreen = null!;

    [Inject, NotCopied]
    private IProfileManager _profileManager = null!;

    [Inject, NotCopied]
    private PlayerAvatarProvider _playerAvatarProvider = null!;

    [Inject, NotCopied]
    private ConfFakeNicknames _fakeNicknames = null!;

    [Inject, NotCopied]
    private IEconomics _economics = null!;

    [Inject, NotCopied]
    private Analytic _analytic = null!;

    [Inject, NotCopied]
    private ConfChangeNickname _confChangeNickname = null!;

    [Inject, NotCopied]
    private CustomSaveController _saveController = null!;

    public Node? _messageContainer;

    [NotCopied]
    private UIProfileChangeNameMediator? _changeNameMediator;

    [NotCopied]
    private PlayerNicknameService? _nicknameService;

    [NotCopied]
    private UIWindowBase? _self;

    public Property<string> TextTitle { get; } = new();
    public Property<string> TextBtnSave { get; } = new();
    public Property<int> TabIndex { get; } = new();

    [NotCopied]
    private UIPlayerProfileState? _profileState;

    /// <summary>
    /// Works as a set: only unlocked ids are added, so a present key means unlocked and the value
    /// is not read. FillUnlockedAvatars takes a snapshot, so an avatar unlocked later is not seen
    /// until it runs again.
    /// </summary>
    [NotCopied]
    private readonly Dictionary<uint, bool> _avatarUnlockedState = [];

    [NotCopied]
    private PlayerProfile? _currentProfile;

    public UIPlayerProfileState? ProfileState => _profileState;

    public virtual void BindSelf(UIWindowBase self) => _self = self;

    /// <summary>
    /// Order matters: the working copy comes first, since the holders and the name mediator are
    /// given it, and the nickname service must exist before the mediator and the blank-name check
    /// at the end.
    /// </summary>
    protected override void OnStarted()
    {
        TextTitle.Value = _confLocalization.title;
        TextBtnSave.Value = _confLocalization.btn_save;
        TabIndex.Value = 0;
        _currentProfile = _profileManager.MyProfile;
        _profileState = new UIPlayerProfileState(_currentProfile);
        // The default name goes into the working copy alone. IsNicknameBlank asks the nickname
        // service instead, so the nickname window can still open below.
        if (string.IsNullOrEmpty(_currentProfile.Name.Value))
            _profileState.SetName(_fakeNicknames.default_nickname.Str);
        // Filled before the tabs are bound, because each layout is given this object and may ask
        // it IsAvatarUnlocked.
        FillUnlockedAvatars();
        Node.GetComponentsInChildren<UIPlayerProfileStateHolder>(true)
            .FirstOrDefault()
            ?.SetViewModel(_profileState, false);
        Node.GetComponentsInChildren<PlayerAvatarHolder>(true).FirstOrDefault()?.SetViewModel(_profileState, false);
        var tabs = Node.GetComponentsInChildren<UIProfileLayoutHolder>(true);
        // Pairs tabs with layouts by position and stops at the shorter list: with four tabs and
        // three layouts, the fourth tab gets no model.
        for (var i = 0; i < tabs.Count && i < _confScreen.layouts.Count; i++)
            tabs[i].SetViewModel(new UIProfileLayout(_confScreen.layouts[i], _playerAvatarProvider, this), false);
        _nicknameService = new PlayerNicknameService(
            _profileManager,
            _factory.Get<Limits>(),
            _factory.Get<ITimeProvider>()
        );
        _changeNameMediator = new UIProfileChangeNameMediator(
            _profileState,
            _confChangeNickname,
            _economics,
            _analytic,
            _factory,
            _nicknameService
        );
        SetViewModel(this, false);
        if (IsNicknameBlank())
            OnChangeNameClick();
    }

    private void FillUnlockedAvatars()
    {
        _avatarUnlockedState.Clear();
        _avatarUnlockedState[_playerAvatarProvider.GetFallbackAvatarProtoId()] = true;
        foreach (var avatar in _playerAvatarProvider.GetAllAvailableProtoAvatars())
            if (!_avatarUnlockedState.ContainsKey(avatar.id) && _playerAvatarProvider.IsUnlockAvatar(avatar.id))
                _avatarUnlockedState[avatar.id] = true;
    }

    public bool IsNicknameBlank() => _nicknameService?.IsNicknameBlank() ?? true;

    public bool IsFirstChangeName() => _nicknameService?.IsFirstChangeName() ?? true;

    public void OnChangeNameClick()
    {
        // Blank is tested first, so a player with no name gets FirstFreeOpen even if
        // IsFirstChangeName is true as well. The new name comes back through FreeNameChange or
        // PaidNameChange on this object, not through the task.
        var context =
            IsNicknameBlank() ? ProfileChangeNameContext.FirstFreeOpen(this)
            : IsFirstChangeName() ? ProfileChangeNameContext.FirstFreeChange(this)
            : ProfileChangeNameContext.Change(this);
        UIWindowExtensions.ShowChangeNicknameWindowAsync(_factory, context).Forget();
    }

    public virtual bool IsAvatarUnlocked(uint protoId) => _avatarUnlockedState.ContainsKey(protoId);

    public virtual bool IsAvatarSelected(uint protoId)
    {
        // Zero stands for no choice, and the fallback avatar then counts as selected: with
        // fallback 7 and nothing chosen, only protoId 7 gives true.
        var chosen = _profileState?.AvatarProtoId.Value ?? 0;
        return (chosen != 0 ? chosen : _playerAvatarProvider.GetFallbackAvatarProtoId()) == protoId;
    }

    public virtual void SelectAvatar(uint protoId)
    {
        // A locked avatar leaves the current choice alone and shows its popup_lock text, or
        // nothing when the element is not found or the text is empty.
        if (IsAvatarUnlocked(protoId))
        {
            _profileState?.SetAvatar(protoId);
            return;
        }
        if (_configs.Find<ProtoAvatarElement>(protoId) is { popup_lock.Length: > 0 } locked)
            ShowPopup(locked.popup_lock, Vector3.Zero);
    }

    public void OnTabSelected(int index)
    {
        var count = _confScreen.layouts.Count;
        // The tab is clamped, but the popup test uses the raw index: with three layouts, index 3
        // selects tab 2 and shows the coming-soon popup, while -1 selects tab 0 silently. Zero
        // layouts are handled apart because Math.Clamp throws when its maximum, here -1, is below
        // its minimum.
        TabIndex.Value = count == 0 ? 0 : Math.Clamp(index, 0, count - 1);
        if (index >= count)
            ShowPopup(_confLocalization.popup_coming_soon, new Vector3(0, 4, 0));
    }

    public void OnSaveChange() => CommitChange();

    public void OnFailSaveChange() => ShowPopup(_confLocalization.popup_save_fail_avatar, Vector3.Zero);

    /// <summary>Commits the working copy, says so, and saves the game locally at once.</summary>
    public void CommitChange()
    {
        // Commit comes before SaveLocal, so the save is made after the choices have left the
        // working copy.
        _profileState?.Commit();
        ShowPopup(_confLocalization.popup_save_success, Vector3.Zero);
        _saveController.SaveLocal();
    }

    /// <summary>Closes at once with nothing pending; with changes, asks whether to keep them.</summary>
    public void OnCloseInvoke()
    {
        if (_profileState is null || !_profileState.IsChanged())
        {
            _self?.Close();
            return;
        }
        if (_configs.Find<ConfUIWindow>(AproveWindowPath) is not { } conf)
            return;
        UIFromConfWindow<UIProfileChangeAprove>.OpenAsync(_factory, conf, [this]).Forget();
    }

    public virtual bool TryHandleBackgroundTintClose()
    {
        // Takes the same path as OnCloseInvoke, so pending choices are asked about here too.
        OnCloseInvoke();
        return true;
    }

    public virtual void AcceptAproveChanges()
    {
        _profileState?.Commit();
        _self?.Close();
    }

    public virtual void RejectAproveChanges() => _self?.Close();

    /// <summary>The first rename, typed twice already, is approved once more; every other name is kept at once.</summary>
    public virtual void FreeNameChange(string nickname)
    {
        // Sorts the rename by the service's answers: 0 for no name yet or no service, 1 for the
        // first change, 2 for later ones. Only 1 opens the approval window; 0 and 2 go straight to
        // FirstChangeNicknameAprove, despite that method's name.
        var count =
            _nicknameService is null ? 0
            : _nicknameService.IsNicknameBlank() ? 0
            : _nicknameService.IsFirstChangeName() ? 1
            : 2;
        if (count != 1)
        {
            FirstChangeNicknameAprove(nickname);
            return;
        }
        if (_configs.Find<ConfUIWindow>(AproveNicknameWindowPath) is not { } conf)
            return;
        var context = new ProfileAproveNameContext { Nickname = nickname, OnAprove = FirstChangeNicknameAprove };
        UIFromConfWindow<UIProfileChangeNameAprove>.OpenAsync(_factory, conf, [context]).Forget();
    }

    public void FirstChangeNicknameAprove(string nickname)
    {
        // Read before the name is set, since SetName alters the working copy. With nothing pending
        // the rename is committed at once; with an avatar already picked, a commit would take that
        // pick too, so it is left to the save button or the closing question.
        var wasChanged = _profileState?.IsChanged() ?? false;
        _changeNameMediator?.SaveChangeName(nickname);
        if (!wasChanged)
            CommitChange();
    }

    public virtual void PaidNameChange(string nickname)
    {
        // Read before the mediator runs, as in FirstChangeNicknameAprove, so that an avatar pick
        // still pending is not committed along with the rename.
        var wasChanged = _profileState?.IsChanged() ?? false;
        _changeNameMediator?.PaidNameChange(nickname);
        if (!wasChanged)
            CommitChange();
    }

    public void ShowPopup(string text, Vector3 offset) => ProfilePopups.Show(_messageContainer, text, offset);
}

/// <summary>Asks whether the profile changes not yet saved are kept as the change window closes.</summary>
public sealed class UIProfileChangeAprove : ModelHolder<UIProfileChangeAprove>, IViewModel, IInjectionTarget, IUISelf
{
    [Inject, NotCopied]
    private ConfUIProfileAproveChangeLocalization _confLocalization = null!;

    [Inject, NotCopied]
    private IProfileAproveChangeMediator _aproveChangeMediator = null!;

    [NotCopied]
    private UIWindowBase? _self;

    public Property<string> TextTitle { get; } = new();
    public Property<string> TextDescription { get; } = new();
    public Property<string> TextBtnAccept { get; } = new();
    public Property<string> TextBtnReject { get; } = new();

    public void BindSelf(UIWindowBase self) => _self = self;

    protected override void OnStarted()
    {
        TextTitle.Value = _confLocalization.title;
        TextDescription.Value = _confLocalization.description;
        TextBtnAccept.Value = _confLocalization.btn_ok;
        TextBtnReject.Value = _confLocalization.btn_no;
        SetViewModel(this, false);
    }

    public void OnAccept()
    {
        // The mediator commits and closes the change window first, then this window closes itself,
        // so one answer ends both.
        _aproveChangeMediator.AcceptAproveChanges();
        _self?.Close();
    }

    public void OnReject()
    {
        _aproveChangeMediator.RejectAproveChanges();
        _self?.Close();
    }
}

/// <summary>Asks the player to approve the first rename, which only this once is free.</summary>
public sealed class UIProfileChangeNameAprove
    : ModelHolder<UIProfileChangeNameAprove>,
        IViewModel,
        IInjectionTarget,
        IUISelf
{
    [Inject, NotCopied]
    private ConfUIProfileAproveNameLocalization _confLocalization = null!;

    [Inject, NotCopied]
    private ProfileAproveNameContext _aproveNameContext = null!;

    [NotCopied]
    private UIWindowBase? _self;

    public Property<string> TextTitle { get; } = new();
    public Property<string> TextDescription { get; } = new();
    public Property<string> TextNickname { get; } = new();
    public Property<string> TextBtnContinue { get; } = new();

    public void BindSelf(UIWindowBase self) => _self = self;

    protected override void OnStarted()
    {
        TextTitle.Value = _confLocalization.title;
        TextDescription.Value = _confLocalization.description;
        // Taken from the context, because the working copy does not hold the name until it is
        // approved.
        TextNickname.Value = _aproveNameContext.Nickname;
        TextBtnContinue.Value = _confLocalization.btn_continue;
        SetViewModel(this, false);
    }

    public void OnAprove()
    {
        // The context was built with FirstChangeNicknameAprove as its OnAprove, which is where an
        // approved name is kept.
        _aproveNameContext.Aprove();
        _self?.Close();
    }

    public void OnReject()
    {
        _aproveNameContext.Reject();
        _self?.Close();
    }
}
