/*
 * Registers with the factory how the tutorials' objects are made, and shows the board both
 * FreeSkip flags, read-only, through IBoardTutorialSwitches.
 */
using Orvane.Core;
using Orvane.Game.Board.ItemWidget;

namespace Orvane.Game.Tutorial;

/// <summary>The tutorials' share of the container: progress, the two lesson switches and the runner's host.</summary>
public static class TutorialBindings
{
    public static void Bind(IFactory factory)
    {
        factory.BindCreator<TutorialManager>(() => new TutorialManager());
        factory.BindCreator<TutorialCheats>(() => new TutorialCheats());
        factory.BindCreator<TutorialBubble>(() => new TutorialBubble());
        factory.BindCreator<IBoardTutorialSwitches>(() =>
            new TutorialSwitches(factory.Get<TutorialCheats>(), factory.Get<TutorialBubble>())
        );
        factory.BindCreator<TutorialHost>(() => new TutorialHost(factory));
    }

    /// <summary>
    /// Holds the two objects rather than copies of their flags, so a flag changed later on them is
    /// seen at the next read.
    /// </summary>
    private sealed class TutorialSwitches(TutorialCheats cheats, TutorialBubble bubble) : IBoardTutorialSwitches
    {
        public bool CheatsFreeSkip => cheats.FreeSkip;

        public bool BubbleFreeSkip => bubble.FreeSkip;
    }
}
