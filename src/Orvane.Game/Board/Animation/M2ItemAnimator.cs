using System.Collections;
using System.Numerics;
using Orvane.Engine;

namespace Orvane.Game.Board.Animation;

/// <summary>Marks the animators of board item views.</summary>
public interface IM2ItemAnimator;

/// <summary>
/// Plays animation descriptions, path movements and hints on one item view, frame by frame. Parameters drive the
/// visual child <see cref="Target"/> unless they name their own transform; movements move the view's root.
/// </summary>
public class M2ItemAnimator : Component, IM2ItemAnimator
{
    private const float Epsilon = 0.00001f;

    public Node? _target;

    /// <summary>This view's own animations, used by the board in place of its defaults when set.</summary>
    public M2Animation? _idle;
    public M2Animation? _destroy;
    public M2Animation? SpawnFromGenerator;
    public M2Animation? Merge;
    public M2Animation? Click;

    public Node? Target => _target is { IsDestroyed: false } target ? target : null;

    public virtual M2Animation? Idle
    {
        get => _idle;
        set => _idle = value;
    }

    /// <summary>This view's own disappearance (the name hides the component's own destruction).</summary>
    public new virtual M2Animation? Destroy
    {
        get => _destroy;
        set => _destroy = value;
    }

    [NotCopied]
    private EnumM2ItemAnim _currentAnim;

    /// <summary>The kind of what this view plays now.</summary>
    public EnumM2ItemAnim CurrentAnim
    {
        get => _currentAnim;
        set => _currentAnim = value;
    }

    private float FrameTime => World?.Time.DeltaTime ?? 0;

    /// <summary>Stops every run of this animator, without completions, and puts the visual child back at rest.</summary>
    public void StopAll()
    {
        CurrentAnim = EnumM2ItemAnim.None;
        StopAllRoutines();
        _hint = null;
        if (Target is not { } target)
            return;
        target.LocalPosition = Vector3.Zero;
        target.LocalScale = Vector3.One;
        target.EulerAngles = Vector3.Zero;
        if (target.GetComponentInChildren<SpriteRenderer>(includeInactive: true) is { } sprite)
            sprite.Alpha = 1;
    }

    /// <summary>Plays every parameter at once; the completion follows the longest run, or comes at once.</summary>
    public void Play(M2Animation animation, EnumM2ItemAnim kind, Action<Node?>? completion)
    {
        StopAll();
        CurrentAnim = kind;
        if (!CanRun)
        {
            completion?.Invoke(Node);
            return;
        }
        foreach (var parameter in animation.Items)
            StartRoutine(RunParameter(parameter));
        var total = animation.TotalDuration();
        if (total > 0)
            StartRoutine(CompleteAfter(total, completion));
        else
            completion?.Invoke(Node);
    }

    /// <summary>Moves the root along the cubic path over the four points, in its parent's space.</summary>
    public void Move(
        M2Movement movement,
        EnumM2ItemAnim kind,
        Vector3 from,
        Vector3 fromTangent,
        Vector3 to,
        Vector3 toTangent,
        Action? completion
    )
    {
        CurrentAnim = kind;
        if (!CanRun)
        {
            Node.LocalPosition = to;
            completion?.Invoke();
            return;
        }
        StartRoutine(RunPath(movement, from, fromTangent, to, toTangent, completion));
    }

    /// <summary>Moves the root in world space towards a target that may itself move during the flight.</summary>
    public void Move(M2Movement movement, EnumM2ItemAnim kind, Node? target, Action? completion)
    {
        CurrentAnim = kind;
        if (target is null || target.IsDestroyed)
            return;
        if (!CanRun)
        {
            Node.Position = target.Position with { Z = Node.Position.Z };
            completion?.Invoke();
            return;
        }
        StartRoutine(RunTowards(movement, target, completion));
    }

    /// <summary>The flight time between two points: the base duration plus the planar distance's share.</summary>
    public static float GetMovementDuration(M2Movement movement, Vector3 from, Vector3 to)
    {
        var dx = to.X - from.X;
        var dy = to.Y - from.Y;
        return movement.Duration + MathF.Sqrt(dx * dx + dy * dy) * movement.DurationCoefficient;
    }

