using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Effects;

namespace Orvane.UIKit.Animators;

/// <summary>
/// The base of procedurally animated UI objects: it plays channel curves and path flights set on the template, each
/// run on a cancellation source the animator owns and cancels on <see cref="StopAll"/> and on destruction.
/// </summary>
public abstract class AnimatorBase : Component
{
    [NotCopied]
    private readonly List<CancellationTokenSource> _cancellationTokens = [];

    [NotCopied]
    private AnimationSettings? _curAnimSettings;

    public CancellationTokenSource CreateCancellationTokenSource()
    {
        var source = new CancellationTokenSource();
        _cancellationTokens.Add(source);
        return source;
    }

    /// <summary>Cancels every run this animator started; each stops at its next wait.</summary>
    public void StopAll()
    {
        var sources = _cancellationTokens.ToArray();
        _cancellationTokens.Clear();
        foreach (var source in sources)
        {
            source.Cancel();
            source.Dispose();
        }
    }

    public bool IsPlaying(AnimationSettings settings) => ReferenceEquals(_curAnimSettings, settings);

    /// <summary>Plays every item of the settings at once; <paramref name="onComplete"/> runs only when none was cancelled.</summary>
    public async Task PlayAnim(
        AnimationSettings animationSettings,
        CancellationTokenSource? cts = null,
        Action? onComplete = null
    )
    {
        cts ??= CreateCancellationTokenSource();
        _curAnimSettings = animationSettings;
        var runs = new List<Task>(animationSettings.Items.Count);
        foreach (var item in animationSettings.Items)
            runs.Add(PlayAnim(item, cts));
        if (runs.Count > 0)
            await Task.WhenAll(runs).SuppressCancellation();
        if (IsCancelled(cts))
            return;
        _curAnimSettings = null;
        onComplete?.Invoke();
    }

    /// <summary>Plays one parameter; a looping one runs until its source is cancelled or its object is gone.</summary>
    public async Task PlayAnim(AnimationParam anim, CancellationTokenSource? cts)
    {
        var token = SafeToken(cts);
        if (anim.Mode != EnumAnimationParamMode.CurveAsValue)
            SetBeginValue(anim);
        do
        {
            if (anim.Delay > 0 && await Wait(anim.Delay, token))
                return;
            var timer = 0f;
            var duration = anim.Duration;
            while (Exists(anim) && timer <= duration)
            {
                ApplyAnimParam(anim, duration == 0 ? 0 : timer / duration);
                timer += FrameStep();
                if (await Frames.Tick(token))
                    return;
            }
            ApplyAnimParam(anim, 1);
        } while (anim.Loop && !IsCancelled(cts) && Exists(anim));
    }

    /// <summary>
    /// Flies the object along the cubic path from <paramref name="from"/> to <paramref name="to"/> (the two tangents
    /// are the inner control points), scaling it by the settings' curve; the trail, when given, follows it.
    /// </summary>
    public async Task AnimMovement(
        MovementSettings movement,
        Vector3 from,
        Vector3 fromTg,
        Vector3 to,
        Vector3 toTg,
        CancellationTokenSource? cts,
        VFX? tail = null
    )
    {
        if (cts is null || IsCancelled(cts))
            cts = CreateCancellationTokenSource();
        var duration = movement.FlightTime(from, to);
        if (duration <= 0)
            return;
        var path = movement.BuildPath(from, fromTg, to, toTg);
        var timer = 0f;
        while (timer <= duration && !IsDestroyed && !Node.IsDestroyed)
        {
            Place(ref path, movement, timer / duration, tail);
            timer += FrameStep();
            if (await Frames.Tick(SafeToken(cts)) || IsCancelled(cts))
                return;
        }
        if (!IsDestroyed && !Node.IsDestroyed)
            Place(ref path, movement, 1, tail);
    }

    /// <summary>Puts the object in the first pose of the settings without animating.</summary>
    public void SetStartState(AnimationSettings settings)
    {
        foreach (var item in settings.Items)
        {
            if (item.Mode != EnumAnimationParamMode.CurveAsValue)
                SetBeginValue(item);
            ApplyAnimParam(item, 0);
        }
    }

    public void ApplyAnimParam(AnimationParam anim, float t)
    {
        if (TargetOf(anim) is not { } target)
            return;
        if (anim.Mode != EnumAnimationParamMode.CurveAsValue)
            ApplyAnimParamCurveAsEasing(anim, target, t);
        else
            ApplyAnimParamCurveAsValue(anim, target, t);
    }

