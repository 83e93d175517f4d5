using Orvane.Core;

namespace Orvane.Game.Tour;

/// <summary>The window tour's stop at this event.</summary>
public sealed partial class WindowTour
{
    // The harbour season opens later in the game; the walk starts one as the developer menu does and opens each of
    // its windows from the lobby: the start, the track with some points to show, the passes, the thanks and the end.
    internal async Task MeetSeasonPass()
    {
        var ctx = new Tweaks.TweaksContext(Factory);
        Activities.SeasonPass.SeasonPassTweaks.Start(ctx);
        if (Activities.SeasonPass.SeasonPassWindows.Running(Factory) is not { } season)
            return;
        await FollowPopups();
        await Step("season-start", () => Activities.SeasonPass.SeasonPassStartWindow.OpenAsync(Factory), back: true);
        season.AddProgress(9);
        await Step(
            "season-main",
            () => Activities.SeasonPass.SeasonPassMainWindow.OpenAsync(Factory),
            settle: 4 * Settle
        );
        await Step(
            "season-buy",
            () =>
            {
                season.OpenBuyPassScreen();
                return Task.CompletedTask;
            },
            back: true
        );
        if (OpenWindows().LastOrDefault() is { } main)
            await CloseAsAPlayer(main, main.Meta.Prefab ?? main.GetType().Name);
        await Step(
            "season-ticket-vip",
            () => Activities.SeasonPass.SeasonPassTicketRewardWindow.OpenAsync(Factory, false),
            back: true
        );
        await Step(
            "season-ticket-super",
            () => Activities.SeasonPass.SeasonPassTicketRewardWindow.OpenAsync(Factory, true),
            back: true
        );
        // While the season runs and the pass is not held, the energy shop offers the captain's pass at its foot.
        await Step(
            "season-energy-shop",
            () => Board.EnergyShop.UIM2EnergyShopWindow.OpenAsync(Factory, null),
            back: true
        );
        // The developer menu's looks at the bank's chest and at the super pass's rewards, neither of which pays.
        await Step(
            "season-test-bank",
            () =>
            {
                season.DebugShowBank();
                return Task.CompletedTask;
            },
            back: true
        );
        await Step(
            "season-test-rewards",
            () =>
            {
                season.DebugShowTicketRewards();
                return Task.CompletedTask;
            },
            back: true
        );
        await Step("season-end", () => Activities.SeasonPass.SeasonPassEndWindow.OpenAsync(Factory), back: true);
        await FollowPopups();
    }
}
