using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Tour;

/// <summary>The window tour's stop at this event.</summary>
public sealed partial class WindowTour
{
    // The town's smiles open later in the game; the walk starts a run as the developer menu does. Their welcome comes
    // up on the board by itself, then the stage window sends its smiles down to the stickered cards. A full stage
    // shows the claim, and the claim's gifts fly out of the icon before the next stage's window.
    internal async Task MeetMainEvent()
    {
        Activities.MainEvent.MainEventTweaks.Start(new Tweaks.TweaksContext(Factory));
        await Step("board-smiles", () => TapNode(Lobby, "Ui/Play"));
        await Step(
            "main-event-welcome",
            () => Until(() => Shown<Activities.MainEvent.UIMainEventWindow>()),
            back: true
        );
        // The stage window goes by itself in a moment: the picture is taken at once.
        await Step(
            "main-event-stage",
            () => Until(() => Shown<Activities.MainEvent.MainEventRewardWindow>()),
            settle: 5
        );
        await Until(() => !Shown<Activities.MainEvent.MainEventRewardWindow>());
        if (Activities.MainEvent.BoardMainEvent.Running(Factory) is not { } smiles)
        {
            await Step("home-smiles", () => TapNode(BoardHud, "Home"));
            return;
        }
        var earning = Analytics.AnalyticsExtensions.ToEconomics(new Analytics.Catalogue.EventDebug());
        using (var earned = Factory.Get<Economy.IEconomics>().GetContext(earning))
            earned.Add(smiles.Proto.target_item, smiles.MaxProgress - smiles.Progress);
        await Step("main-event-icon-full", () => World.Waits.Frames(Settle));
        await Step("main-event-claim", () => TapNode(BoardHud, "MainEvent/Pivot"));
        await Step("main-event-gifts", () => TapNamed(TopWindow(), "Claim"), settle: 40);
        await Step(
            "main-event-next-stage",
            () => Until(() => Shown<Activities.MainEvent.MainEventRewardWindow>()),
            settle: 30
        );
        await Until(() => !Shown<Activities.MainEvent.MainEventRewardWindow>());
        await Step("home-smiles", () => TapNode(BoardHud, "Home"));
        await FollowPopups();
    }
}
