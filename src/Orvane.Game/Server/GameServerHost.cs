using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Saves;
using Orvane.Game.Shell;
using Orvane.Rpc;

namespace Orvane.Game.Server;

/// <summary>
/// The game around the server hub: the network state, waits on the frame loop, the layer's restart and the
/// registration of a new player, which goes to analytics.
/// </summary>
public sealed class GameServerHost(
    CustomSaveController save,
    IReadOnlyList<string> gateways,
    Func<Analytic?>? analytic = null,
    Func<Orvane.Schema.DataGame, Task>? replacing = null
) : IServerHubHost
{
    private const int OnlineCheckMilliseconds = 5000;
    private readonly MergeTaggedLogger _log = new("GameServer", true);

    // A server on this machine is reachable without any network, so it never waits for one, unless offline is simulated.
    private readonly bool _loopbackOnly =
        gateways.Count > 0 && gateways.All(g => Uri.TryCreate(g, UriKind.Absolute, out var uri) && uri.IsLoopback);

    public bool IsOnline => !Platform.OfflineSimulated && (_loopbackOnly || !Platform.InternetIsTurnedOff());

    public string InstallId => DeviceInfo.Current.DeviceUniqueIdentifier;

    public async Task AwaitInternetConnection(CancellationToken cancellationToken)
    {
        while (!IsOnline && !cancellationToken.IsCancellationRequested)
            await Delay(OnlineCheckMilliseconds, cancellationToken);
    }

    public async Task Delay(int milliseconds, CancellationToken cancellationToken)
    {
        if (World.Current is not { } world)
            return;
        try
        {
            if (milliseconds <= 0)
                await world.Waits.NextFrame(cancellationToken);
            else
                await world.Waits.DelayMilliseconds(milliseconds, cancellationToken);
        }
        catch (OperationCanceledException) { }
    }

    public void Restart(bool immediate)
    {
        save.AllowSaving(false);
        EventBus.Fire(new RestartSignal(immediate));
    }

    public void AllowRemoteSaving() => save.AllowRemoteSaving();

    public void ReportRegistration(ulong playerId)
    {
        _log.Info("Player registered: " + playerId);
        if (analytic?.Invoke() is not { } hub)
            return;
        var e = hub.New<PlayerRegistered>();
        e.assigned_player_id = playerId;
        hub.Fire(e);
    }

    public void SendRemoteDebugMessage(string message) => _log.Info("Remote debug: " + message);

    // The restore under way, by its name in the kept rewards' list.
    private string? _replacing;

    public void ReplacingBegins() => _replacing = Economy.CarriedRewards.Begin();

    // Saves this host forbade as the restored game came, given back if it is not written after all.
    private bool _savesHeld;

    public void ReplacingAbandoned()
    {
        if (_replacing is { } restore)
            Economy.CarriedRewards.Abandoned(restore);
        _replacing = null;
        if (_savesHeld)
            save.AllowSaving(true);
        _savesHeld = false;
    }

    public async Task Replacing(Orvane.Schema.DataGame restored)
    {
        // The local game is dropped from here on: nothing more is written into it, so a purchase paid while the
        // restore keeps the earlier ones stays open with its store and comes to the restored game.
        if (save.SavingAllowed)
        {
            save.AllowSaving(false);
            _savesHeld = true;
        }
        if (_replacing is { } restore)
            await Economy.CarriedRewards.Replacing(restore, restored.player.id);
        if (replacing is not null)
            await replacing(restored);
    }
}
