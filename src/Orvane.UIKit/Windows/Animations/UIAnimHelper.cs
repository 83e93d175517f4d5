/*
 * Turns a playback into queued tasks: for each clip its prepare action and then its own task, and
 * at the end the caller's action and the removal of the playback's name. Each update ticks the
 * queue and, while input is blocked, adds to the block time that the timeout compares. Starting a
 * playback stops the current one first, provided the states it needs exist. The waiting tasks
 * judge progress by the animator's current state or by a named animation event.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Script;

namespace Orvane.UIKit.Windows.Animations;

/// <summary>
/// Plays described animations on an animator as a sequential task list ticked every frame, blocks UI input while a
/// blocking clip waits (at most <see cref="INPUT_BLOCK_TIMEOUT_SEC"/> at a time) and tells whether anything plays.
/// </summary>
public sealed partial class UIAnimHelper : Component
{
    public float INPUT_BLOCK_TIMEOUT_SEC = 2f;
    public bool block_input = true;

    [NotCopied]
    private ScriptTasks _tasks = new(sequentialExecution: true);

    /// <summary>
    /// Name hashes of playbacks, added when one is scheduled and removed by its last task.
    /// </summary>
    [NotCopied]
    private readonly HashSet<int> _runningNamed = [];

    [NotCopied]
    private bool _inputBlocked;

    /// <summary>
    /// Seconds of the current input block; it grows only while _inputBlocked is set and returns to
    /// 0 when input is given back.
    /// </summary>
    [NotCopied]
    private float _blockTime;

    [NotCopied]
    private bool _initialised;

    public Animator? Animator { get; private set; }

    protected override void OnCreated() => EnsureInit();

    /// <summary>Looks up the animator and resets open triggers once; safe to call before the engine creates the component.</summary>
    public void EnsureInit()
    {
        // A second run would replace the task list and lose what is queued, and both creation and
        // PlayThenDo come through here.
        if (_initialised)
            return;
        _initialised = true;
        _tasks = new ScriptTasks(sequentialExecution: true);
        Animator = Node.GetComponent<Animator>();
        ResetOpenTriggersEverywhere();
    }

    protected override void OnUpdate()
    {
        _tasks.Tick();
        if (_inputBlocked && World is { } world)
            _blockTime += world.Time.DeltaTime;
    }

    protected override void OnDestroyed() => _tasks.Stop();

    public void Play(Playback playback)
    {
        // Being busy only earns a warning; the new playback still replaces the running one.
        if (_tasks.IsBusy)
            Log.Warn(string.Format("Trying to play animations on {0} but animator is busy. ", Node.Name));
        PlayThenDo(playback, null);
    }

    /// <summary>Stops what plays and starts the playback, its first step at once; without its states only the action runs.</summary>
    public void PlayThenDo(Playback playback, Action? action)
    {
        EnsureInit();
        if (!HasRequiredStates(playback))
        {
            // The action still runs, so a caller that continues from it is not left hanging;
            // whatever plays now is not stopped.
            action?.Invoke();
            return;
        }
        _tasks.Stop();
        SchedulePlayback(playback, action);
        _tasks.Tick();
    }

    public bool IsBusy() => _tasks.IsBusy;

    public bool IsPlayingAnything() => _tasks.IsBusy;

    public bool IsPlaying(Playback playback)
    {
        if (playback.NameHash != 0)
            return _runningNamed.Contains(playback.NameHash);
        // An anonymous playback counts as playing if any of its clips is in progress by the
        // animator's state, whoever started that state.
        for (var i = 0; i < playback.ClipsCount; i++)
            if (IsDoneClip(playback.ClipAt(i)))
                return true;
        return false;
    }

    public void Stop() => _tasks.Stop();

    public void ResetOpenTriggersEverywhere()
    {
        using var animators = Node.GetComponentsRecursive<Animator>();
        foreach (var animator in animators)
            animator.ResetTriggerIfAny(AnimHash.open);
    }

    public bool HasRequiredStates(Playback playback)
    {
        if (IsDestroyed)
            return false;
        for (var i = 0; i < playback.ClipsCount; i++)
        {
            var clip = playback.ClipAt(i);
            // A clip with state 0, such as one that only runs a routine or sets a bool, needs no
            // state and passes.
            if (clip.StateHash != 0 && (GetAnimator(clip) is not { } animator || !animator.HasState(clip.StateHash)))
                return false;
        }
        return true;
    }

    public Animator? GetAnimator(Clip clip) => clip.ChildAnimator ?? Animator;

    private void SchedulePlayback(Playback playback, Action? action)
    {
        var name = playback.NameHash;
        if (name != 0)
            _runningNamed.Add(name);
        for (var i = 0; i < playback.ClipsCount; i++)
        {
            var clip = playback.ClipAt(i);
            if (clip.PrepareAction is { } prepare)
                _tasks.Add(new ExecOnce(prepare));
            _tasks.Add(ClipToTask(clip));
        }
        // The action comes before the name is removed, so inside it IsPlaying still reports a
        // named playback as running.
        _tasks.Add(new ExecOnce(action ?? (() => { })));
        _tasks.Add(
            new ExecOnce(() =>
            {
                if (name != 0)
                    _runningNamed.Remove(name);
            })
        );
    }

    private ScriptTask ClipToTask(Clip clip)
    {
        // Explicit tasks and routines bring their own ending, so BlocksUI, FireAndForget and the
        // state fields have no effect on them.
        if (clip.ExplicitScriptTask.IsValid())
            return clip.ExplicitScriptTask;
        if (clip.Routine is { } routine)
            return MakePlaybackRoutineNode(routine);
        var play = NodeFactory.Seq(new yield(), MakePlaybackNode(clip));
        // Fire-and-forget drops the waiting branch, so the next clip can start as soon as the play
        // step is done.
        return clip.FireAndForget ? NodeFactory.ParalAll(play) : NodeFactory.ParalAll(play, MakeWaitingNode(clip));
    }

    /// <summary>A leaf that runs the clip's routine on this component and succeeds when the routine ends.</summary>
    private PerformRoutineTask MakePlaybackRoutineNode(System.Collections.IEnumerator routine) =>
        new(() => StartRoutine(routine).Completion);

    private ExecOnce MakePlaybackNode(Clip clip) =>
        new(() =>
        {
            if (GetAnimator(clip) is not { } animator)
                return;
            if (clip.BoolParamHash != 0)
                animator.SetBool(clip.BoolParamHash, clip.BoolParamValue);
            else
                animator.Play(clip.StateHash);
        });

    private IBehaviorTreeNode MakeWaitingNode(Clip clip) =>
        clip.BlocksUI ? MakeWaitingNodeBlocking(clip) : MakeWaitingNodeSimple(clip);

    private IBehaviorTreeNode MakeWaitingNodeSimple(Clip clip)
    {
        var seq = new SequentialNode();
        // Playing and waiting run side by side, so the state may not be entered yet. Without this
        // first wait, the WaitWhile below would see the clip as over at once.
        if (clip.StateHash != 0)
            seq.AddChild(new Orvane.Script.WaitUntil(() => IsDoneClip(clip)));
        if (string.IsNullOrEmpty(clip.EndsWithEvent))
            seq.AddChild(new WaitWhile(() => IsDoneClip(clip)));
        else
            seq.AddChild(new WaitAnimEvent(GetAnimator(clip), clip.EndsWithEvent));
        return seq;
    }

    private IBehaviorTreeNode MakeWaitingNodeBlocking(Clip clip)
    {
        var block = new SequentialNode();
        if (block_input)
            block.AddChild(new Guard(DisableInput, ReenableInput));
        // Block time grows only after DisableInput has run, so with block_input off this step does
        // not start the clock.
        block.AddChild(new Orvane.Script.WaitUntil(InputBlockTimedOut));
        block.AddChild(new ExecOnce(() => Log.Debug(string.Format("Input block timed out for {0}", Node.Name))));
        // The timeout ends only the block, and the suspend then holds this branch open, so the
        // clip's own wait decides when the step ends. With a limit of 2 and a state lasting 3
        // seconds, input returns just after 2 and the next clip starts after 3.
        return NodeFactory.Paral(MakeWaitingNodeSimple(clip), NodeFactory.Seq(block, new suspend()));
    }

    /// <summary>True while the clip is still in progress: not yet at its until-state, or still in its state.</summary>
    private bool IsDoneClip(Clip clip)
    {
        if (GetAnimator(clip) is not { } animator)
            return false;
        // The until-state takes precedence: with it set, every other current state counts as in
        // progress, even one the clip never named.
        return clip.UntilStateHash != 0
            ? animator.CurrentStateHash != clip.UntilStateHash
            : animator.CurrentStateHash == clip.StateHash;
    }

    private bool InputBlockTimedOut() => _blockTime > INPUT_BLOCK_TIMEOUT_SEC;

    private void DisableInput()
    {
        if (!UI.IsNull)
        {
            UI.Instance.TraceInfo("Info: DisableInput " + Node.GetFullPath());
            UI.Instance.EnableInput(false, nameof(DisableInput), "UIAnimHelper.cs");
        }
        // Set even when there is no UI, so the timeout runs the same way.
        _inputBlocked = true;
    }

    private void ReenableInput()
    {
        if (!UI.IsNull)
        {
            UI.Instance.TraceInfo("Info: EnableInput " + Node.GetFullPath());
            UI.Instance.EnableInput(true, nameof(ReenableInput), "UIAnimHelper.cs");
        }
        _inputBlocked = false;
        // Each blocking clip gets the full timeout; a leftover time would cut the next block
        // short.
        _blockTime = 0;
    }
}