    /// <summary>
    /// Leans the visual child towards a point in the board's space, <see cref="M2Hint.Repeat"/> times. The hint comes
    /// back every second or so for as long as the player rests, so it plays from the frame update on state kept here
    /// rather than as a routine of its own each time; its first step runs at once.
    /// </summary>
    public void Hint(M2Hint hint, Vector3 point, float duration, bool isMovable)
    {
        if (Target is not { } target)
            return;
        CurrentAnim = EnumM2ItemAnim.Hint;
        if (!CanRun)
            return;
        var start = target.LocalPosition;
        var towards = point - Node.LocalPosition;
        var length = towards.Length();
        var direction = length <= Epsilon ? Vector3.Zero : towards / length;
        _hint = new HintRun(
            hint,
            target,
            start,
            start + direction * hint.MovementLength,
            hint.Repeat > 0 ? duration / hint.Repeat : duration,
            duration,
            isMovable
        );
        _hintTimer = 0;
        StepHint();
    }

    protected override void OnUpdate()
    {
        if (_hint is not null && _hintFrame != World?.Time.Frame)
            StepHint();
    }

    // A disabled view stops its hint where it is, as it stops its routines.
    protected override void OnDisabled() => _hint = null;

    protected override void OnDestroyed() => StopAll();

    // Routines need a live component; a view built off-screen plays nothing and completes at once.
    private bool CanRun => IsActiveAndEnabled && World is not null;

    private IEnumerator CompleteAfter(float seconds, Action<Node?>? completion)
    {
        yield return new WaitSeconds(seconds);
        completion?.Invoke(Node);
    }

    private IEnumerator RunParameter(M2AnimationParam parameter)
    {
        do
        {
            var waited = false;
            if (parameter.Delay > 0)
            {
                yield return new WaitSeconds(parameter.Delay);
                waited = true;
            }
            var timer = 0f;
            while (timer <= parameter.Duration)
            {
                // A transform that is gone ends the run: a looping one would otherwise spin without a frame.
                if (Driven(parameter) is not { } transform)
                    yield break;
                SetValue(parameter, timer / parameter.Duration, transform);
                timer += FrameTime;
                yield return null;
                waited = true;
            }
            if (Driven(parameter) is not { } last)
                yield break;
            SetValue(parameter, 1, last);
            // A loop of no length still gives each round its own frame.
            if (parameter.Loop && !waited)
                yield return null;
        } while (parameter.Loop);
    }

    private Node? Driven(M2AnimationParam parameter) =>
        parameter.Target is { } own ? (own.IsDestroyed ? null : own) : Target;

    /// <summary>Writes the curve's value at <paramref name="t"/> into the parameter's property; a value that is not a number is skipped.</summary>
    public static void SetValue(M2AnimationParam parameter, float t, Node? transform)
    {
        if (transform is null)
            return;
        var v = parameter.Curve.Evaluate(t) * parameter.Amplitude;
        if (float.IsNaN(v) || float.IsNaN(t))
            return;
        switch (parameter.Type)
        {
            case EnumM2AnimParam.x:
                transform.SetLocalPositionX(v);
                break;
            case EnumM2AnimParam.y:
                transform.SetLocalPositionY(v);
                break;
            case EnumM2AnimParam.scaleX:
                transform.SetScaleX(v);
                break;
            case EnumM2AnimParam.scaleY:
                transform.SetScaleY(v);
                break;
            case EnumM2AnimParam.scale:
                transform.LocalScale = transform.LocalScale with { X = v, Y = v };
                break;
            case EnumM2AnimParam.rotationZ:
                transform.EulerAngles = transform.EulerAngles with { Z = v };
                break;
            case EnumM2AnimParam.alpha:
                SetAlpha(transform, v);
                break;
        }
    }

    private static void SetAlpha(Node transform, float alpha)
    {
        if (transform.GetComponentInChildren<SpriteRenderer>(includeInactive: true) is { } sprite)
            sprite.Alpha = alpha;
        else if (transform.GetComponentInChildren<CanvasGroup>(includeInactive: true) is { } group)
            group.Alpha = alpha;
        else if (transform.GetComponentInChildren<Image>(includeInactive: true) is { } image)
            image.Alpha = alpha;
        else if (transform.GetComponent<Text>() is { } text)
            text.Alpha = alpha;
    }

    private IEnumerator WaitDelay(float delay)
    {
        var waited = 0f;
        while (delay > 0 && waited <= delay)
        {
            waited += FrameTime;
            yield return null;
        }
    }

