namespace Orvane.Game.Board.ItemWidget;

/// <summary>The tutorial's switches that make a paid board action free while a lesson shows it.</summary>
public interface IBoardTutorialSwitches
{
    /// <summary>Skipping a generator's cooldown costs nothing.</summary>
    bool CheatsFreeSkip { get; }

    /// <summary>Bursting a bubble costs nothing, and the pop-for-free button is hidden.</summary>
    bool BubbleFreeSkip { get; }
}

/// <summary>The switches when no lesson is running: every action keeps its price.</summary>
public sealed class NoTutorialSwitches : IBoardTutorialSwitches
{
    public bool CheatsFreeSkip => false;

    public bool BubbleFreeSkip => false;
}
