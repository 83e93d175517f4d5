/*
 * Animates a node between stored start and end values with a routine that sets its active state,
 * waits out Delay, starts the tweens and waits out Duration. Play hosts that routine on a
 * component for the component's own node; other callers can run StartTwinCoroutine themselves and
 * pass a completion callback. The tweens run side by side on the world's tween service, and the
 * routine only keeps time with them.
 */
using System.Collections;
using System.Numerics;
using Orvane.Engine;

namespace Orvane.UIKit.Tweens;

/// <summary>Start and end values of an object's position, scale, alpha and rotation, each with its easing, played after a delay.</summary>
public class TweenProperties
{
    public bool ActiveOnStart;
    public float Delay;
    public float Duration;
    public float PositionXStart;
    public float PositionXEnd;
    public float PositionYStart;
    public float PositionYEnd;
    public float ScaleXStart = 1;
    public float ScaleXEnd = 1;
    public float ScaleYStart = 1;
    public float ScaleYEnd = 1;
    public float AlphaStart = 1;
    public float AlphaEnd = 1;
    public Vector3 AngleStart;
    public Vector3 AngleEnd;
    public Curve? PositionXEase;
    public Curve? PositionYEase;
    /// <summary>
    /// Shared by the X and Y scale tweens; the Z scale keeps its value.
    /// </summary>
    public Curve? ScaleEase;
    public Curve? AlphaEase;
    public Curve? AngleEase;

    public float TotalDuration() => Delay + Duration;

    /// <summary>Plays on <paramref name="target"/>'s node, as a routine of that component.</summary>
    public void Play(Component target, SpriteRenderer? sprite) =>
        target.StartRoutine(StartTwinCoroutine(target.Node, sprite, null));

    public IEnumerator StartTwinCoroutine(Node target, SpriteRenderer? sprite, Action? complete)
    {
        target.SetActive(ActiveOnStart);
        yield return new WaitSeconds(Delay);
        // The start values reach the node only through the tweens below, so during Delay it keeps
        // its earlier pose.
        var tweens = (target.World ?? World.Current)!.Tweens;
        Start(tweens, PositionXStart, PositionXEnd, PositionXEase, x =>
            target.LocalPosition = target.LocalPosition with { X = x }
        );
        Start(tweens, PositionYStart, PositionYEnd, PositionYEase, y =>
            target.LocalPosition = target.LocalPosition with { Y = y }
        );
        Start(tweens, ScaleXStart, ScaleXEnd, ScaleEase, x => target.LocalScale = target.LocalScale with { X = x });
        Start(tweens, ScaleYStart, ScaleYEnd, ScaleEase, y => target.LocalScale = target.LocalScale with { Y = y });
        if (sprite is not null)
            Start(tweens, AlphaStart, AlphaEnd, AlphaEase, a => sprite.Color = sprite.Color.WithAlpha(a));
        // Runs unconditionally, so angles left unset turn the node to zero rotation.
        tweens.Vector(AngleStart, AngleEnd, Duration, a => target.LocalEulerAngles = a).SetCurve(AngleEase);
        yield return new WaitSeconds(Duration);
        // Timed by the wait above, not by the tweens.
        complete?.Invoke();
    }

    private void Start(Orvane.Engine.Tweens tweens, float from, float to, Curve? ease, Action<float> set) =>
        tweens.Float(from, to, Duration, set).SetCurve(ease);
}
