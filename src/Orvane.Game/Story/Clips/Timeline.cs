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

    public IReadOnlyList<TimelineNode> Nodes =>
        _nodes ??= Node
            .Children.Select(c => c.GetComponent<TimelineNode>())
            .OfType<TimelineNode>()
            .OrderBy(n => n.Start)
            .ToList();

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
