using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Tour;

/// <summary>The window tour's stop at this event.</summary>
public sealed partial class WindowTour
{
    private Activities.StoreGoals.ActivityStoreGoals? StoreGoals() =>
        Factory
            .Get<Activities.IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.STORE_GOALS)
            ?.FindImplementation<Activities.StoreGoals.ActivityStoreGoals>();

    // The harbour errands open later in the game; the walk starts a week as the developer menu does, with a star of
    // the streak and some bells on its track. Its daily window comes up on the board by itself; then a done errand's
    // widget, the streak's lost-star window and chest, and the week's closing with what it leaves on the quay.
    internal async Task MeetStoreGoals()
    {
        var ctx = new Tweaks.TweaksContext(Factory);
        Activities.StoreGoals.StoreGoalsTweaks.Start(ctx);
        await World.Waits.Frames(2);
        if (StoreGoals() is not { } errands)
        {
            Fail("store goals: it did not start");
            return;
        }
        errands.DebugAddWinStreakProgress();
        var earning = Analytics.AnalyticsExtensions.ToEconomics(new Analytics.Catalogue.EventDebug());
        using (var earned = Factory.Get<Economy.IEconomics>().GetContext(earning))
            earned.Add(errands.TokenProtoId, 12);
        // The bells are already on the track when the window opens, so that it shows the track and not its prizes.
        errands.MilestoneTracker?.ApplyProgress();
        errands.FillProgressParams();
        // The daily window greets on an entry whose turn is still free; the walk has long spent the board's, so it
        // opens the window as the errands' icon does.
        await Step(
            "store-goals",
            () =>
            {
                if (!ShownPrefab("liveops/store_goals/main"))
                    errands.ShowMainScreen();
                return Until(() => ShownPrefab("liveops/store_goals/main"));
            },
            back: true,
            settle: 3 * Settle
        );
        foreach (
            var left in OpenWindows().Where(w => w.Meta.Prefab?.StartsWith("liveops/store_goals/") == true).ToList()
        )
            left.Close();
        var widget = errands.Proto.complete_goal_widget;
        await Moment(
            "store-goals-widget",
            async () =>
            {
                errands.DebugShowWidgetScreen();
                await Until(() => UIComponents.UIWidgetPlaceholder.HasWidget(widget));
            },
            frames: 50
        );
        await Until(() => !UIComponents.UIWidgetPlaceholder.HasWidget(widget));
        var windows = errands.Activity.FindImplementation<Activities.Windows.ActivityWindowsByConfigsPart>()!;
        await Step("store-goals-lost-star", () => windows.ShowAsync(EnumActivityUIKey.DEFEAT_UI), back: true);
        await Step("store-goals-streak-chest", () => errands.GetWinStreakWindowBuilder(false).TryShow(null));
        await Step("store-goals-streak-chest-open", () => Tap(Corner), back: true);
        // The week ends with every errand done and none collected: the closing pays and lists them, opens the chest
        // still due on the track, and the next week's daily window follows.
        errands.DebugEndWeek();
        errands.DebugCompleteAll();
        await Step("store-goals-late-rewards", () => Until(() => Shown<Rewards.RewardsWindow>()));
        await AnswerStoreGoalsClosing(errands);
        if (errands.IsInactive || errands.MilestoneTracker is not { TotalProgress: 0 })
            Fail("store goals: the closing did not start the next week");
    }

    // Taps each reward window of the closing away (a chest takes one tap to open and one to send its items), then
    // closes the new week's daily window with its close button. Another event's greeting may take the screen's turn
    // meanwhile: it is closed (the board stays), and the daily window, which then waits behind its icon, is opened
    // as the icon does.
    private async Task AnswerStoreGoalsClosing(Activities.StoreGoals.ActivityStoreGoals errands)
    {
        var quiet = 0;
        for (var i = 0; i < 60; i++)
        {
            await World.Waits.Frames(Settle);
            if (OpenWindows().OfType<Rewards.RewardsWindow>().LastOrDefault() is { } rewards)
            {
                await Tap(Corner);
                continue;
            }
            if (
                OpenWindows()
                    .LastOrDefault(w => w.Meta.Prefab == "liveops/store_goals/lost_star")
                    ?.Visuals?.FindDeep("Ok") is
                { } ok
            )
            {
                await TapOn(ok);
                continue;
            }
            if (OpenWindows().LastOrDefault(w => w.Meta.Prefab == "liveops/store_goals/main") is { } main)
            {
                await Step("store-goals-new-week", () => Task.CompletedTask);
                if (main.Visuals?.FindDeep("Close") is { } close)
                    await TapOn(close);
                await World.Waits.Frames(Settle);
                return;
            }
            foreach (var other in OpenWindows().Where(w => w is not Board.Screen.UIM2Window).ToList())
                other.Close();
            if (++quiet == 3)
                errands.ShowMainScreen();
        }
        Fail("store goals: the closing left a window open");
    }
}
