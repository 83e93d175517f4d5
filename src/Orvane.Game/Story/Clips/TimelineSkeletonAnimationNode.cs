using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Story.Clips;

/// <summary>
/// Plays one animation of the target's cut-out rig while the node runs, in step with the clip's frames; a looping
/// one goes on after its node has ended.
/// </summary>
public sealed class TimelineSkeletonAnimationNode : TimelineNode
{
    /// <summary>The name of one of the target rig's animations.</summary>
    public string Animation = "";

    public bool Loop;
    public Curve In = Curve.SmoothStep(0, 0, 1, 1);
    public Curve Out = Curve.SmoothStep(0, 1, 1, 0);

    /// <summary>Frames per second of the node's own frames; -1 keeps the clip's rate.</summary>
    public float FPS = -1;

    [NotCopied]
    private bool _isAnimationApplied;

    public StoryClip? Clip => Owner?.Owner;

    protected override void OnEnterAction()
    {
        var target = Target!;
        var player = (
            target.GetComponent<TimelineSkeletonAnimationNodePlayer>()
            ?? target.AddComponent<TimelineSkeletonAnimationNodePlayer>()
        ).Init();
        _isAnimationApplied = player.Add(Clip!, this);
    }

    protected override void OnExitAction()
    {
        if (_isAnimationApplied && !Loop)
            Target!.GetComponent<TimelineSkeletonAnimationNodePlayer>()?.Remove(this);
        _isAnimationApplied = false;
    }

    protected override void OnResetAction() =>
        Target!.GetComponent<TimelineSkeletonAnimationNodePlayer>()?.Remove(this);

    protected override void OnEndAction() => Target!.GetComponent<TimelineSkeletonAnimationNodePlayer>()?.RemoveClip();
}

/// <summary>
/// Mixes the story animations of one rig: follows the frame of the clip that added them, on at most two tracks, and
/// runs on its own clock once that clip is over. The rig itself stands still; only this player moves it.
/// </summary>
/// <remarks>
/// A cut-out rig lays a later track over an earlier one rather than blending them, so during a cross-fade the
/// animation of the greater weight is laid last.
/// </remarks>
public sealed class TimelineSkeletonAnimationNodePlayer : Component
{
    public const int MaxTrack = 2;

    [NotCopied]
    private float _currentFrame;

    [NotCopied]
    private float _accumulatedTime;

    [NotCopied]
    private float _previousTime;

    [NotCopied]
    private float _frame = 1f / 30;

    [NotCopied]
    private CutoutRig? _skeletonAnimation;

    [NotCopied]
    private int _trackIndex = 1;

    [NotCopied]
    private readonly List<int> _freeTrackIndexes = [];

    [NotCopied]
    private StoryClip? _clip;

    [NotCopied]
    private readonly List<NodeInfo> _nodeInfos = [];

    [NotCopied]
    private readonly List<NodeInfo> _sampled = [];

    /// <summary>A node held by the player, the rig track that plays it and that track's time.</summary>
    public sealed class NodeInfo(TimelineSkeletonAnimationNode node, RigTrack? track)
    {
        public TimelineSkeletonAnimationNode Node { get; } = node;

        public RigTrack? Track { get; } = track;

        public float Time { get; set; }
    }

    public IReadOnlyList<NodeInfo> Nodes => _nodeInfos;

    public StoryClip? FollowedClip => _clip;

    /// <summary>How many times the rig's physics were reset: on a stop and on a jump.</summary>
    public int PhysicsResets { get; private set; }

    public TimelineSkeletonAnimationNodePlayer Init()
    {
        _skeletonAnimation ??= Node.GetComponent<CutoutRig>();
        return this;
    }

    public bool Add(StoryClip source, TimelineSkeletonAnimationNode node)
    {
        if (_skeletonAnimation is not { } rig || node.Animation.Length == 0)
            return false;
        if (_clip != source)
            Stop();
        var track = GetFreeTrack();
        RigTrack entry;
        try
        {
            entry = rig.SetAnimation(track, node.Animation, loop: false);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            FreeTrack(track);
            return false;
        }
        rig.Frozen = true;
        _clip = source;
        _frame = 1f / source.FPS;
        _nodeInfos.Add(new NodeInfo(node, entry));
        if (_nodeInfos.Count > MaxTrack)
        {
            Log.Warn(string.Format("{0} have more that {1} animations tracks!", Node.GetFullPath(), MaxTrack));
            Remove(_nodeInfos.OrderBy(i => i.Node.Start).First().Node);
        }
        _nodeInfos.Sort((a, b) => a.Node.Start.CompareTo(b.Node.Start));
        return true;
    }

