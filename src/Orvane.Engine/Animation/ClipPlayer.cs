namespace Orvane.Engine;

/// <summary>Plays one clip on a tree: advances time, samples, crosses events and wraps or ends.</summary>
public sealed class ClipPlayer(Node root, AnimationBindings bindings)
{
    private int _passes;

    public AnimationClip? Clip { get; private set; }

    public float Time { get; private set; }

    public float Speed { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Time as a share of the clip's length; on looped clips it goes on counting the passes.</summary>
    public float NormalizedTime => Clip is { Length: > 0 } c ? _passes + Time / c.Length : 1;

    public event Action<AnimationEvent>? EventReached;

    public event Action? Completed;

    /// <summary>Raised each time a looped clip wraps round.</summary>
    public event Action? PassCompleted;

    public void Play(AnimationClip clip, bool? loop = null, float startTime = 0)
    {
        Clip = clip;
        Loop = loop ?? clip.Loop;
        Time = startTime;
        _passes = 0;
        IsPlaying = true;
        clip.Sample(root, Time, bindings);
        Fire(clip, -1, Time);
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Jumps to a time of the clip and shows it there; events in between do not fire.</summary>
    public void Seek(float time)
    {
        if (Clip is not { } clip)
            return;
        Time = Math.Clamp(time, 0, clip.Length);
        clip.Sample(root, Time, bindings);
    }

    /// <summary>Moves time on by <paramref name="deltaTime"/> seconds (times <see cref="Speed"/>).</summary>
    public void Advance(float deltaTime)
    {
        if (!IsPlaying || Clip is not { } clip)
            return;
        var from = Time;
        var to = Time + deltaTime * Speed;
        if (clip.Length > 0 && to < clip.Length)
        {
            Time = to;
            clip.Sample(root, Time, bindings);
            Fire(clip, from, to);
            return;
        }
        Fire(clip, from, clip.Length);
        if (Loop && clip.Length > 0)
        {
            _passes += (int)(to / clip.Length);
            Time = to % clip.Length;
            clip.Sample(root, Time, bindings);
            PassCompleted?.Invoke();
            Fire(clip, -1, Time);
            return;
        }
        Time = clip.Length;
        clip.Sample(root, Time, bindings);
        IsPlaying = false;
        Completed?.Invoke();
    }

    /// <summary>Events in (from, to]; a start of -1 includes events at time 0.</summary>
    private void Fire(AnimationClip clip, float from, float to)
    {
        foreach (var e in clip.Events)
            if (e.Time > from && e.Time <= to)
            {
                EventReached?.Invoke(e);
                CallReceivers(e);
            }
    }

    /// <summary>
    /// An event also calls the public method of its name on each component of the tree's root that has one, with the
    /// event's argument when it gives one; an event no component answers is only for its listeners.
    /// </summary>
    private void CallReceivers(AnimationEvent e)
    {
        if (e.Name.Length == 0)
            return;
        object? argument = e.Argument.Length == 0 ? null : e.Argument;
        var components = root.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var target = components[i];
            if (target.IsDestroyed || ActionCall.Find(target.GetType(), e.Name, argument) is null)
                continue;
            try
            {
                new ActionCall
                {
                    Target = target,
                    Method = e.Name,
                    Argument = argument,
                }.Invoke();
            }
            catch (Exception failure)
            {
                Failures.Report(
                    failure is System.Reflection.TargetInvocationException { InnerException: { } inner }
                        ? inner
                        : failure
                );
            }
        }
    }
}
