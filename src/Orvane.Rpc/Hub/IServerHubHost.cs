namespace Orvane.Rpc;

/// <summary>
/// What the hub needs of the game around it: the network state, waits on the game loop, the restart of the game
/// layer, the registration report, the remote debug log and the install id.
/// </summary>
public interface IServerHubHost
{
    bool IsOnline { get; }

    string InstallId { get; }

    /// <summary>Completes once the device is online, looking every few seconds.</summary>
    Task AwaitInternetConnection(CancellationToken cancellationToken);

    /// <summary>Waits on the game loop; a cancelled wait ends normally.</summary>
    Task Delay(int milliseconds, CancellationToken cancellationToken);

    /// <summary>Rebuilds the game layer from the save file, at once or when the loop is ready.</summary>
    void Restart(bool immediate);

    /// <summary>Start-up has completed: the periodic saves may now save remotely too.</summary>
    void AllowRemoteSaving();

    void ReportRegistration(ulong playerId);

    void SendRemoteDebugMessage(string message);

    /// <summary>
    /// A restore that would replace the local game whole is asked of the server: what the player is given from now on
    /// belongs to the game that comes in.
    /// </summary>
    void ReplacingBegins() { }

    /// <summary>The restore begun last did not replace the local game, which keeps what it was given meanwhile.</summary>
    void ReplacingAbandoned() { }

    /// <summary>
    /// The local game is about to be replaced whole by <paramref name="restored"/>, a game the server keeps; the
    /// restored game is written once the task ends.
    /// </summary>
    Task Replacing(Orvane.Schema.DataGame restored) => Task.CompletedTask;
}
