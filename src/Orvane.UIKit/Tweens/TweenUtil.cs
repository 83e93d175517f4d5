/*
 * Bridges stored easing kinds to functions that take elapsed time and duration in the same unit.
 * GetEaseFunction hands one kind to the blend written here and sends the others through EaseOf to
 * the engine's Easing.Evaluate.
 */
using Orvane.Engine;

namespace Orvane.UIKit.Tweens;

/// <summary>Turns a stored easing kind into an easing function of elapsed time and duration.</summary>
public static class TweenUtil
{
    /// <summary>A new function per call; 0, 1 and unknown kinds are linear.</summary>
    public static Func<float, float, float> GetEaseFunction(TweenFuncType type)
    {
        // Has to be tested first: EaseOf has no entry for this kind and would turn it into a
        // linear ease.
        if (type == TweenFuncType.CustomQuadToLinearBlendEaseOut)
            return CustomQuadToLinearBlendEaseOut;
        var ease = EaseOf(type);
        // A zero duration counts as finished, which avoids dividing by zero; the ratio is not
        // clamped here.
        return (t, d) => Easing.Evaluate(ease, d == 0 ? 1 : t / d);
    }

    /// <summary>Leaves like a quadratic ease-out and arrives at 1 with the slope of a linear motion.</summary>
    public static float CustomQuadToLinearBlendEaseOut(float t, float d)
    {
        var x = d == 0 ? 1 : t / d;
        var q = -x * (x - 2);
        // The weight moves from the quadratic to the straight line as x goes from 0 to 1: at x
        // 0.5, q is 0.75 and the result is 0.75 - 0.5 * 0.25 = 0.625. Past 1 the weight stays 1,
        // so the result is x itself; below 0 it is the quadratic alone.
        return q + Math.Clamp(x, 0, 1) * (x - q);
    }

    private static Ease EaseOf(TweenFuncType type) =>
        type switch
        {
            TweenFuncType.ExpoEaseIn => Ease.InExpo,
            TweenFuncType.ExpoEaseOut => Ease.OutExpo,
            TweenFuncType.QuadraticEaseIn => Ease.InQuad,
            TweenFuncType.QuadraticEaseOut => Ease.OutQuad,
            TweenFuncType.QuadraticEaseInOut => Ease.InOutQuad,
            TweenFuncType.ElasticEaseInOut => Ease.InOutElastic,
            TweenFuncType.CircEaseIn => Ease.InCirc,
            TweenFuncType.BackEaseIn => Ease.InBack,
            TweenFuncType.BackEaseOut => Ease.OutBack,
            TweenFuncType.QuarticEaseOut => Ease.OutQuart,
            TweenFuncType.QuarticEaseIn => Ease.InQuart,
            TweenFuncType.SinusoidalEaseIn => Ease.InSine,
            TweenFuncType.SinusoidalEaseOut => Ease.OutSine,
            TweenFuncType.CubicEaseIn => Ease.InCubic,
            TweenFuncType.CubicEaseOut => Ease.OutCubic,
            TweenFuncType.SinusoidalEaseInOut => Ease.InOutSine,
            TweenFuncType.ExpoEaseInOut => Ease.InOutExpo,
            TweenFuncType.CubicEaseInOut => Ease.InOutCubic,
            TweenFuncType.QuarticEaseInOut => Ease.InOutQuart,
            TweenFuncType.ElasticEaseIn => Ease.InElastic,
            TweenFuncType.ElasticEaseOut => Ease.OutElastic,
            TweenFuncType.CircEaseOut => Ease.OutCirc,
            TweenFuncType.CircEaseInOut => Ease.InOutCirc,
            TweenFuncType.BackEaseInOut => Ease.InOutBack,
            _ => Ease.Linear,
        };
}
