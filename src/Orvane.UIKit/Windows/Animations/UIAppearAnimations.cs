using Orvane.Core;
using Orvane.Engine;
using Orvane.Script;
using Orvane.UIKit.Widgets;

namespace Orvane.UIKit.Windows.Animations;

/// <summary>
/// Opens and closes a window with animation: plays the open playback when the visuals attach and the close playback
/// on close, with their sounds; rolls the tint back as the last close step starts, and holds the window manager's
/// conveyor while a blocking close plays.
/// </summary>
public sealed class UIAppearAnimations : Component
{
    public const string SYNC_EVENT_NAME = "closed";

    public static readonly int StateOpen = Animator.Hash("open");
    public static readonly int StateOpen02 = Animator.Hash("open_02");
    public static readonly int StateClose = Animator.Hash("close");
    public static readonly int StateClose2 = Animator.Hash("close2");
    public static readonly int StateClose02 = Animator.Hash("close_02");
    public static readonly int StateQuestOpen = Animator.Hash("quest_task_open");
    public static readonly int StateQuestClose = Animator.Hash("quest_task_close");
    public static readonly int StateOpenIcon = Animator.Hash("open_icon");
    public static readonly int StateOpenFirst = Animator.Hash("open_first");
    public static readonly int StateOpened = Animator.Hash("opened");
    public static readonly int StateClosed = Animator.Hash("closed");
    public static readonly int StateClosed02 = Animator.Hash("closed_02");
    public static readonly int StateOpenedQuest = Animator.Hash("quest_task_opened");
    public static readonly int StateShake = Animator.Hash("shake");

    /// <summary>The open animation is started by hand, and closing always goes through the close animation.</summary>
    public bool manual;

    public bool CanBlockOtherUIs = true;

    [NotCopied]
    public UIAnimHelper.Playback AnimationOpen = StateOpen;

    [NotCopied]
    public UIAnimHelper.Playback AnimationClose = StateClose;

    [NotCopied]
    private string? _windowName;

    [NotCopied]
    private UISound? _sound;

    [InjectOptional]
    private ISoundProvider? _soundProvider;

    [NotCopied]
    private bool _blockingClose;

    [NotCopied]
    private bool _initialised;

    public UIAnimHelper? Helper { get; set; }

    /// <summary>The object's appear animations, added and set up when missing.</summary>
    public static UIAppearAnimations Setup(Node node)
    {
        var anims = node.GetOrAddComponent<UIAppearAnimations>();
        anims.EnsureInit();
        return anims;
    }

    protected override void OnCreated() => EnsureInit();

    private void EnsureInit()
    {
        if (_initialised)
            return;
        _initialised = true;
        Helper = Node.GetOrAddComponent<UIAnimHelper>();
        Helper.EnsureInit();
        _windowName = Node.GetComponentInParent<UIWindowLifecycle>(includeInactive: true)?.Owner?.ToString();
        Node.GetComponentInParent<IAppearAnimationParamsHolder>(includeInactive: true)?.SetupAnimations(this);
        Node.GetOrAddComponent<AnimationEventListener>().OnEvent += OnAnimationEvent;
        _sound = Node.GetComponent<UISound>();
    }

    public void SetSoundProvider(ISoundProvider? provider) => _soundProvider = provider;

    public void KickOff()
    {
        if (!manual)
            PlayOpenAnim();
    }

    public void PlayOpenAnim()
    {
        if (IsDestroyed || Helper is not { IsDestroyed: false } helper || !helper.HasRequiredStates(AnimationOpen))
            return;
        PlayOpenSound();
        helper.Play(AnimationOpen);
    }

    /// <summary>Closes at once when a close already plays (or there is no helper), else through the close playback.</summary>
    public void HideUI(Action? onAnimStart, Action? onAnimDone)
    {
        if (!manual && (Helper is not { IsDestroyed: false } || Helper.IsPlaying(AnimationClose)))
        {
            onAnimStart?.Invoke();
            onAnimDone?.Invoke();
            RollbackTint();
            return;
        }
        SetupBackgroundTintAnim();
        LeaveInputToTheOthers();
        BlockOtherUIs(true);
        onAnimStart?.Invoke();
        PlayCloseSound();
        Helper!.PlayThenDo(AnimationClose, () =>
        {
            BlockOtherUIs(false);
            onAnimDone?.Invoke();
        });
    }

    public void PlayOpenSound() => PlaySound(_sound?.open);

    public void PlayCloseSound() => PlaySound(_sound?.close);

    public void BlockOtherUIs(bool block)
    {
        var state = block && CanBlockOtherUIs;
        Log.Debug(string.Format("{0} is now blocking UI anims: {1}", _windowName, state));
        _blockingClose = state;
        if (state && !UI.IsNull)
            UI.Instance.ConveyorSchedule(new WaitWhile(IsPlayingBlockingAnim));
    }

    /// <summary>A close that can no longer end (its window was destroyed midway) holds nothing back.</summary>
    public bool IsPlayingBlockingAnim() => _blockingClose && !IsDestroyed;

    public void OnAnimationEvent(string eventName)
    {
        if (eventName == SYNC_EVENT_NAME)
            BlockOtherUIs(false);
    }

    /// <summary>The tint rolls back once, right before the last close step, however often the window closes.</summary>
    public void SetupBackgroundTintAnim()
    {
        var last = AnimationClose.ClipsCount - 1;
        var clip = AnimationClose.ClipAt(last);
        clip.PrepareAction -= RollbackTint;
        clip.PrepareAction += RollbackTint;
        AnimationClose.ReplaceClipAt(last, clip);
    }

    /// <summary>
    /// A closing window takes no input of its own, and holds back no one else's: a tap or a back press made while it
    /// fades is meant for what lies under it, which stays free to take it.
    /// </summary>
    private void LeaveInputToTheOthers()
    {
        for (var i = 0; i < AnimationClose.ClipsCount; i++)
            AnimationClose.ReplaceClipAt(i, AnimationClose.ClipAt(i) with { BlocksUI = false });
    }

    private static void RollbackTint()
    {
        if (!UI.IsNull)
            UI.Instance.RollbackBackgroundTint();
    }

    private void PlaySound(SoundClip? clip)
    {
        if (clip is not null && _soundProvider is not null)
            _soundProvider.PlayOnceAt(clip, default);
    }
}

/// <summary>Tells a window's appear animations which animator, parameter and states open and close it.</summary>
public interface IAppearAnimationParamsHolder
{
    Animator? TargetAnimator { get; }

    void SetupAnimations(UIAppearAnimations animations);
}
