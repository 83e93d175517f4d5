namespace Orvane.Engine;

/// <summary>A set of sprites for a rig's parts, by node path: swapping skins swaps the pictures, not the motion.</summary>
public sealed class RigSkin
{
    public string Name = "";
    public Dictionary<string, Sprite> Parts = [];
}

/// <summary>What one numbered track of a <see cref="CutoutRig"/> plays.</summary>
public sealed class RigTrack(int index, ClipPlayer player)
{
    public int Index { get; } = index;

    public ClipPlayer Player { get; } = player;

    /// <summary>0 leaves the track out; tracks are applied in order, not blended.</summary>
    public float Alpha { get; set; } = 1f;

    public string Animation => Player.Clip?.Name ?? "";
}

/// <summary>Keyframed cut-out sprites on numbered tracks: named animations, loop, time scale, skins and completion events.</summary>
/// <remarks>Each track plays a clip over the parts below the node; a higher track's values go over a lower one's.</remarks>
public sealed class CutoutRig : Component
{
    [NotCopied]
    private readonly SortedDictionary<int, RigTrack> _tracks = [];

    [NotCopied]
    private readonly AnimationBindings _bindings = new();

    // The tracks in order, copied once a change and walked every frame: enumerating the sorted map allocates.
    [NotCopied]
    private RigTrack[] _ordered = [];

    [NotCopied]
    private bool _orderedStale;

    public List<AnimationClip> Animations = [];
    public List<RigSkin> Skins = [];
    public float TimeScale = 1f;

    /// <summary>Played on track 0 when the rig starts, unless something set that track first; "" plays nothing.</summary>
    public string StartingAnimation = "";

    /// <summary>While frozen, time does not move; sampling by hand still works.</summary>
    public bool Frozen;

    /// <summary>Raised with the track and animation name when a clip ends (or, looped, ends a pass).</summary>
    public event Action<int, string>? Completed;

    public event Action<AnimationEvent>? EventReached;

    public AnimationClip? FindAnimation(string name) => Animations.Find(a => a.Name == name);

    public float Duration(string name) => FindAnimation(name)?.Length ?? 0;

    public RigTrack? Track(int index) => _tracks.GetValueOrDefault(index);

    /// <summary>Plays an animation on a track; a missing name is the caller's fault.</summary>
    public RigTrack SetAnimation(int track, string name, bool loop)
    {
        var clip = FindAnimation(name) ?? throw new KeyNotFoundException($"'{Node.Name}' has no animation '{name}'.");
        if (!_tracks.TryGetValue(track, out var entry))
        {
            entry = new RigTrack(track, new ClipPlayer(Node, _bindings));
            var index = track;
            entry.Player.Completed += () => Completed?.Invoke(index, entry.Animation);
            entry.Player.PassCompleted += () => Completed?.Invoke(index, entry.Animation);
            entry.Player.EventReached += e => EventReached?.Invoke(e);
            _tracks[track] = entry;
            _orderedStale = true;
        }
        entry.Player.Play(clip, loop);
        return entry;
    }

    public void ClearTrack(int track) => _orderedStale |= _tracks.Remove(track);

    public void ClearTracks()
    {
        _tracks.Clear();
        _orderedStale = true;
    }

    public void SetSkin(string name)
    {
        var skin = Skins.Find(s => s.Name == name)
            ?? throw new KeyNotFoundException($"'{Node.Name}' has no skin '{name}'.");
        foreach (var (path, sprite) in skin.Parts)
        {
            var part = Node.Find(path);
            if (part?.GetComponent<SpriteRenderer>() is { } renderer)
                renderer.Sprite = sprite;
            else if (part?.GetComponent<Image>() is { } image)
                image.Sprite = sprite;
        }
    }

    /// <summary>Moves every track on by a time step (times <see cref="TimeScale"/>).</summary>
    public void Advance(float deltaTime)
    {
        if (_orderedStale)
        {
            _ordered = _tracks.Values.ToArray();
            _orderedStale = false;
        }
        // A track changed by a completion handler takes effect next frame, as with a copy taken before the walk.
        foreach (var track in _ordered)
            if (track.Alpha > 0)
                track.Player.Advance(deltaTime * TimeScale);
    }

    protected internal override void OnStarted()
    {
        if (Track(0) is null && FindAnimation(StartingAnimation) is { } clip)
            SetAnimation(0, clip.Name, clip.Loop);
    }

    protected internal override void OnUpdate()
    {
        if (!Frozen && _tracks.Count > 0 && World is { } world)
            Advance(world.Time.DeltaTime);
    }
}
