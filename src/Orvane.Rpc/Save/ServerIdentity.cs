namespace Orvane.Rpc;

/// <summary>Raised when the local state is tied to a server account.</summary>
public delegate void AttachmentDelegate(ulong playerId, string extId, ulong regTime, string publicId);

/// <summary>Raised when the player's public id changes.</summary>
public delegate void PublicIdChangedDelegate(string publicId);

/// <summary>Who the player is on the game server, as the local state says.</summary>
public interface IServerIdentity
{
    string ExtId { get; }
    ulong PlayerId { get; }
    ulong RegTimeStamp { get; }
    string PublicId { get; }

    bool IsAttachedToServer();
}

/// <summary>The server identity, and the way to tie the local state to an account.</summary>
public interface IServerTie : IServerIdentity
{
    void AttachToServer(ulong playerID, string extID, ulong regAt, string publicId);

    event AttachmentDelegate? OnAttachedToServer;

    event PublicIdChangedDelegate? OnPublicIdChanged;
}
