namespace Orvane.Game.Tutorial;

/// <summary>The lesson's switch that makes a generator's cooldown skip free while the lesson shows it; never saved.</summary>
public sealed class TutorialCheats
{
    public bool FreeSkip { get; set; }
}
