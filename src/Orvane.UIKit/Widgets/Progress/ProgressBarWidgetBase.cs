using Orvane.Engine;

namespace Orvane.UIKit.Widgets.Progress;

/// <summary>A progress bar as windows and views drive it: a target share, and what the bar shows on its way there.</summary>
public interface IUIProgressBar
{
    float Progress { get; set; }

    float CurrentProgress { get; }

    void PlaceOnBar(Node target, float progress);
}

/// <summary>
/// The common progress bar: it keeps a target between 0 and 1 and eases the shown share towards it over a short
/// transition; it can keep partial values off the ends, so a nearly full bar never reads as full.
/// </summary>
public abstract class ProgressBarWidgetBase : Component, IUIProgressBar
{
    public const float CLAMPED_VALUE_MIN = 0.06f;
    public const float CLAMPED_VALUE_MAX = 0.95f;

    public float CurrentTransitionDuration = 1;
    public bool UsingEasingCurve;
    public Curve EasingCurve = Curve.SmoothStep();
    public bool IsClamped;
    public float _transitionDuration = 0.4f;

    [NotCopied]
    private float _progress = 0.5f;

    [NotCopied]
    private float _currentProgress = -1;

    [NotCopied]
    private float _oldTargetProgress = -1;

    [NotCopied]
    private float _animationStartTime = -1;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1;

    public float Duration
    {
        get => _transitionDuration;
        set => _transitionDuration = value;
    }

    /// <summary>The target; setting it moves the end of a running transition but starts none.</summary>
    public virtual float Progress
    {
        get => _progress;
        set => _progress = IsClamped ? Clamp(value) : value;
    }

    public virtual float CurrentProgress => _currentProgress;

    public abstract void PlaceOnBar(Node target, float progress);

    /// <summary>Shows the target at once.</summary>
    public void UpdateStaticData()
    {
        _currentProgress = _oldTargetProgress = _progress;
        RenderBar(_currentProgress);
    }

    public void TriggerAnimation() => TriggerAnimation(_transitionDuration);

    public void TriggerAnimation(float overrideTransitionSeconds)
    {
        CurrentTransitionDuration = overrideTransitionSeconds;
        DoTriggerAnimation();
    }

    /// <summary>Restarts from the shown share, for as long as the last transition ran.</summary>
    public void DoTriggerAnimation()
    {
        _oldTargetProgress = _currentProgress;
        _animationStartTime = Now;
    }

    public float GetCurrentProgress() => CalculateProgress(Now);

    /// <summary>The share handed to the graphic: eased by the curve when one is used, then fitted into the window.</summary>
    public float GetRemapedProgress(float progress)
    {
        if (UsingEasingCurve)
            progress = EasingCurve.Evaluate(progress);
        var a = Math.Clamp(progress, 0, 1);
        if (a <= MinValue)
            return 0;
        if (a >= MaxValue)
            return 1;
        return MinValue + a * (MaxValue - MinValue);
    }

    /// <summary>A routine that ends, frame by frame, once the running transition is over; at once when none runs.</summary>
    public System.Collections.IEnumerator WaitAnimationFinish()
    {
        if (IsIdle)
            yield break;
        while (Now < _animationStartTime + CurrentTransitionDuration)
            yield return null;
    }

    public Task WaitAnimationFinishAsync() =>
        IsIdle ? Task.CompletedTask : Frames.While(() => Now < _animationStartTime + CurrentTransitionDuration);

    /// <summary>Squeezes partial values away from the ends: (0, 0.5) onto (0.06, 0.5), (0.5, 1) onto (0.5, 0.95).</summary>
    public static float Clamp(float v)
    {
        if (v > 0 && v < 0.5f)
            return CLAMPED_VALUE_MIN + 2 * v * (0.5f - CLAMPED_VALUE_MIN);
        if (v > 0.5f && v < 1)
            return CLAMPED_VALUE_MAX + 2 * (1 - v) * (0.5f - CLAMPED_VALUE_MAX);
        return v;
    }

    protected abstract void RenderBar(float currentProgress);

    protected override void OnLateUpdate()
    {
        var shown = GetCurrentProgress();
        if (MathF.Abs(shown - _currentProgress) <= float.Epsilon)
            return;
        _currentProgress = shown;
        RenderBar(shown);
    }

    // A bar never rendered shows its target from its first frame, as if a transition had just ended.
    protected override void OnCreated() => OnLateUpdate();

    private bool IsIdle => MathF.Abs(_oldTargetProgress - _progress) <= float.Epsilon;

    private float CalculateProgress(float time)
    {
        // A transition of no length is over as soon as it starts.
        if (CurrentTransitionDuration <= 0)
            return _progress;
        var t = MathF.Min(time - _animationStartTime, CurrentTransitionDuration) / CurrentTransitionDuration;
        var e = Math.Clamp(Ease(t), 0, 1);
        return _oldTargetProgress + (_progress - _oldTargetProgress) * e;
    }

    private float Ease(float t) => UsingEasingCurve ? EasingCurve.Evaluate(t) : MathF.Sin(t * MathF.PI / 2);

    private static float Now => (float)(World.Current?.Time.Time ?? 0);
}
