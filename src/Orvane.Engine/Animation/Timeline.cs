namespace Orvane.Engine;

/// <summary>Clips placed on a time line, each driving a node below the player by path.</summary>
public sealed class Timeline : IAsset
{
    public string Name = "";
    public List<TimelineClip> Clips = [];

    /// <summary>The end of the last clip.</summary>
    public float Duration =>
        Clips.Count == 0 ? 0 : Clips.Max(c => c.Start + (c.Clip?.Length ?? 0) / Math.Max(1e-6f, c.Speed));
}

/// <summary>One clip of a timeline: what it animates, from when, how fast.</summary>
public sealed class TimelineClip
{
    public string Path = "";
    public AnimationClip? Clip;
    public float Start;
    public float Speed = 1f;
}

/// <summary>Plays a timeline on its node: time, duration, play, stop and evaluate; a thin player over clips.</summary>
public sealed class TimelinePlayer : Component
{
    [NotCopied]
    private readonly AnimationBindings _bindings = new();

    public Timeline? Asset;
    public bool PlayOnStart;
    public bool Loop;

    public float Time { get; set; }

    public float Duration => Asset?.Duration ?? 0;

    public bool IsPlaying { get; private set; }

    public event Action? Completed;

    public void Play()
    {
        Time = 0;
        IsPlaying = Asset is not null;
        Evaluate();
        if (Duration <= 0)
            Finish();
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Shows every clip at the current time.</summary>
    public void Evaluate()
    {
        if (Asset is null)
            return;
        foreach (var c in Asset.Clips)
        {
            if (c.Clip is null || Time < c.Start || (c.Path.Length > 0 ? Node.Find(c.Path) : Node) is not { } target)
                continue;
            c.Clip.Sample(target, Math.Min(c.Clip.Length, (Time - c.Start) * c.Speed), _bindings);
        }
    }

    protected internal override void OnStarted()
    {
        if (PlayOnStart)
            Play();
    }

    protected internal override void OnUpdate()
    {
        if (!IsPlaying || World is not { } world)
            return;
        Time += world.Time.DeltaTime;
        if (Time >= Duration)
        {
            if (Loop && Duration > 0)
                Time %= Duration;
            else
                Time = Duration;
        }
        Evaluate();
        if (!Loop && Time >= Duration)
            Finish();
    }

    private void Finish()
    {
        IsPlaying = false;
        Completed?.Invoke();
    }
}
