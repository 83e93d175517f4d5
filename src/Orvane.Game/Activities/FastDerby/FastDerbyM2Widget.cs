/*
 * Binds a running derby to a board widget and keeps its bar and visibility in step with it.
 * Injection calls SetViewModel, which subscribes to the derby's progress and end values, then
 * shows or hides the widget by CanShowM2Icon. Progress changes play the effect and animate the bar
 * a frame later; an end change can start the hiding scenario and then Hide. Hide and destruction
 * both drop the subscriptions through Unsubscribe.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.UIComponents;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Widgets;
using Orvane.UIKit.Widgets.Progress;

namespace Orvane.Game.Activities.FastDerby;

/// <summary>
/// The derby's widget on the board: its bar moves when the race does, and it hides once the derby has nothing more
/// to show. The board's fixed place hands it the running derby; without one it stays hidden.
/// </summary>
public sealed class FastDerbyM2Widget : ModelHolder<ActivityFastDerby>, IInjectionTarget
{
    public UIAnchorProgressBar? _progressBar;
    public TweenScenarioPlayer? _tweenScenario;
    public string _hideScenario = "";
    public Node? _pivot;

    /// <summary>The effect played over the widget each time the race moves on.</summary>
    public VfxWidget? _vfxWidget;

    [InjectOptional, NotCopied]
    private ActivityFastDerby? _part = null;

    [InjectOptional, NotCopied]
    private VfxManager? _vfxManager = null;

    /// <summary>
    /// The derby whose events are hooked now, or null; handlers read it rather than _part, so after
    /// Hide they find nothing to act on.
    /// </summary>
    private ActivityFastDerby? _subscribed;

    public void BeforeInjection() { }

    public void FinishInjection()
    {
        if (_part is null)
            return;
        // Must come before Show, which reads the bar's value from _subscribed.
        SetViewModel(_part, false);
        if (_part.CanShowM2Icon())
            Show();
        else
            Hide();
    }

    protected override void OnStarted()
    {
        if (_part is null)
            Hide();
    }

    public override void SetViewModel(IViewModel? viewModel, bool forceUpdate)
    {
        // Releases the previous derby first, so binding again never leaves a handler attached
        // twice.
        Unsubscribe();
        base.SetViewModel(viewModel, forceUpdate);
        if (viewModel is not ActivityFastDerby part)
            return;
        _subscribed = part;
        part.CurrentProgress.OnValueChanged += OnChangeProgress;
        part.IsEndEvent.OnValueChanged += OnChangeStateEvent;
        UIExtensions.SetCompetedTimerText(Node, part.CompletedEventTimerText.Value);
    }

    public void Show()
    {
        if (_progressBar is not null)
        {
            _progressBar.Progress = _subscribed?.Progress.Value ?? 0;
            _progressBar.UpdateStaticData();
        }
        (_pivot ?? Node).SetActive(true);
    }

    public void Hide()
    {
        // Show does not subscribe again, so a hidden widget needs SetViewModel before it can
        // follow the derby.
        Unsubscribe();
        (_pivot ?? Node).SetActive(false);
    }

    protected override void OnDestroyed()
    {
        Unsubscribe();
        base.OnDestroyed();
    }

    private void OnChangeProgress() => AnimChangeProgress(Node.DestroyToken).Forget();

    private async Task AnimChangeProgress(CancellationToken token)
    {
        if (IsDestroyed || token.IsCancellationRequested)
            return;
        if (_vfxManager is not null && _vfxWidget is { IsDestroyed: false } vfx)
            _vfxManager.Play(vfx);
        if (await Frames.Next(token).SuppressCancellation())
            return;
        // _subscribed is read after the wait because Hide may have cleared it meanwhile. Of two
        // changes in one frame, the second finds the bar already equal and starts no animation.
        if (_progressBar is not null && _subscribed is { } part && part.Progress.Value != _progressBar.Progress)
        {
            _progressBar.Progress = part.Progress.Value;
            _progressBar.TriggerAnimation();
        }
    }

    private void OnChangeStateEvent()
    {
        if (IsDestroyed || _subscribed is not { } part || part.CanShowM2Icon() || !(_pivot ?? Node).ActiveSelf)
            return;
        // Without a player, or when the named scenario is not playing, the widget hides at once.
        if (_tweenScenario?.PlayScenarioByName(_hideScenario) is { IsPlaying: true } scenario)
            WaitAndHide(TweenScenarioPlayer.GetScenarioDuration(scenario)).Forget();
        else
            Hide();
    }

    private async Task WaitAndHide(float seconds)
    {
        // A wait cancelled by the node's destruction skips Hide.
        if (!await Frames.Delay(seconds, Node.DestroyToken).SuppressCancellation())
            Hide();
    }

    private void Unsubscribe()
    {
        if (_subscribed is null)
            return;
        _subscribed.CurrentProgress.OnValueChanged -= OnChangeProgress;
        _subscribed.IsEndEvent.OnValueChanged -= OnChangeStateEvent;
        _subscribed = null;
    }
}
