/*
 * SetState records the wanted end and how much of the fade is already spent, then OnUpdate
 * advances that time each frame and writes the group's alpha until it holds the target.
 */
using Orvane.Engine;

namespace Orvane.Game.Tutorial.Overlay;

/// <summary>The tutorial's dimming: fades its group in or out, resuming from where a reversed fade had got to.</summary>
public sealed class UITutorialBackground : Component
{
    public CanvasGroup? Group;
    public Curve Curve = Curve.Linear();

    /// <summary>Seconds a full fade takes.</summary>
    public float TimeForFullChange = 0.25f;

    private float _targetAlpha;
    private float _time;

    public bool CurrentState { get; private set; }

    protected override void OnStarted() => _time = TimeForFullChange;

    public void SetState(bool state)
    {
        if (CurrentState == state)
            return;
        CurrentState = state;
        _targetAlpha = state ? 1 : 0;
        var alpha = Group?.Alpha ?? 0;
        // With the linear curve, fading out from alpha 0.8 gives 0.25 * 0.2 = 0.05 seconds already
        // spent.
        _time = TimeForFullChange * Curve.Evaluate(state ? alpha : 1 - alpha);
    }

    protected override void OnUpdate()
    {
        if (Group is null || World is not { } world)
            return;
        if (_time > TimeForFullChange)
        {
            Group.Alpha = _targetAlpha;
            return;
        }
        // A duration of zero takes the curve's end as 1, which avoids dividing by zero.
        var c = TimeForFullChange > 0 ? Curve.Evaluate(_time / TimeForFullChange) : 1;
        Group.Alpha = Math.Clamp((1 - _targetAlpha) + (_targetAlpha - (1 - _targetAlpha)) * c, 0, 1);
        _time += world.Time.DeltaTime;
    }
}
