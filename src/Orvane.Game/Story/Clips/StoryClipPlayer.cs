/*
 * Runs the nodes of one attached clip, either over time or in a single jump. Play loads a copy,
 * attaches it to the location root and calls Tick once a frame until the clip ends, while the
 * Apply methods attach, replay the ancestors, rewind to a frame and detach at once. Tick uses the
 * normal pass and Rewind the catch-up pass, both sharing each timeline's LastIndexForPlay. Most
 * methods do nothing without an attached clip, so attaching comes first.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Schema;

namespace Orvane.Game.Story.Clips;

/// <summary>
/// Plays a story clip on the location frame by frame in game time, or brings the location to the state in which a
/// clip begins: its ancestors' end states, then its own first frame.
/// </summary>
public sealed class StoryClipPlayer
{
    private StoryClip? _clip;
    private bool _autoRepeat;
    private float _currentFrame;
    private float _accumulatedTime;
    private float _speed = 1;

    public float CurrentFrame => _currentFrame;

    public bool IsLoop { get; private set; }

    public int LoopStart { get; private set; }

    public int LoopFinish { get; private set; }

    public bool IsPlaying { get; private set; }

    public StoryClip? Clip => _clip;

    /// <summary>
    /// Starts from the clip's own first frame without replaying its ancestors; Apply is what brings
    /// their end states in. Loop and repeat are cleared here, so a caller who wants them sets them
    /// after this call has begun.
    /// </summary>
    public async Task Play(ProtoCutsceneStoryClip protoStoryClip, Node? root, CancellationToken token)
    {
        if (Load(protoStoryClip) is not { } clip || token.IsCancellationRequested)
            return;
        Attach(clip, root);
        IsLoop = false;
        _autoRepeat = false;
        IsPlaying = true;
        Rewind(0);
        while (Tick(World.Current?.Time.DeltaTime ?? 0))
        {
            // The wait gets no token, so a cancel is noticed by the check below and ends the
            // method quietly, with the location left at the frame reached.
            await Frames.Next(CancellationToken.None);
            if (token.IsCancellationRequested)
                return;
        }
        ResetClip();
    }

    public Task<bool> Apply(ProtoCutsceneStoryClip protoStoryClip, Node? root, bool onlyParent, CancellationToken token)
    {
        if (Load(protoStoryClip) is not { } clip || token.IsCancellationRequested)
            return Task.FromResult(false);
        // Must come before ApplyParentState, which finds the ancestors through the attached clip.
        Attach(clip, root);
        ApplyParentState(root);
        if (!onlyParent)
            Rewind(0);
        ResetClip();
        return Task.FromResult(true);
    }

    /// <summary>Brings the location to the clip's end state, its ancestors' first.</summary>
    public Task<bool> ApplyEnd(ProtoCutsceneStoryClip protoStoryClip, Node? root, CancellationToken token)
    {
        if (Load(protoStoryClip) is not { } clip || token.IsCancellationRequested)
            return Task.FromResult(false);
        Attach(clip, root);
        ApplyParentState(root);
        // Attach has just recomputed Length from the nodes' finishes when there is a root.
        Rewind(clip.Length);
        ResetClip();
        return Task.FromResult(true);
    }

    /// <summary>Brings the location to one frame of the clip, its ancestors' end states first, and leaves it there.</summary>
    public Task<bool> ApplyAt(ProtoCutsceneStoryClip protoStoryClip, Node? root, float frame, CancellationToken token)
    {
        if (Load(protoStoryClip) is not { } clip || token.IsCancellationRequested)
            return Task.FromResult(false);
        Attach(clip, root);
        ApplyParentState(root);
        // A negative frame is ignored by Rewind, which leaves the location at the ancestors' end
        // state.
        Rewind(frame);
        ResetClip();
        return Task.FromResult(true);
    }

    /// <summary>
    /// Advances the clip and returns whether it goes on. Seconds are accumulated and divided by the
    /// frame time: at 30 FPS and speed 1, 0.1 s moves it 3 frames, and fractions are kept.
    /// </summary>
    public bool Tick(float deltaTime)
    {
        if (!IsPlaying || _clip is not { } clip)
            return false;
        _accumulatedTime += _speed * deltaTime;
        SetFrame(_accumulatedTime / clip.FRAME);
        TickTimelines(clip, _currentFrame);
        // Checked before the clip's end, so a loop finishing on the last frame still loops. An
        // empty or reversed range, such as 30 to 30, never does.
        if (IsLoop && LoopStart < LoopFinish && _currentFrame >= LoopFinish)
        {
            Rewind(LoopStart);
            return true;
        }
        // Strictly greater, so the last frame itself still counts as playing: with Length 60,
        // frame 60 goes on and 60.5 ends.
        if (_currentFrame > clip.Length)
        {
            if (!_autoRepeat)
                return false;
            Rewind(0);
        }
        return true;
    }

    /// <summary>
    /// Jumps to a frame by replaying from the first node. Nodes see the whole frame but the clock
    /// keeps the fraction: for 12.7 they run at 12, and the next Tick counts on from 12.7.
    /// </summary>
    public void Rewind(float frame)
    {
        if (frame < 0 || _clip is not { } clip)
            return;
        var whole = MathF.Truncate(frame);
        SetFrame(whole);
        _accumulatedTime = frame * clip.FRAME;
        // Exits running nodes and sets each timeline's index back to 0; without it the catch-up
        // pass would start midway.
        clip.ResetPlayState();
        FullTickTimelines(clip, whole);
    }

    /// <summary>
    /// Runs the nodes at the given frame without moving the player's own frame or clock.
    /// </summary>
    public void TickTimelines(float frame)
    {
        if (_clip is { } clip)
            TickTimelines(clip, frame);
    }

    /// <summary>The normal pass: a node whose whole span fell between two ticks is never run.</summary>
    public static void TickTimelines(StoryClip clip, float frame)
    {
        foreach (var timeline in clip.Timelines)
        {
            if (timeline.Target is null)
                continue;
            for (var i = timeline.LastIndexForPlay; i < timeline.Nodes.Count; i++)
            {
                var node = timeline.Nodes[i];
                // Nodes are sorted by start, so the rest of the timeline lies later too.
                if (node.Start > frame)
                    break;
                if (!node.IsPlay)
                {
                    if (node.Finish < frame)
                        continue;
                    node.OnEnter();
                }
                // Nodes get frames since their own start, and the last tick may overshoot: a node
                // from 10 to 20 ticked at 21.5 receives 11.5.
                node.OnTick(frame - node.Start);
                if (node.IsPlay && frame >= node.Finish)
                {
                    node.OnExit();
                    timeline.LastIndexForPlay = i;
                }
            }
        }
    }

    /// <summary>The catch-up pass of a jump: every node up to the frame runs, but effects that are over stay silent.</summary>
    public static void FullTickTimelines(StoryClip clip, float frame)
    {
        foreach (var timeline in clip.Timelines)
        {
            if (timeline.Target is null)
                continue;
            for (var i = timeline.LastIndexForPlay; i < timeline.Nodes.Count; i++)
            {
                var node = timeline.Nodes[i];
                if (node.Start > frame)
                    break;
                // Only nodes wholly in the past are dropped: one from 10 to 12 still runs in a
                // jump to 12, but not in a jump to 13.
                if (node.IgnoreIfSkip && node.Finish < frame)
                    continue;
                node.OnEnter();
                node.OnTick(Math.Min(frame - node.Start, node.Finish));
                // A node whose span reaches past the frame stays entered, so the following Tick
                // carries it on.
                if (frame >= node.Finish)
                {
                    node.OnExit();
                    timeline.LastIndexForPlay = i;
                }
            }
        }
    }

    /// <summary>Brings the location to the end state of every ancestor of the attached clip, farthest first.</summary>
    public void ApplyParentState(Node? root)
    {
        if (_clip is not { } clip)
            return;
        var ancestors = new List<StoryClip>();
        var parent = clip.ParentClip;
        while (parent is not null)
        {
            ancestors.Add(parent);
            var next = parent.ParentClip;
            // A parent chain that comes back to a clip already listed would never end. It is
            // logged and cut there, and the ancestors gathered so far are still applied.
            if (next is not null && (next == parent || ancestors.Contains(next)))
            {
                Log.Error("FIND RECURSION IN " + parent.AssetName + "!");
                break;
            }
            parent = next;
        }
        // The list runs from nearest to farthest, so it is walked backwards: each clip builds on
        // the end state of its parent.
        for (var i = ancestors.Count - 1; i >= 0; i--)
        {
            var ancestor = ancestors[i];
            // Ancestors are shared prototypes and may hold play state from an earlier use, cleared
            // before their targets are looked up in this root.
            ancestor.ResetPlayState();
            ancestor.ResolveTimelineTarget(root);
            ancestor.CurrentFrame = ancestor.Length;
            FullTickTimelines(ancestor, ancestor.Length);
            ResetClip(ancestor);
        }
    }

    /// <summary>
    /// Ends the nodes before dropping the clip, since the overload does nothing once no clip is
    /// attached.
    /// </summary>
    public void ResetClip()
    {
        if (_clip is null)
            return;
        ResetClip(_clip);
        _clip = null;
    }

    public void ResetClip(StoryClip clip)
    {
        if (_clip is null)
            return;
        foreach (var timeline in clip.Timelines)
        foreach (var node in timeline.Nodes)
            node.OnEnd();
    }

    public void SetClip(StoryClip? clip) => _clip = clip;

    public void SetLoop(bool isLoop) => IsLoop = isLoop;

    /// <summary>
    /// The range is in frames. Tick jumps back to the start once the finish is reached, dropping
    /// any overshoot.
    /// </summary>
    public void SetLoop(bool isLoop, int loopStart, int loopFinish)
    {
        IsLoop = isLoop;
        LoopStart = loopStart;
        LoopFinish = loopFinish;
    }

    public void SetRepeatMode(bool state) => _autoRepeat = state;

    /// <summary>
    /// Switching this off makes the next Tick return false, which ends a running Play and detaches
    /// its clip rather than pausing it.
    /// </summary>
    public void SetPlayState(bool isPlaying) => IsPlaying = isPlaying;

    /// <summary>
    /// Multiplies the time added by each Tick: 2 plays twice as fast, 0 holds the frame. Play does
    /// not reset it, so it carries over to later clips.
    /// </summary>
    public void SetSpeed(float speed) => _speed = speed;

    /// <summary>
    /// With no root the targets stay unresolved, and both passes skip timelines that have none.
    /// </summary>
    private void Attach(StoryClip clip, Node? root)
    {
        clip.ResolveTimelineTarget(root);
        clip.ResetPlayState();
        _clip = clip;
    }

    private void SetFrame(float frame)
    {
        _currentFrame = frame;
        if (_clip is not null)
            _clip.CurrentFrame = frame;
    }

    /// <summary>A fresh copy of the clip's template; its parents are the shared prototypes it names.</summary>
    private static StoryClip? Load(ProtoCutsceneStoryClip proto) =>
        World.Current?.Assets.Template(proto.prefab)?.Instantiate().GetComponent<StoryClip>();
}
