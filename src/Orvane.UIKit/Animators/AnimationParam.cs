using System.Numerics;
using Orvane.Engine;

namespace Orvane.UIKit.Animators;

/// <summary>The transform channel one animation parameter writes.</summary>
public enum EnumAnimationParam
{
    x = 0,
    y = 1,
    scaleX = 2,
    scaleY = 3,
    scale = 4,
    rotationZ = 5,
}

/// <summary>How a parameter reads its curve: as the channel's value, or as the easing from a start to an end value.</summary>
public enum EnumAnimationParamMode
{
    CurveAsValue = 0,
    CurveAsEasing = 1,
}

/// <summary>One animated channel: a curve over a duration, after a delay, once or looping.</summary>
public sealed class AnimationParam
{
    public EnumAnimationParamMode Mode;

    /// <summary>The transform to animate; none means the animator's own.</summary>
    public Node? Target;
    public EnumAnimationParam Type;
    public Curve Curve = Curve.Linear();
    public float Duration;
    public float Delay;
    public float Amplitude = 1;
    public float EndValue;

    /// <summary>Where an easing run starts; taken from the channel when the run begins.</summary>
    public Vector3 StartValue;
    public bool Loop;

    /// <summary>How long one run takes; a looping parameter counts as 0, since it never ends by itself.</summary>
    public float TotalDuration() => Loop ? 0 : Delay + Duration;
}
