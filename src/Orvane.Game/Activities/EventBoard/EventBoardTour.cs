using Orvane.Core;
using Orvane.Game.Board.Screen;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Tour;

/// <summary>The window tour's stop at this event.</summary>
public sealed partial class WindowTour
{
    // The seaside fair, started as the developer menu starts it: its board from its icon in the harbour, a few taps
    // on its stall, two pinwheels waiting in its box, and its prizes with the first finds ready to collect.
    internal async Task MeetSeasideFair()
    {
        var ctx = new Tweaks.TweaksContext(Factory);
        Activities.EventBoard.EventBoardTweaks.Start(ctx);
        var fair = Factory.Get<Activities.IActivityManager>().FindRunningActivityByType(EnumActivityType.M2_EVENT);
        if (fair?.FindImplementation<Activities.EventBoard.ActivityM2Part>() is not { } board)
        {
            Fail("seaside fair: it did not start");
            return;
        }
        var grant = Analytics.AnalyticsExtensions.ToEconomics(new Analytics.Catalogue.EventDebug());
        using (var transaction = Factory.Get<Economy.IEconomics>().GetContext(grant))
            transaction.Add(board.ItemIds[4], 2);
        await FollowPopups();
        await Step("seaside-fair", () => TapNode(Lobby, "Ui/Events/EventBoardIcon/Pivot"), settle: 2 * Settle);
        if (
            OpenWindows().LastOrDefault()?.Visuals?.GetComponent<Activities.EventBoard.UIM2EventMainScreen>() is
            { } screen
        )
            for (var tap = 0; tap < 3; tap++)
            {
                await Tap(World.Camera.WorldToScreen(screen.FieldView!.TileGrid.GridPosToUIPos(new M2Pos(2, 0))));
                await World.Waits.Frames(Settle);
            }
        await Step("seaside-fair-played", () => Task.CompletedTask);
        await Step("seaside-fair-prizes", () => TapNamed(TopWindow(), "Prizes"), back: true, settle: 2 * Settle);
        if (OpenWindows().LastOrDefault() is { } main)
            await CloseAsAPlayer(main, main.Meta.Prefab ?? main.GetType().Name);
        // Beside the main board the fair has its icon too; a tap there takes the player home to the fair.
        await Step("board-fair", async () =>
        {
            // On a busy machine the board may take longer to come than the step's settle, and a tap that lands while
            // the fair's window is still closing is not the lobby's: the walk taps again as a player would.
            for (var tap = 0; tap < 3 && Live<UIM2Screen>() is null; tap++)
            {
                await TapNode(Lobby, "Ui/Play");
                await Until(() => Live<UIM2Screen>() is not null);
            }
        });
        // The board's own greetings were met on the way; they are sent away so that the fair's icon can be tapped.
        for (var round = 0; round < 5 && OpenWindows().Any(w => w.Meta.Prefab != UIM2Window.TemplatePath); round++)
        {
            foreach (var window in OpenWindows().Where(w => w.Meta.Prefab != UIM2Window.TemplatePath).ToList())
                window.Close();
            await World.Waits.Frames(Settle);
        }
        await Step(
            "seaside-fair-from-board",
            async () =>
            {
                await TapNode(BoardHud, "Events/EventBoardBoardIcon/Pivot");
                await Until(() => OpenWindows().Any(w => w.Meta.Prefab == "liveops/event_board/main"));
            },
            settle: 2 * Settle
        );
        if (OpenWindows().LastOrDefault(w => w.Meta.Prefab == "liveops/event_board/main") is { } again)
            await CloseAsAPlayer(again, "liveops/event_board/main");
        await FollowPopups();
    }
}
