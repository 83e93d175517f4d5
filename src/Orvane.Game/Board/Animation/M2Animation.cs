using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Layout;
using Orvane.UIKit.Tweens;

namespace Orvane.Game.Board.Animation;

/// <summary>Which property of a transform an animation parameter drives.</summary>
public enum EnumM2AnimParam
{
    x = 0,
    y = 1,
    scaleX = 2,
    scaleY = 3,
    scale = 4,
    rotationZ = 5,
    alpha = 6,
}

/// <summary>The kind of animation an item view plays at the moment.</summary>
public enum EnumM2ItemAnim
{
    None = 0,
    Spawn = 1,
    Idle = 2,
    Move = 3,
    Click = 4,
    Hint = 5,
    Destroy = 6,
}

/// <summary>One animated parameter: a curve over normalised time, scaled by an amplitude, once or looping.</summary>
public sealed class M2AnimationParam
{
    /// <summary>What to animate; none means the item animator's own visual child.</summary>
    public Node? Target;
    public EnumM2AnimParam Type;
    public Curve Curve = Curve.Linear();
    public float Duration;
    public float Delay;
    public float Amplitude = 1;
    public bool Loop;

    /// <summary>One run, its wait included; a looping parameter counts one run too.</summary>
    public float TotalDuration() => Delay + Duration;
}

/// <summary>A sound an animation plays after a delay.</summary>
public sealed class M2AnimationSound
{
    public float Delay;

    /// <summary>The sound asset's path; empty plays nothing.</summary>
    public string audioClip = "";
}

/// <summary>An animation description: parameter curves, sounds and an effect, as the board's templates set them.</summary>
public class M2Animation
{
    public float _delayBeforeVfx;
    public string _vfx = "";
    public List<M2AnimationParam> _items = [];
    public List<M2AnimationSound> _sounds = [];

    public float DelayBeforeVfx => _delayBeforeVfx;

    public string Vfx => _vfx;

    public IReadOnlyList<M2AnimationParam> Items => _items;

    public IReadOnlyList<M2AnimationSound> Sounds => _sounds;

    /// <summary>The longest parameter's delay and duration; 0 for an animation without parameters.</summary>
    public float TotalDuration()
    {
        var total = 0f;
        foreach (var item in _items)
            total = MathF.Max(total, item.TotalDuration());
        return total;
    }
}

/// <summary>An effect shown for values from <see cref="From"/> to <see cref="To"/>; a negative end has no bound.</summary>
public sealed class M2AnimationVfxInterval
{
    public int From;
    public int To;
    public string Vfx = "";
}

/// <summary>An animation whose effect is chosen by a value, such as the level a merge made.</summary>
public sealed class M2AnimationWithVfxs : M2Animation
{
    public List<M2AnimationVfxInterval> _vfxs = [];

    /// <summary>The effect of the first interval that holds the value; "" when none does.</summary>
    public string GetVfx(int value)
    {
        foreach (var interval in _vfxs)
            if (interval.From <= value && (interval.To < 0 || value <= interval.To))
                return interval.Vfx;
        return "";
    }
}

/// <summary>The speed profile of a path movement: its easing, the scale on the way, its duration and delay.</summary>
public sealed class M2Movement
{
    public BezierPathHolder.EaseMode SpeedMode;
    public TweenFuncType Easing;
    public Curve CustomEasingCurve = Curve.Linear();
    public Curve ScaleCurve = Curve.Linear(0, 0.45f, 1, 1);
    public float Duration;

    /// <summary>Seconds added per unit of planar distance.</summary>
    public float DurationCoefficient;
    public float Delay;

    /// <summary>A cubic path over the four points, eased as this movement says.</summary>
    public BezierCubicPathData BuildPath(Vector3 from, Vector3 fromTangent, Vector3 to, Vector3 toTangent)
    {
        var path = new BezierCubicPathData
        {
            P0Start = from,
            P1StartDirection = fromTangent,
            P2EndDirection = toTangent,
            P3End = to,
        };
        BezierExtensions.ApplyEasing(ref path, CustomEasingCurve, SpeedMode, Easing);
        return path;
    }
}

/// <summary>The nudge two mergeable items give each other as a hint.</summary>
public sealed class M2Hint
{
    public Curve MovementCurve = Curve.SmoothStep();
    public Curve ScaleCurve = Curve.SmoothStep();

    /// <summary>How far the visual child leans towards its partner, in its local units.</summary>
    public float MovementLength = 0.5f;

    /// <summary>Nudges per hint.</summary>
    public int Repeat = 3;
}
