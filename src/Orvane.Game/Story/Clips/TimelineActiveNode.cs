namespace Orvane.Game.Story.Clips;

/// <summary>Switches the target on or off while the node runs, and sets how it stays after.</summary>
public sealed class TimelineActiveNode : TimelineNode
{
    public bool ActiveIn = true;
    public bool ActiveOut = true;

    protected override void OnEnterAction() => Target!.SetActive(ActiveIn);

    protected override void OnExitAction() => Target!.SetActive(ActiveOut);
}