    public void Remove(TimelineSkeletonAnimationNode node)
    {
        var index = _nodeInfos.FindIndex(i => i.Node == node);
        if (index < 0)
            return;
        if (_nodeInfos[index].Track is { } track)
            FreeTrack(track.Index);
        _nodeInfos.RemoveAt(index);
    }

    public void RemoveClip()
    {
        if (_clip is not { } clip)
            return;
        _currentFrame = clip.CurrentFrame;
        _accumulatedTime = _previousTime = _currentFrame * clip.FRAME;
        _clip = null;
    }

    public void Stop()
    {
        _nodeInfos.Clear();
        _trackIndex = 1;
        _previousTime = 0;
        _freeTrackIndexes.Clear();
        _skeletonAnimation?.ClearTracks();
        ResetPhysics();
        Sampling(0);
    }

    public void ManualUpdate(float currentFrame)
    {
        if (_nodeInfos.Count == 0)
            return;
        var dt = _frame * currentFrame - _previousTime;
        if (dt < 0 || dt > 0.5f)
        {
            ResetPhysics();
            dt = 0;
        }
        _previousTime = _frame * currentFrame;
        UpdateTime(currentFrame);
        UpdateAlpha(currentFrame);
        Sampling(dt);
    }

    protected override void OnEnabled() => Follow();

    protected override void OnUpdate() => Follow();

    private void Follow()
    {
        float frame;
        if (_clip is { } clip)
            frame = clip.CurrentFrame;
        else
        {
            _accumulatedTime += World?.Time.DeltaTime ?? 0;
            frame = _currentFrame = _accumulatedTime / _frame;
        }
        ManualUpdate(frame);
    }

    private int GetFreeTrack()
    {
        if (_freeTrackIndexes.Count > 0)
        {
            var track = _freeTrackIndexes[0];
            _freeTrackIndexes.RemoveAt(0);
            return track;
        }
        return _trackIndex++;
    }

    private void FreeTrack(int track)
    {
        _freeTrackIndexes.Add(track);
        _freeTrackIndexes.Sort();
        _skeletonAnimation?.ClearTrack(track);
        Sampling(0);
    }

    private void UpdateTime(float frame)
    {
        foreach (var info in _nodeInfos)
        {
            if (info.Track is not { } track)
                continue;
            var node = info.Node;
            var seconds = (frame - node.Start) * (node.FPS > 0 ? 1f / node.FPS : _frame);
            var d = track.Player.Clip?.Length ?? 0;
            var time = node.Loop ? (d > 0 ? seconds % d : 0) : Math.Clamp(seconds, 0, d);
            info.Time = time < 0 ? time + d : time;
            track.Alpha = 1;
        }
    }

    private void UpdateAlpha(float frame)
    {
        if (_nodeInfos.Count != 2)
            return;
        var (first, second) = (_nodeInfos[0], _nodeInfos[1]);
        var overlap = first.Node.Finish - second.Node.Start;
        if (overlap <= 0 || first.Track is null || second.Track is null)
            return;
        var u = (frame - second.Node.Start) / overlap;
        second.Track.Alpha = second.Node.In.Evaluate(u);
        first.Track.Alpha = first.Node.Out.Evaluate(u);
    }

    // A cut-out rig has no physics; a reset is only counted.
    private void ResetPhysics() => PhysicsResets++;

    /// <summary>Lays the held animations onto the rig at their track times, the heavier last.</summary>
    private void Sampling(float deltaTime)
    {
        _ = deltaTime;
        try
        {
            // Sorted in a kept list, lightest first and equal weights in their order, so that sampling a held pose
            // every frame makes nothing.
            _sampled.Clear();
            foreach (var info in _nodeInfos)
            {
                if (info.Track is not { Alpha: > 0 } track)
                    continue;
                var at = _sampled.Count;
                while (at > 0 && _sampled[at - 1].Track!.Alpha > track.Alpha)
                    at--;
                _sampled.Insert(at, info);
            }
            foreach (var info in _sampled)
                info.Track!.Player.Seek(info.Time);
        }
        catch (Exception e)
        {
            var lines = new List<string>
            {
                "Animation sampling failed: " + e.Message + "\n" + Node.GetFullPath() + "\n\n" + e.StackTrace,
            };
            foreach (var info in _nodeInfos)
                lines.Add(
                    string.Format(
                        "--- Info {0} {1} {2} {3} {4}",
                        info.Node.Animation,
                        info.Track?.Index,
                        info.Time,
                        info.Track?.Alpha,
                        info.Track?.Player.Clip?.Length
                    )
                );
            Log.Error(string.Join("\n", lines));
        }
    }
}
