/*
 * Runs a spawn animation from tweens built in code. StartAnimation lets it through once, and
 * StartTwin launches everything together: the main object's tweens at once, plus one routine for
 * each sub object and each bone chain, which keep their own delays. A sub object's position tweens
 * end at the place it has when its delay is over, while the main object's end at local X and Y 0.
 */
using System.Collections;
using System.Numerics;
using Orvane.Engine;

namespace Orvane.UIKit.Tweens;

/// <summary>A spawn pop-in, once: the main object drops in and grows, sub objects pop in, bone chains swing and settle.</summary>
public sealed class TweenSpawnObj : Component
{
    /// <summary>From which side things come in.</summary>
    public enum MainDirectionEnum
    {
        /// <summary>
        /// The number is used in arithmetic: it is the sideways start offset in local units and the
        /// sign of a bone's swing, so Center gives no sideways move and no swing.
        /// </summary>
        Left = -1,
        Center = 0,
        Right = 1,
    }

    /// <summary>The main object's drop: from one unit to the side and one above, to its local origin.</summary>
    public sealed class MainObjectProperties
    {
        public Node? Pivot;
        public float Duration;
        public MainDirectionEnum Direction;
        public Curve? PositionXEase;
        public Curve? PositionYEase;
        public Curve? ScaleEase;
        public SpriteRenderer? ShadowSprite;
        public Curve? ShadowEase;
    }

    /// <summary>An object that pops into its place after a delay.</summary>
    public sealed class SubObject
    {
        public Node? Pivot;
        public bool ActiveOnStart;
        public float Delay;
        public float Duration;
        public MainDirectionEnum Direction;
        public Curve? PositionXEase;
        public float PositionYStart = 0.2f;
        public Curve? PositionYEase;
        public float ScaleStart = 0.5f;
        public Curve? ScaleEase;
        public SpriteRenderer? ShadowSprite;
        public Curve? ShadowEase;
    }

    /// <summary>A chain of bones, each swinging less than its parent and a little later.</summary>
    public sealed class BoneChainSubObject
    {
        public Node? RootBone;
        /// <summary>
        /// How long each bone waits between swinging out and turning back, not a wait ahead of the
        /// chain.
        /// </summary>
        public float Delay;
        public float Duration;
        public float ChainDelay;
        /// <summary>
        /// Share of the swing lost at each step down: with 0.25 the bones get 1, 0.75, then 0.5625
        /// of ChainRotationStart.
        /// </summary>
        public float ChainAttenuation;
        public MainDirectionEnum Direction;
        public float ChainRotationStart = 20;
        public Curve? RotationZEase;
    }

    /// <summary>
    /// Set by the first StartAnimation that gets through, and blocks later ones; StartTwin does not
    /// look at it.
    /// </summary>
    public bool Idle;
    public MainObjectProperties mainObjectProps = new();
    public List<SubObject> SimpleSubObjectsList = [];
    public List<BoneChainSubObject> BoneChainSubObjectsList = [];

    private Orvane.Engine.Tweens Tweens => (World ?? World.Current)!.Tweens;

    public void StartAnimation()
    {
        if (Idle)
            return;
        StartTwin();
        Idle = true;
    }

    public void StartTwin()
    {
        if (!Node.ActiveInHierarchy)
            return;
        if (mainObjectProps.Pivot is not null)
            MainTwin(mainObjectProps);
        foreach (var sub in SimpleSubObjectsList)
            StartRoutine(SubTwin(sub));
        foreach (var chain in BoneChainSubObjectsList)
            if (chain.RootBone is not null)
                StartRoutine(Chain(chain));
    }