    /// <summary>An easing run starts from where the channel stands now, whatever the template's start value says.</summary>
    public void SetBeginValue(AnimationParam anim)
    {
        if (TargetOf(anim) is not { } target)
            return;
        anim.StartValue = anim.Type switch
        {
            EnumAnimationParam.x or EnumAnimationParam.y => target.LocalPosition,
            EnumAnimationParam.rotationZ => target.EulerAngles,
            _ => target.LocalScale,
        };
    }

    public void ResetPosition()
    {
        if (IsDestroyed || Node.IsDestroyed)
            return;
        Node.LocalPosition = Vector3.Zero;
        Node.LocalScale = Vector3.One;
        Node.LocalEulerAngles = Vector3.Zero;
    }

    protected override void OnDestroyed() => StopAll();

    private static void ApplyAnimParamCurveAsValue(AnimationParam anim, Node target, float t)
    {
        var v = anim.Curve.Evaluate(t) * anim.Amplitude;
        if (float.IsNaN(v))
            v = 0;
        Write(target, anim.Type, v, v);
    }

    private static void ApplyAnimParamCurveAsEasing(AnimationParam anim, Node target, float t)
    {
        var a = Math.Clamp(anim.Curve.Evaluate(t), 0, 1);
        var s = anim.StartValue;
        float Ease(float start) => start + a * (anim.EndValue - start);
        switch (anim.Type)
        {
            case EnumAnimationParam.x or EnumAnimationParam.scaleX:
                Write(target, anim.Type, Ease(s.X), 0);
                break;
            case EnumAnimationParam.y or EnumAnimationParam.scaleY:
                Write(target, anim.Type, Ease(s.Y), 0);
                break;
            case EnumAnimationParam.rotationZ:
                Write(target, anim.Type, Ease(s.Z), 0);
                break;
            default:
                Write(target, anim.Type, Ease(s.X), Ease(s.Y));
                break;
        }
    }

    /// <summary>Writes one channel; <paramref name="second"/> is the y scale of the uniform scale channel.</summary>
    private static void Write(Node target, EnumAnimationParam type, float value, float second)
    {
        switch (type)
        {
            case EnumAnimationParam.x:
                target.SetLocalPositionX(value);
                break;
            case EnumAnimationParam.y:
                target.SetLocalPositionY(value);
                break;
            case EnumAnimationParam.scaleX:
                target.SetScaleX(value);
                break;
            case EnumAnimationParam.scaleY:
                target.SetScaleY(value);
                break;
            case EnumAnimationParam.scale:
                target.LocalScale = target.LocalScale with { X = value, Y = second };
                break;
            case EnumAnimationParam.rotationZ:
                target.EulerAngles = target.EulerAngles with { Z = value };
                break;
        }
    }

    private void Place(ref BezierCubicPathData path, MovementSettings movement, float t, VFX? tail)
    {
        Node.Position = path.PointAlongPath(t);
        var scale = movement.ScaleCurve.Evaluate(t);
        Node.LocalScale = new Vector3(scale, scale, scale);
        if (tail is { IsDestroyed: false })
            tail.Node.Position = Node.Position;
    }

    private Node? TargetOf(AnimationParam anim)
    {
        if (IsDestroyed || Node.IsDestroyed)
            return null;
        var target = anim.Target ?? Node;
        return target.IsDestroyed ? null : target;
    }

    private bool Exists(AnimationParam anim) => TargetOf(anim) is not null;

    private float FrameStep() => World?.Time.DeltaTime ?? 0;

    /// <summary>A wait in scaled time, in whole milliseconds (none at all for 0); true when it was cancelled.</summary>
    protected static Task<bool> Wait(float seconds, CancellationToken token)
    {
        var milliseconds = (int)(seconds * 1000);
        if (milliseconds <= 0)
            return Task.FromResult(token.IsCancellationRequested);
        return Frames.DelayMilliseconds(milliseconds, token).SuppressCancellation();
    }

    private static bool IsCancelled(CancellationTokenSource? cts)
    {
        try
        {
            return cts?.IsCancellationRequested ?? false;
        }
        catch (ObjectDisposedException)
        {
            return true;
        }
    }

    // A source disposed by StopAll still reports its cancellation through a token taken before; after, none is left.
    private static CancellationToken SafeToken(CancellationTokenSource? cts)
    {
        if (cts is null)
            return default;
        try
        {
            return cts.Token;
        }
        catch (ObjectDisposedException)
        {
            return new CancellationToken(true);
        }
    }
}
