/*
 * Opens the window that asks for notification permission, taps one of its buttons and checks what
 * stays behind: the manager's request index and the funnel steps. Both tests run the game host
 * until the window is gone before they check the outcome, since closing takes frames.
 */
using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Notifications;
using Orvane.Schema;

namespace Orvane.Game.Tests.Notifications;

public sealed class RequestNotificationsWindowTests
{
    private static List<uint> Steps(TestGame game)
    {
        // Saving into a fresh data object reads the recorded steps; the range, inclusive at both
        // ends, leaves out steps of other funnels.
        var state = new DataGame();
        game.Factory.Get<ProgressFunnelController>().Save(state);
        return [.. state.progress_funnel.Select(r => r.step).Where(s => s is >= 1120 and <= 1150)];
    }

    [Fact]
    public void Opening_moves_the_next_request_on_and_declining_ends_every_later_one()
    {
        using var game = TestGame.New();
        var notifications = game.Factory.Get<NotificationsManager>();
        var index = notifications.RequestPermissionIndex;
        var window = game.Host.Run(RequestNotificationsWindow.OpenAsync(game.Factory), 300);
        game.Host.Step(20);
        Assert.Equal("Stay in touch?", window.Screen!.TitleText.Value);
        Assert.True(notifications.RequestPermissionIndex > index);
        Assert.Equal([1120u], Steps(game));

        game.TapNode(window.Visuals!, "Sheet/Body/Buttons/Cancel");
        game.Host.RunUntil(() => game.Window<RequestNotificationsWindow>() is null, 120);
        // Declining sets the index to -1 and the next level to the largest long, which no level
        // can pass.
        Assert.Equal(-1, notifications.RequestPermissionIndex);
        Assert.Equal(long.MaxValue, notifications.GetAfterLevel());
    }

    [Fact]
    public void Asking_where_no_system_question_is_needed_closes_with_the_granted_step()
    {
        using var game = TestGame.New();
        var window = game.Host.Run(RequestNotificationsWindow.OpenAsync(game.Factory), 300);
        game.Host.Step(20);
        game.TapNode(window.Visuals!, "Sheet/Body/Buttons/Request");
        game.Host.RunUntil(() => game.Window<RequestNotificationsWindow>() is null, 120);
        // Step 1140 must be absent: the path goes from 1130 straight to 1150.
        Assert.Equal([1120u, 1130u, 1150u], Steps(game));
    }
}
