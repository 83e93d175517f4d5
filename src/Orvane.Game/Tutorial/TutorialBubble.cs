namespace Orvane.Game.Tutorial;

/// <summary>The lesson's switch that lets a bubbled board item go free while the lesson shows it; never saved.</summary>
public sealed class TutorialBubble
{
    public bool FreeSkip { get; set; }
}
