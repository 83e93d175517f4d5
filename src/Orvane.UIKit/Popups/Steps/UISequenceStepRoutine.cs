using System.Collections;
using Orvane.Engine;

namespace Orvane.UIKit.Popups.Steps;

/// <summary>A step whose body is an engine routine on an owner component; without an owner it completes at once.</summary>
public abstract class UISequenceStepRoutine(Component? owner) : IUIWaitSequenceStep
{
    private readonly Component? _owner = owner;
    private Routine? _routine;

    protected abstract IEnumerator Playback();

    protected abstract void Cleanup();

    public virtual void StartPlayback(Action? onComplete)
    {
        if (!OwnerExists)
        {
            onComplete?.Invoke();
            return;
        }
        _routine = _owner!.StartRoutine(Run(onComplete));
    }

    public virtual void StopPlayback()
    {
        if (_routine is not null && OwnerExists)
            _owner!.StopRoutine(_routine);
        _routine = null;
        Cleanup();
    }

    /// <summary>A routine that runs the same body on the owner and waits for it, or ends at once without an owner.</summary>
    public IEnumerator StartPlaybackRoutine(Action? onComplete)
    {
        if (!OwnerExists)
            yield break;
        _routine = _owner!.StartRoutine(Run(onComplete));
        while (!_routine.IsDone)
            yield return null;
    }

    private bool OwnerExists => _owner is { IsDestroyed: false };

    private IEnumerator Run(Action? onComplete)
    {
        var body = Playback();
        while (body.MoveNext())
            yield return body.Current;
        onComplete?.Invoke();
    }
}

/// <summary>Runs a given routine on its owner.</summary>
public sealed class UIStepRoutine(Component? owner, IEnumerator routine) : UISequenceStepRoutine(owner)
{
    protected override IEnumerator Playback() => routine;

    protected override void Cleanup() { }
}

/// <summary>Waits a number of seconds of scaled time on its owner.</summary>
public sealed class UIStepWait(Component? owner, float seconds) : UISequenceStepRoutine(owner)
{
    protected override IEnumerator Playback()
    {
        yield return new WaitSeconds(seconds);
    }

    protected override void Cleanup() { }
}

/// <summary>Waits, polling once a frame, until the animator's current state has the given name.</summary>
public sealed class UIStepAnimatorWait(Component? owner, Animator animator, string wait) : UISequenceStepRoutine(owner)
{
    protected override IEnumerator Playback()
    {
        while (animator.CurrentStateName != wait)
            yield return null;
    }

    protected override void Cleanup() { }
}
