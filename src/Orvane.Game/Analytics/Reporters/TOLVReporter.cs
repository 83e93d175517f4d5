using System.Globalization;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Publisher;
using Orvane.Game.Support;

namespace Orvane.Game.Analytics.Reporters;

/// <summary>
/// Tells the publisher platform the player's server id as soon as it is known and the platform is up, and then asks
/// support to look for unread answers. It reacts to no other event.
/// </summary>
public sealed class TOLVReporter(IAnalyticsPlayerProfile profile, ITOLVBridge bridge, ITechSupport? support)
    : IAnalyticsReporter,
        IDisposable
{
    private static readonly TaggedLogger _log = new("TOLVReporter", true);

    // A platform that never comes up keeps the wait going; only the end of the game layer stops it.
    private readonly CancellationTokenSource _shutdown = new();

    public void Initialize()
    {
        _log.Info("Initializing... Player id: {0}", profile.PlayerID);
        if (profile.PlayerID != 0)
            AssigneTOLVPlayerId(profile.PlayerID).Forget();
    }

    // Only a registration's player id is read, before the event is let go.
    public bool KeepsEvents => false;

    public void HandleEvent(AnalyticsEvent e)
    {
        if (e is not PlayerRegistered registered)
            return;
        _log.Debug("Received player registration event, player id: {0}", registered.assigned_player_id);
        AssigneTOLVPlayerId(registered.assigned_player_id).Forget();
    }

    public async Task AssigneTOLVPlayerId(ulong id)
    {
        _log.Debug("Assigning TOLVPlayerId: {0}, service ready: {1}", id, bridge.IsReady);
        if (!bridge.IsReady && await Frames.Until(() => bridge.IsReady, _shutdown.Token).SuppressCancellation())
            return;
        _log.Debug("TOLVBridge is ready, assigning player id: {0}", id);
        if (!bridge.TryGetService(out ITOLVUsers users))
            return;
        users.SetUserId(id.ToString(CultureInfo.InvariantCulture));
        support?.CheckForUnread();
    }

    public void Dispose()
    {
        // Cancelled but kept, so that a registration heard during the container's end finds a stopped wait.
        _shutdown.Cancel();
    }
}
