using Orvane.Engine;

namespace Orvane.Game.Story.Clips;

/// <summary>
/// A short scene authored on a location: timelines (the children of its template) each drive one target below the
/// location's root, with nodes active over spans of frames. A clip starts from the end state of its parent.
/// </summary>
public sealed class StoryClip : Component
{
    /// <summary>The location template the clip was written for; an authoring aid only.</summary>
    public string LocationPrefabPath = "";

    /// <summary>The prototype of the parent clip's template (written as "@story/..."), or none.</summary>
    public Node? Parent;

    public float FPS = 30;

    [NotCopied]
    public float CurrentFrame;

    [NotCopied]
    public float Length;

    private List<Timeline>? _timelines;

    /// <summary>Seconds per frame.</summary>
    public float FRAME => 1f / FPS;

    public string AssetName => Node.Name;

    public IReadOnlyList<Timeline> Timelines =>
        _timelines ??= Node.Children.Select(c => c.GetComponent<Timeline>()).OfType<Timeline>().ToList();

    public StoryClip? ParentClip => Parent?.GetComponent<StoryClip>();

    /// <summary>Attaches the clip to a location instance: finds every timeline's target and recomputes the lengths.</summary>
    public void ResolveTimelineTarget(Node? root)
    {
        if (root is null)
            return;
        foreach (var timeline in Timelines)
        {
            timeline.Owner = this;
            timeline.FixNodeOwner();
            timeline.Resolve(root);
        }
        UpdateLength();
    }

    public void ResetPlayState()
    {
        foreach (var timeline in Timelines)
        {
            timeline.ResetPlayState();
            for (var i = timeline.Nodes.Count - 1; i >= 0; i--)
            {
                var node = timeline.Nodes[i];
                if (node.IsPlay)
                    node.OnExit();
                node.OnReset();
            }
        }
    }

    public void UpdateLength()
    {
        UpdateTimelines();
        CalculateLength();
    }

    public void UpdateTimelines()
    {
        foreach (var timeline in Timelines)
            timeline.UpdateLength();
    }

    public void CalculateLength() => Length = Timelines.Count == 0 ? 0 : Timelines.Max(t => t.Length);

    public bool IsFinish(float currentFrame) => Length < currentFrame;
}
