namespace Orvane.Engine;

/// <summary>Keyframe curves over properties of a node tree, with named events; the one animation mechanism.</summary>
/// <remarks>
/// A track names a node by path from the animated root ("" for the root) and a property: <c>position.x</c>,
/// <c>scale</c> (uniform) or <c>scale.y</c>, <c>rotation.z</c> (degrees), <c>active</c>, or
/// <c>Component.member[.x|.y|.z|.r|.g|.b|.a]</c> for a float, int, bool, colour or vector member.
/// Stored as JSON (<c>.clip.json</c>): <c>{"name","length","loop","tracks":[{"path","property","keys":[[t,v,in,out]…]}],
/// "events":[{"time","name","argument"}]}</c>.
/// </remarks>
public sealed class AnimationClip : IAsset
{
    public string Name { get; set; } = "";

    public float Length { get; set; }

    public bool Loop { get; set; }

    public List<AnimationTrack> Tracks { get; set; } = [];

    public List<AnimationEvent> Events { get; set; } = [];

    public static AnimationClip Read(Stream stream)
    {
        var data = JsonFormat.Read<ClipData>(stream, "clip");
        return new AnimationClip
        {
            Name = data.Name,
            Length = data.Length,
            Loop = data.Loop,
            Tracks = (data.Tracks ?? []).ConvertAll(t => new AnimationTrack
            {
                Path = t.Path,
                Property = t.Property,
                Curve = new Curve(Keys(t.Keys)),
            }),
            Events = data.Events ?? [],
        };
    }

    // A plain loop: a LINQ projection onto the key values would have its helpers compiled at run time.
    private static CurveKey[] Keys(List<float[]> keys)
    {
        var curve = new CurveKey[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            curve[i] = new CurveKey(k[0], k[1], k.Length > 2 ? k[2] : 0, k.Length > 3 ? k[3] : 0);
        }
        return curve;
    }

    /// <summary>Puts every track's value at a time onto the tree under <paramref name="root"/>.</summary>
    public void Sample(Node root, float time, AnimationBindings bindings)
    {
        for (var i = 0; i < Tracks.Count; i++)
            bindings.Get(root, Tracks[i])?.Invoke(Tracks[i].Curve.Evaluate(time));
    }

    internal sealed record TrackData(string Path, string Property, List<float[]> Keys);

    internal sealed record ClipData(
        string Name,
        float Length,
        bool Loop,
        List<TrackData>? Tracks,
        List<AnimationEvent>? Events
    );
}

/// <summary>One animated property: a node path, a property name and the curve of its value over time.</summary>
public sealed class AnimationTrack
{
    public string Path { get; set; } = "";

    public string Property { get; set; } = "";

    public Curve Curve { get; set; } = new();
}

/// <summary>A named moment of a clip; players pass it to their listeners when time crosses it.</summary>
public sealed class AnimationEvent
{
    public float Time { get; set; }

    public string Name { get; set; } = "";

    public string Argument { get; set; } = "";
}
