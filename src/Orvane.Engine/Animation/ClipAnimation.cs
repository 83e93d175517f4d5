namespace Orvane.Engine;

/// <summary>Plays named clips on its node: find by name, length, play once or looped, completion and named events.</summary>
public sealed class ClipAnimation : Component
{
    [NotCopied]
    private ClipPlayer? _player;

    [NotCopied]
    private readonly AnimationBindings _bindings = new();

    public List<AnimationClip> Clips = [];

    /// <summary>Clip to play when the component starts, or empty.</summary>
    public string PlayOnStart = "";

    public bool UnscaledTime;

    public event Action<string>? Completed;

    public event Action<AnimationEvent>? EventReached;

    public bool IsPlaying => _player is { IsPlaying: true };

    public string CurrentClip => _player?.Clip?.Name ?? "";

    public float Time => _player?.Time ?? 0;

    public AnimationClip? Find(string name) => Clips.Find(c => c.Name == name);

    /// <summary>Length in seconds of the named clip, or 0 when there is none.</summary>
    public float Duration(string name) => Find(name)?.Length ?? 0;

    /// <summary>Plays a clip by name; a missing name is a fault of the caller.</summary>
    public void Play(string name, bool? loop = null)
    {
        var clip = Find(name) ?? throw new KeyNotFoundException($"'{Node.Name}' has no animation '{name}'.");
        Player.Play(clip, loop);
    }

    public void Stop() => _player?.Stop();

    /// <summary>Shows a clip at a time without playing it.</summary>
    public void Sample(string name, float time) => Find(name)?.Sample(Node, time, _bindings);

    protected internal override void OnStarted()
    {
        if (PlayOnStart.Length > 0)
            Play(PlayOnStart);
    }

    protected internal override void OnUpdate()
    {
        if (_player is { IsPlaying: true } player && World is { } world)
            player.Advance(UnscaledTime ? world.Time.UnscaledDeltaTime : world.Time.DeltaTime);
    }

    private ClipPlayer Player
    {
        get
        {
            if (_player is not null)
                return _player;
            _player = new ClipPlayer(Node, _bindings);
            _player.Completed += () => Completed?.Invoke(CurrentClip);
            _player.EventReached += e => EventReached?.Invoke(e);
            return _player;
        }
    }
}
