/*
 * Drives a pointing hand by writing its node's position each frame and sending triggers to its
 * animator. A Setup overload picks the state, clears what the last gesture left and restarts the
 * clock; OnUpdate then passes the frame time through Step to MoveStep or TapStep. Setup must
 * therefore come before the updates mean anything. A gesture that doesn't loop ends by
 * deactivating the node, so the caller has to activate it again to show another.
 */
using System.Numerics;
using Orvane.Engine;

namespace Orvane.Game.Tutorial.Overlay;

/// <summary>
/// The pointing hand: taps in place (following a focus target that moves) or presses, drags from one point to
/// another, lets go, and with looping slides back to start over.
/// </summary>
public sealed class TutorialHand : Component
{
    public enum State
    {
        MOVE = 0,
        TAP = 1,
    }

    public Curve Move = Curve.SmoothStep();
    public float WaitBeforMove = 0.25f;
    public float WaitBeforRepeat = 0.25f;
    public float TapTime = 1.5f;
    public Animator? Animator;
    public bool ReturnAnimation = true;

    private Vector3 _src;
    private Vector3 _dst;
    private float _moveTime = 0.5f;
    private float _time;
    /// <summary>
    /// Length of one pass, fixed in Setup: waits of 0.25 and 0.25 around a 0.5 move give 1.0, and
    /// 1.5 with the slide back.
    /// </summary>
    private float _allTime;
    private float _allTimeWithReturn;
    private State _state;
    private bool _loop = true;
    private bool _down;
    private TutorialFocusTarget? _focusTarget;
    private Vector3? _size;

    public bool IsPressed => _down;

    protected override void OnCreated() => Animator ??= Node.GetComponent<Animator>();

    /// <summary>Readies the hand's animation while it is hidden, so that pointing with it later allocates nothing.</summary>
    public void Prepare() => (Animator ??= Node.GetComponent<Animator>())?.Prepare();

    public void Setup(Vector2 src, Vector2 dst, float moveTime, bool loop)
    {
        _state = State.MOVE;
        var z = Node.Position.Z;
        _src = new Vector3(src, z);
        _dst = new Vector3(dst, z);
        _moveTime = moveTime;
        _time = 0;
        _loop = loop;
        _allTime = WaitBeforMove + moveTime + WaitBeforRepeat;
        _allTimeWithReturn = _allTime + moveTime;
        // Must come before Step(0), which presses at once: resetting later would clear the "down"
        // trigger just set.
        ResetAnimator();
        _down = false;
        SetLoop(loop);
        _focusTarget = null;
        Node.LocalRotation = Quaternion.Identity;
        Scale(1);
        Step(0);
    }

    public void Setup(Vector2 point, bool loop)
    {
        _state = State.TAP;
        _loop = loop;
        _time = 0;
        ResetAnimator();
        Trigger("tap");
        SetLoop(loop);
        Node.Position = new Vector3(point, 0);
        _focusTarget = null;
        Node.LocalRotation = Quaternion.Identity;
        Scale(1);
    }

    public void Setup(TutorialFocusTarget? focusTarget, bool loop)
    {
        if (focusTarget?.ArrowTarget is null)
            return;
        var at = focusTarget.GetArrowPosition();
        Setup(new Vector2(at.X, at.Y), loop);
        // Set only after the point overload has run, since that clears the target, the rotation
        // and the scale.
        _focusTarget = focusTarget;
        // The hand hangs below its fingertip; a target's angle turns it about the fingertip, so that it can point
        // from above or beside onto what stands below it.
        Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, focusTarget.ArrowAngle * MathF.PI / 180);
        Scale(focusTarget.HandScale > 0 ? focusTarget.HandScale : 1);
    }

    // The overlay gives the hand its size once; a target may ask for a share of it.
    private void Scale(float share)
    {
        // The first size seen is kept as the base, so shares don't compound: a base of 2 with
        // share 0.5 gives 1 however often it is asked.
        _size ??= Node.LocalScale;
        var wanted = _size.Value * new Vector3(share, share, 1);
        if (Node.LocalScale != wanted)
            Node.LocalScale = wanted;
    }

    protected override void OnUpdate()
    {
        if (World is { } world)
            Step(world.Time.DeltaTime);
    }

    private void Step(float delta)
    {
        if (_state == State.MOVE)
            MoveStep(delta);
        else
            TapStep(delta);
    }

    private void MoveStep(float delta)
    {
        // The pose is drawn from the time before this step, so Step(0) places the hand exactly at
        // the source.
        var t = _time;
        _time += delta;
        var cycle = ReturnAnimation && _loop ? _allTimeWithReturn : _allTime;
        if (_time > cycle)
        {
            if (!_loop)
            {
                Node.SetActive(false);
                return;
            }
            // Carries the surplus into the next pass: 1.55 in a cycle of 1.5 goes on from 0.05.
            _time -= cycle;
        }
        var w = WaitBeforMove;
        var m = _moveTime;
        if (t <= w)
        {
            Node.Position = _src;
            Press(true);
        }
        else if (t > w + m && t <= _allTime)
        {
            Node.Position = _dst;
            Press(false);
        }
        else if (ReturnAnimation && _loop && t > _allTime && t <= _allTimeWithReturn)
            Node.Position = _dst + (_src - _dst) * Along(t - _allTime, m);
        else
            Node.Position = _src + (_dst - _src) * Along(t - w, m);
    }

    private void TapStep(float delta)
    {
        if (_state != State.TAP)
            return;
        // Once the target or its arrow point is destroyed, the hand stays at the last place it
        // followed to.
        if (_focusTarget is { IsDestroyed: false, ArrowTarget: { IsDestroyed: false } } focus)
        {
            var at = focus.GetArrowPosition();
            Node.Position = new Vector3(at.X, at.Y, Node.Position.Z);
        }
        _time += delta;
        if (!_loop && _time > TapTime)
            Node.SetActive(false);
    }

    /// <summary>
    /// A zero move time counts as finished instead of dividing by zero, and the clamp keeps a curve
    /// that overshoots between the two end points.
    /// </summary>
    private float Along(float t, float m) => Math.Clamp(Move.Evaluate(m > 0 ? t / m : 1), 0, 1);

    private void Press(bool down)
    {
        // MoveStep asks for the same state on many frames; the trigger goes out only when it
        // changes.
        if (_down == down)
            return;
        _down = down;
        Trigger(down ? "down" : "up");
    }

    private void ResetAnimator()
    {
        if (Animator is null)
            return;
        // Drops triggers still pending from the previous gesture, so they can't fire into the new
        // one.
        Animator.ResetTrigger("reset");
        Animator.SetTrigger("reset");
        Animator.ResetTrigger("tap");
        Animator.ResetTrigger("up");
        Animator.ResetTrigger("down");
    }

    private void Trigger(string name) => Animator?.SetTrigger(name);

    private void SetLoop(bool loop) => Animator?.SetBool("loop", loop);
}
