/*
 * Plays sounds for a milestone bar found on the same node. The base class keeps the bound sound
 * name, subscribes to the bar in OnCreated and unsubscribes in Release, leaving the choice of
 * event to its subclasses. One subclass plays once for a chosen event; the other runs a
 * cancellable loop between the fill's true and false signals.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Views;
using Orvane.UIKit.Widgets;
using static Orvane.Game.UIComponents.Milestones.ProgressBarWithMilestones;

namespace Orvane.Game.UIComponents.Milestones;

/// <summary>The sound views of a milestone bar: the bound name of a sound, the bar on the same node and the sound service.</summary>
[Requires(typeof(ProgressBarWithMilestones))]
public abstract class ProgressBarWithMilestonesSoundViewBase : ValueViewBase<string>, IInjectionTarget
{
    [InjectOptional, NotCopied]
    protected ISoundProvider? _soundProvider = null;

    [NotCopied]
    protected ProgressBarWithMilestones? _progressBar;

    [NotCopied]
    protected string _sound = "";

    public bool active = true;

    /// <summary>
    /// Null becomes an empty name, which CanPlay reads as having nothing to play.
    /// </summary>
    public override void OnValueChanged(string value) => _sound = value ?? "";

    public virtual void SetActive(bool value) => active = value;

    protected bool CanPlay => active && _sound.Length > 0 && _soundProvider is not null;

    protected override void OnCreated()
    {
        _progressBar = Node.GetComponent<ProgressBarWithMilestones>();
        if (_progressBar is not null)
            Subscribe(_progressBar);
        base.OnCreated();
    }

    protected override void Release()
    {
        // The bar is null when none was found at creation, and then nothing was subscribed.
        if (_progressBar is not null)
            Unsubscribe(_progressBar);
        base.Release();
    }

    protected abstract void Subscribe(ProgressBarWithMilestones bar);

    protected abstract void Unsubscribe(ProgressBarWithMilestones bar);

    protected void PlayOnce()
    {
        // A name for which the world's assets return no clip is passed over silently.
        if (CanPlay && World?.Assets.Sound(_sound) is { } clip)
            _soundProvider!.PlayOnceAt(clip, Vector3.Zero);
    }
}

/// <summary>Plays its sound when the bar raises the chosen event.</summary>
public sealed class ProgressBarWithMilestonesSoundView : ProgressBarWithMilestonesSoundViewBase
{
    public ProgressBarWithMilestonesEvent _eventType;

    public void OnProgressBarEventHandler(ProgressBarWithMilestonesEvent eventType)
    {
        if (eventType == _eventType)
            PlayOnce();
    }

    protected override void Subscribe(ProgressBarWithMilestones bar) =>
        bar.OnProgressBarEvent += OnProgressBarEventHandler;

    protected override void Unsubscribe(ProgressBarWithMilestones bar) =>
        bar.OnProgressBarEvent -= OnProgressBarEventHandler;
}

/// <summary>Ticks its sound while the bar's fill moves, one tick every <see cref="_duration"/> seconds.</summary>
public sealed class ProgressBarWithMilestonesFillSoundView : ProgressBarWithMilestonesSoundViewBase
{
    public float _duration = 0.03f;

    [NotCopied]
    private bool _isPlaing;

    /// <summary>
    /// The source of the loop now running, or null when there is none; it also serves as that
    /// loop's identity.
    /// </summary>
    [NotCopied]
    private CancellationTokenSource? _playCoroutine;

    public void OnFillBarStateChangedHandler(bool value)
    {
        // The bar sends false on every stop, even with no run going, so a repeated state is
        // dropped here.
        if (!CanPlay || value == _isPlaing)
            return;
        _isPlaing = value;
        if (value)
            StartPlayingSound();
        else
            StopPlayingSound();
    }

    public override void SetActive(bool value)
    {
        base.SetActive(value);
        // Switching off stops the loop but leaves _isPlaing as it was, so switching on again
        // resumes the ticks if it is still set.
        if (value && _isPlaing)
            StartPlayingSound();
        else if (!value)
            StopPlayingSound();
    }

    public void StartPlayingSound()
    {
        // Cancels the earlier loop first, so that two loops never tick over each other.
        _playCoroutine?.Cancel();
        _playCoroutine = new CancellationTokenSource();
        PlaySoundRoutine(_playCoroutine).Forget();
    }

    public void StopPlayingSound()
    {
        if (_playCoroutine is null)
            return;
        _playCoroutine.Cancel();
        _playCoroutine = null;
        // Cancelling only prevents further ticks; the clip already sounding has to be stopped
        // separately.
        if (_soundProvider is not null && _sound.Length > 0 && World?.Assets.Sound(_sound) is { } clip)
            _soundProvider.Stop(clip);
    }

    private async Task PlaySoundRoutine(CancellationTokenSource routine)
    {
        while (!routine.IsCancellationRequested)
        {
            if (!_isPlaing || !active)
            {
                // Clears the field only if it still holds this loop's source, because a newer loop
                // may have put its own there during the wait.
                if (_playCoroutine == routine)
                    _playCoroutine = null;
                return;
            }
            PlayOnce();
            // A cancelled wait returns instead of throwing, and the loop condition then ends the
            // routine. At 0.03 seconds this gives at most about 33 ticks a second.
            await Frames.Delay(_duration, routine.Token).SuppressCancellation();
        }
    }

    protected override void Subscribe(ProgressBarWithMilestones bar) =>
        bar.OnFillBarStateChanged += OnFillBarStateChangedHandler;

    protected override void Unsubscribe(ProgressBarWithMilestones bar)
    {
        // Ends the loop before letting go of the bar, since no false signal can arrive afterwards
        // to do it.
        StopPlayingSound();
        bar.OnFillBarStateChanged -= OnFillBarStateChangedHandler;
    }
}