    private IEnumerator RunPath(
        M2Movement movement,
        Vector3 from,
        Vector3 fromTangent,
        Vector3 to,
        Vector3 toTangent,
        Action? completion
    )
    {
        var root = Node;
        var duration = GetMovementDuration(movement, from, to);
        var path = movement.BuildPath(from, fromTangent, to, toTangent);
        yield return WaitDelay(movement.Delay);
        var timer = 0f;
        while (timer <= duration && !root.IsDestroyed)
        {
            Place(root, ref path, movement, timer / duration);
            timer += FrameTime;
            yield return null;
        }
        if (!root.IsDestroyed)
            Place(root, ref path, movement, 1);
        completion?.Invoke();
    }

    private static void Place(Node root, ref Orvane.Core.BezierCubicPathData path, M2Movement movement, float u)
    {
        // A movement of no duration has only its end.
        if (float.IsNaN(u) || float.IsInfinity(u))
            u = 1;
        root.LocalPosition = path.PointAlongPath(u);
        var s = movement.ScaleCurve.Evaluate(u);
        root.LocalScale = new Vector3(s, s, s);
    }

    private IEnumerator RunTowards(M2Movement movement, Node target, Action? completion)
    {
        var root = Node;
        var start = root.Position;
        var end = target.Position with { Z = start.Z };
        Scale(root, movement.ScaleCurve.Evaluate(0));
        yield return WaitDelay(movement.Delay);
        var duration = GetMovementDuration(movement, start, end);
        var timer = 0f;
        while (timer <= duration && !root.IsDestroyed && !target.IsDestroyed)
        {
            var u = duration > 0 ? timer / duration : 1;
            var e = Math.Clamp(movement.CustomEasingCurve.Evaluate(u), 0, 1);
            var p = target.Position;
            root.Position = new Vector3(start.X + (p.X - start.X) * e, start.Y + (p.Y - start.Y) * e, start.Z);
            Scale(root, movement.ScaleCurve.Evaluate(u));
            timer += FrameTime;
            yield return null;
        }
        if (!root.IsDestroyed && !target.IsDestroyed)
        {
            root.Position = target.Position with { Z = start.Z };
            Scale(root, movement.ScaleCurve.Evaluate(1));
        }
        completion?.Invoke();
    }

    private static void Scale(Node node, float s) => node.LocalScale = new Vector3(s, s, s);

    private readonly record struct HintRun(
        M2Hint Hint,
        Node Target,
        Vector3 Start,
        Vector3 Finish,
        float Part,
        float Duration,
        bool IsMovable
    );

    [NotCopied]
    private HintRun? _hint;

    [NotCopied]
    private float _hintTimer;

    [NotCopied]
    private int _hintFrame = -1;

    // One frame of the hint: each nudge of the repeat leans out along the movement curve and scales along its own.
    private void StepHint()
    {
        var run = _hint!.Value;
        _hintFrame = World?.Time.Frame ?? -1;
        var target = run.Target;
        if (_hintTimer <= run.Duration && !target.IsDestroyed)
        {
            var u = _hintTimer;
            while (run.Part > 0 && run.Part < u)
                u -= run.Part;
            var share = run.Part > 0 ? u / run.Part : 1;
            if (run.IsMovable)
                target.LocalPosition =
                    run.Start + (run.Finish - run.Start) * Math.Clamp(run.Hint.MovementCurve.Evaluate(share), 0, 1);
            Scale(target, run.Hint.ScaleCurve.Evaluate(share));
            _hintTimer += FrameTime;
            return;
        }
        if (!target.IsDestroyed)
        {
            target.LocalPosition = run.Start;
            target.LocalScale = Vector3.One;
        }
        _hint = null;
        CurrentAnim = EnumM2ItemAnim.None;
    }
}

/// <summary>
/// The animator of a wrapped item: its own animations stand in for the shared ones, and it stays closed for
/// <see cref="LifeTime"/> seconds after landing.
/// </summary>
public sealed class M2ItemWrapperAnimatior : M2ItemAnimator
{
    public float LifeTime;
    public M2Animation? _wrapperIdle;
    public M2Animation? _wrapperSpawn;
    public M2Animation? _wrapperDestroy;
    public M2Animation? _wrapperMerge;
    public M2Animation? _wrapperClick;

    protected override void OnCreated()
    {
        Idle = _wrapperIdle ?? Idle;
        SpawnFromGenerator = _wrapperSpawn ?? SpawnFromGenerator;
        Destroy = _wrapperDestroy ?? Destroy;
        Merge = _wrapperMerge ?? Merge;
        Click = _wrapperClick ?? Click;
    }
}
