using Orvane.Engine;
using Orvane.Game.Story.Location;

namespace Orvane.Game.Story.Clips;

/// <summary>One track of a story clip: its target below the location root and its nodes (the template's children) by start frame.</summary>
public abstract class Timeline : Component
{
    [NotCopied]
    public Node? Target;

    [NotCopied]
    public int LastIndexForPlay;

    [NotCopied]
    public StoryClip? Owner;

    [NotCopied]
    public float Length;

    private List<TimelineNode>? _nodes;

    public IReadOnlyList<TimelineNode> Nodes => _nodes ??= NodesByStart();

    // The children's nodes by their start, those of one start in the children's order: an insertion sort of its own,
    // as a timeline holds a handful, where the ordering operator over a float key is compiled at run time.
    private List<TimelineNode> NodesByStart()
    {
        var nodes = new List<TimelineNode>();
        foreach (var child in Node.Children)
        {
            if (child.GetComponent<TimelineNode>() is not { } next)
                continue;
            var at = nodes.Count;
            for (; at > 0 && nodes[at - 1].Start.CompareTo(next.Start) > 0; at--) { }
            nodes.Insert(at, next);
        }
        return nodes;
    }

    /// <summary>Finds the target below the location root; false when there is none.</summary>
    public abstract bool Resolve(Node root);

    public void FixNodeOwner()
    {
        foreach (var node in Nodes)
            node.Owner = this;
    }

    public void ResetPlayState() => LastIndexForPlay = 0;

    public void UpdateLength() => Length = Nodes.Count == 0 ? 0 : Nodes.Max(n => n.Finish);
}

/// <summary>Drives the object at a path below the location root.</summary>
public sealed class TimelineSceneObject : Timeline
{
    public string TargetPath = "";

    public override bool Resolve(Node root)
    {
        Target = TargetPath.Length == 0 ? null : root.Find(TargetPath);
        return Target is not null;
    }
}

/// <summary>Drives the location camera's focus.</summary>
public sealed class TimelineCamera : Timeline
{
    public override bool Resolve(Node root)
    {
        Target = root.GetComponentInChildren<LocationFocus>(includeInactive: true)?.Node;
        return Target is not null;
    }
}

/// <summary>Drives the location's fade cover.</summary>
public sealed class TimelineFade : Timeline
{
    public override bool Resolve(Node root)
    {
        Target = root.GetComponentInChildren<LocationFade>(includeInactive: true)?.Node;
        return Target is not null;
    }
}

/// <summary>Plays sounds; its target is the location root itself.</summary>
public sealed class TimelineSFX : Timeline
{
    public override bool Resolve(Node root)
    {
        Target = root;
        return true;
    }
}

/// <summary>Spawns particle effects; its target is the location root itself.</summary>
public sealed class TimelineVFX : Timeline
{
    public override bool Resolve(Node root)
    {
        Target = root;
        return true;
    }
}
