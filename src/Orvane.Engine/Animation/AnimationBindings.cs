/*
 * Resolves an animation track's node path and property text into a delegate that writes one float
 * to a live node or component member. Get answers from its cache and calls Bind on a miss; Bind
 * finds the node, then leaves single axes to VectorSetter and component members to MemberSetter. A
 * setter holds on to the node or component found at that time, so sampling repeats no tree or
 * member search until Clear empties the cache.
 */
using System.Numerics;

namespace Orvane.Engine;

/// <summary>Turns clip tracks into setters on one animated tree, found once and kept.</summary>
public sealed class AnimationBindings
{
    /// <summary>
    /// Null results are stored too, so a track with nothing to drive is searched for and warned
    /// about once, then skipped until Clear, even if its node appears later.
    /// </summary>
    private readonly Dictionary<(Node, AnimationTrack), Action<float>?> _setters = [];

    /// <summary>The setter for a track under a root, or null when the node or property is missing (the track is skipped).</summary>
    public Action<float>? Get(Node root, AnimationTrack track)
    {
        if (_setters.TryGetValue((root, track), out var setter))
            return setter;
        setter = Bind(root, track);
        if (setter is null)
            EngineLog.Warning(
                $"Animation track '{track.Path}' {track.Property} has nothing to drive under '{root.Name}'."
            );
        _setters[(root, track)] = setter;
        return setter;
    }

    public void Clear() => _setters.Clear();

    private static Action<float>? Bind(Node root, AnimationTrack track)
    {
        var node = track.Path is "" or "." ? root : root.Find(track.Path);
        if (node is null)
            return null;
        // "position.x" splits into "position" and "x"; a first part that matches no case below is
        // looked up as a component name.
        var parts = track.Property.Split('.');
        return parts[0] switch
        {
            "active" => v => node.SetActive(v >= 0.5f),
            "position" => VectorSetter(() => node.LocalPosition, p => node.LocalPosition = p, parts),
            "scale" when parts.Length == 1 => v => node.LocalScale = new Vector3(v, v, v),
            "scale" => VectorSetter(() => node.LocalScale, s => node.LocalScale = s, parts),
            "rotation" => VectorSetter(() => node.LocalEulerAngles, e => node.LocalEulerAngles = e, parts),
            _ => MemberSetter(node, parts),
        };
    }

    private static Action<float>? VectorSetter(Func<Vector3> get, Action<Vector3> set, string[] parts)
    {
        var axis = parts.Length == 2 ? Axis(parts[1]) : -1;
        // A bare "position" gives -1 and "position.w" gives 3; neither indexes a Vector3, so the
        // track stays unbound.
        if (axis is < 0 or > 2)
            return null;
        return v =>
        {
            // Read afresh on each call so the other axes keep what their own tracks wrote: (1, 2,
            // 3) with axis 1 and v = 5 becomes (1, 5, 3).
            var value = get();
            value[axis] = v;
            set(value);
        };
    }

    private static Action<float>? MemberSetter(Node node, string[] parts)
    {
        if (
            parts.Length < 2
            || ComponentRegistry.Find(parts[0]) is not { } type
            || node.GetComponent(type) is not { } component
        )
            return null;
        if (MemberAccess.Find(type, parts[1]) is not { } member)
            return null;
        var part = parts.Length > 2 ? parts[2] : null;
        var memberType = member.Type;
        // A whole member takes the curve value directly; ints round halves to even, so 2.5 gives 2
        // and 3.5 gives 4.
        if (part is null)
            return memberType == typeof(float) ? v => member.Set(component, v)
                : memberType == typeof(int) ? v => member.Set(component, (int)MathF.Round(v))
                : memberType == typeof(bool) ? v => member.Set(component, v >= 0.5f)
                : null;
        if (memberType == typeof(Color) && part is "r" or "g" or "b" or "a")
            return v =>
            {
                var c = (Color)member.Get(component)!;
                member.Set(
                    component,
                    part switch
                    {
                        "r" => c with { R = v },
                        "g" => c with { G = v },
                        "b" => c with { B = v },
                        _ => c with { A = v },
                    }
                );
            };
        if (memberType == typeof(Vector2) && Axis(part) is (0 or 1) and var a2)
            return v =>
            {
                // The cast yields a copy of the vector, so the changed copy must be set back on
                // the component.
                var vec = (Vector2)member.Get(component)!;
                vec[a2] = v;
                member.Set(component, vec);
            };
        if (memberType == typeof(Vector3) && Axis(part) is (>= 0 and < 3) and var a3)
            return v =>
            {
                var vec = (Vector3)member.Get(component)!;
                vec[a3] = v;
                member.Set(component, vec);
            };
        return null;
    }

    private static int Axis(string? name) =>
        name switch
        {
            "x" => 0,
            "y" => 1,
            "z" => 2,
            "w" => 3,
            _ => -1,
        };
}
