using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Notifications.Device;

/// <summary>
/// The notifications package of a desktop: while the game runs, each planned notification waits for its time and is
/// then posted through the desktop's notification service. A desktop without one posts nothing: it says so once,
/// and the planner keeps its plan (each notification with an empty device id) and plans again at each pause. What
/// is still waiting when the game ends is not posted.
/// </summary>
public sealed class DesktopNotificationsPlatform(
    IDesktopNotifier? notifier,
    Func<DateTime> now,
    Func<TimeSpan, CancellationToken, Task>? delay = null
) : INotificationsPlatform
{
    public const string CannotPost =
        "This desktop has no notification service: the planner keeps its plan, and nothing is shown";

    public const string CouldNotPost =
        "A notification could not be posted, and later ones that fail go unsaid; the planner keeps its plan: ";

    private static readonly TaggedLogger _log = new("Notifications", true);
    private readonly Func<TimeSpan, CancellationToken, Task> _delay = delay ?? Task.Delay;
    private readonly Lock _lock = new();
    private readonly List<string> _shown = [];
    private CancellationTokenSource _scheduled = new();
    private int _lastId;
    private bool _said;
    private int _failed;

    public NotificationPermission PermissionStatus =>
        notifier is null ? NotificationPermission.NotRequested : NotificationPermission.Allowed;

    public bool CanPost => notifier is not null;

    // A desktop notification does not open the game.
    public int? LastNotificationIntentId => null;

    public int Send(AndroidGameNotification notification, int? explicitId)
    {
        if (notifier is null)
            throw new PlatformNotSupportedException(CannotPost);
        var id = explicitId ?? Interlocked.Increment(ref _lastId);
        var wait = notification.DeliveryTime - now();
        PostAt(notifier, notification.Title, notification.Body, wait < TimeSpan.Zero ? TimeSpan.Zero : wait);
        return id;
    }

    private void PostAt(IDesktopNotifier poster, string title, string body, TimeSpan wait)
    {
        var token = _scheduled.Token;
        Task.Run(async () =>
        {
            try
            {
                await _delay(wait, token);
                if (token.IsCancellationRequested)
                    return;
                if (await poster.Post(title, body) is { } shown)
                    lock (_lock)
                        _shown.Add(shown);
            }
            catch (OperationCanceledException) { }
            catch (Exception e)
            {
                // A session bus without a notification service fails every post alike: said once, the plan kept.
                if (Interlocked.Exchange(ref _failed, 1) == 0)
                    _log.Warn(CouldNotPost + e.Message);
            }
        });
    }

    public void CancelAllScheduled()
    {
        var old = _scheduled;
        _scheduled = new CancellationTokenSource();
        old.Cancel();
        old.Dispose();
    }

    public void DismissAllDisplayed()
    {
        if (notifier is null)
            return;
        string[] shown;
        lock (_lock)
        {
            shown = [.. _shown];
            _shown.Clear();
        }
        foreach (var id in shown)
            notifier.Close(id).Forget();
    }

    // Said once, when the planner first brings the game to the foreground.
    public void OnForeground()
    {
        if (_said || notifier is not null)
            return;
        _said = true;
        _log.Info(CannotPost);
    }

    public void OnBackground() { }

    public Task RequestPermission(CancellationToken token) => Task.CompletedTask;

    public void Dispose() => CancelAllScheduled();
}
