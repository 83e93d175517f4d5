using Orvane.Engine;

namespace Orvane.UIKit.Widgets.Small;

/// <summary>Shows and hides scene objects when a skeletal animation reaches a named event.</summary>
public sealed class SkeletonEventsResponder : Component
{
    public List<SkeletonEventData> eventData = [];

    protected override void OnEnabled()
    {
        // One subscription per entry: a skeleton named twice answers twice, as each entry asks.
        foreach (var entry in eventData)
            if (entry.skeletonGraphic is { } skeleton)
                skeleton.EventReached += OnEvent;
    }

    protected override void OnDisabled()
    {
        foreach (var entry in eventData)
            if (entry.skeletonGraphic is { } skeleton)
                skeleton.EventReached -= OnEvent;
    }

    private void OnEvent(AnimationEvent e)
    {
        foreach (var entry in eventData)
        {
            if (entry.skeletonGraphic is null || entry.eventName != e.Name)
                continue;
            foreach (var shown in entry.enabledObjects ?? [])
                shown?.SetActive(true);
            foreach (var hidden in entry.disabledObjects ?? [])
                hidden?.SetActive(false);
        }
    }
}

/// <summary>One watched event: the skeleton, the event's name, and what it shows and hides.</summary>
public sealed class SkeletonEventData
{
    public CutoutRig? skeletonGraphic;
    public string eventName = "";
    public List<Node>? enabledObjects = [];
    public List<Node>? disabledObjects = [];
}