    private void MainTwin(MainObjectProperties main)
    {
        var pivot = main.Pivot!;
        // Each position tween rewrites just its own axis of the current position, so X and Y can
        // run together on different curves. With Left, X goes from -1 to 0 while Y goes from 1 to
        // 0.
        Tweens
            .Float((float)main.Direction, 0, main.Duration, x =>
                pivot.LocalPosition = pivot.LocalPosition with { X = x }
            )
            .SetCurve(main.PositionXEase);
        Tweens
            .Float(1, 0, main.Duration, y => pivot.LocalPosition = pivot.LocalPosition with { Y = y })
            .SetCurve(main.PositionYEase);
        Tweens
            .Float(0.8f, 1, main.Duration, s => pivot.LocalScale = pivot.LocalScale with { X = s, Y = s })
            .SetCurve(main.ScaleEase);
        if (main.ShadowSprite is { } shadow)
            Tweens.Float(0, 1, main.Duration, a => shadow.Color = shadow.Color.WithAlpha(a)).SetCurve(main.ShadowEase);
    }

    private IEnumerator SubTwin(SubObject sub)
    {
        sub.Pivot?.SetActive(sub.ActiveOnStart);
        // Brings the shadow's alpha to 0 through a near-instant tween, so that it stays unseen
        // until the fade-in after the delay.
        if (sub.ShadowSprite is { } hidden)
            Tweens.Float(0, 0, 0.001f, a => hidden.Color = hidden.Color.WithAlpha(a));
        yield return new WaitSeconds(sub.Delay);
        sub.Pivot?.SetActive(true);
        sub.ShadowSprite?.Node.SetActive(true);
        if (sub.Pivot is { } pivot)
        {
            // The resting place is read after the delay, and the tweens end there: resting at X 2
            // with Left, X runs from 1 to 2, and Y starts PositionYStart above its rest.
            var (x0, y0) = (pivot.LocalPosition.X, pivot.LocalPosition.Y);
            Tweens
                .Float(x0 + (float)sub.Direction, x0, sub.Duration, x =>
                    pivot.LocalPosition = pivot.LocalPosition with { X = x }
                )
                .SetCurve(sub.PositionXEase);
            Tweens
                .Float(y0 + sub.PositionYStart, y0, sub.Duration, y =>
                    pivot.LocalPosition = pivot.LocalPosition with { Y = y }
                )
                .SetCurve(sub.PositionYEase);
            Tweens
                .Float(sub.ScaleStart, 1, sub.Duration, s => pivot.LocalScale = pivot.LocalScale with { X = s, Y = s })
                .SetCurve(sub.ScaleEase);
        }
        if (sub.ShadowSprite is { } shadow)
            Tweens.Float(0, 1, sub.Duration, a => shadow.Color = shadow.Color.WithAlpha(a)).SetCurve(sub.ShadowEase);
    }

    private IEnumerator Chain(BoneChainSubObject chain)
    {
        var bone = chain.RootBone;
        var coef = 1f;
        // Walks down first children only, ending at a leaf or a destroyed bone; other children get
        // no swing from this chain.
        while (bone is { IsDestroyed: false })
        {
            StartRoutine(Bone(chain, bone, coef));
            yield return new WaitSeconds(chain.ChainDelay);
            if (bone.ChildCount == 0)
                yield break;
            bone = bone.GetChild(0);
            coef *= 1 - chain.ChainAttenuation;
        }
    }

    private IEnumerator Bone(BoneChainSubObject chain, Node bone, float coef)
    {
        var swing = new Vector3(0, 0, chain.ChainRotationStart * coef * (float)chain.Direction);
        var e = bone.LocalEulerAngles;
        Tweens.Vector(e, e + swing, 0.01f, a => bone.LocalEulerAngles = a).SetCurve(chain.RotationZEase);
        yield return new WaitSeconds(chain.Delay);
        // Subtracting the same swing returns the bone to its first angles, provided the turn out
        // has reached its end by now, which takes a Delay longer than its 0.01. With a start of
        // 20, coef 0.75 and Right, the bone turns 15 degrees out and 15 back.
        var back = bone.LocalEulerAngles;
        Tweens.Vector(back, back - swing, chain.Duration, a => bone.LocalEulerAngles = a).SetCurve(chain.RotationZEase);
    }
}
