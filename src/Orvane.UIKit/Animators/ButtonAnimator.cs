using Orvane.Engine;

namespace Orvane.UIKit.Animators;

/// <summary>
/// The feel of a button or counter: an appearance, a press and a release, a hit when something lands on it, and an
/// idle loop that can be switched to a highlighted one. Every play cancels what ran before.
/// </summary>
public sealed class ButtonAnimator : AnimatorBase, IPointerDownHandler, IPointerUpHandler
{
    public AnimationSettings _animSpawn = new();
    public AnimationSettings _animDown = new();
    public AnimationSettings _animUp = new();
    public AnimationSettings _animHit = new();
    public AnimationSettings _animIdle = new();
    public AnimationSettings _animHighlight = new();

    [NotCopied]
    private Button? _button;

    [NotCopied]
    private AnimationSettings? _idle;

    [NotCopied]
    private bool _spawned;

    public void PlaySpawn() => Play(_animSpawn, PlayIdleAnimation);

    public void PlayHit() => Play(_animHit, PlayIdleAnimation);

    /// <summary>Starts the current idle loop unless it is what runs already.</summary>
    public void PlayIdleAnimation()
    {
        var idle = _idle ??= _animIdle;
        if (!IsPlaying(idle))
            Play(idle, null);
    }

    public void PlayHighlight()
    {
        _idle = _animHighlight;
        PlayIdleAnimation();
    }

    public void PlayIdle()
    {
        _idle = _animIdle;
        PlayIdleAnimation();
    }

    // Press and release belong to a button on the same node; a counter without one only spawns, idles and is hit.
    public void OnPointerDown(PointerEvent e)
    {
        if (_button is { IsInteractable: true })
            Play(_animDown, null);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (_button is not null)
            Play(_animUp, PlayIdleAnimation);
    }

    // A view on the same object may have chosen the highlight before this component was created.
    protected override void OnCreated()
    {
        _button = Node.GetComponent<Button>();
        _idle ??= _animIdle;
    }

    protected override void OnUpdate()
    {
        if (_spawned)
            return;
        _spawned = true;
        PlaySpawn();
    }

    private void Play(AnimationSettings settings, Action? then)
    {
        StopAll();
        PlayAnim(settings, CreateCancellationTokenSource(), then).Forget();
    }
}
