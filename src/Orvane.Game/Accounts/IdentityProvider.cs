using Orvane.Core;
using Orvane.Game.Payments;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.Schema.GameService;

namespace Orvane.Game.Accounts;

/// <summary>Links a signed-in account to the player's server account, and tells while a link is being made.</summary>
public interface IIdentityProvider : IDisposable
{
    bool RegisterIdentityAttempt { get; }

    /// <summary>
    /// The last link, asked of the server, left the account apart from this game: the server has not tied it here
    /// (the server could not be reached, gave no answer, or keeps another game of the account that is not restored
    /// here).
    /// </summary>
    bool LinkRefused { get; }

    /// <summary>
    /// The server answered the last link and keeps the account with another game (a newer client's, or one it does
    /// not hand over): that game has had what the account's first link brings.
    /// </summary>
    bool LinkKeptApart { get; }

    Task RegisterIdentity(EnumClientIdentifier identity, string? id);

    void OnLogout(EnumClientIdentifier identity);
}

/// <summary>The server link over the game server's hub; without a server, nothing is linked.</summary>
public sealed class IdentityProvider(GameServerHub? serverHub) : IIdentityProvider
{
    private static readonly MergeTaggedLogger _log = new("IdentityProvider", true);
    private readonly CancellationTokenSource _disposalCts = new();
    private bool _isDisposed;

    public bool RegisterIdentityAttempt { get; private set; }

    public bool LinkRefused { get; private set; }

    public bool LinkKeptApart { get; private set; }

    public async Task RegisterIdentity(EnumClientIdentifier identity, string? id)
    {
        // Each sign-in is told by its own link: one that asks no server is not refused for what an earlier one met.
        (LinkRefused, LinkKeptApart) = (false, false);
        if (string.IsNullOrEmpty(id) || serverHub is null || serverHub.IsFake)
            return;
        // A game that keeps its harbour on a server, but cannot reach it now, has not linked the account.
        if (!serverHub.CanSaveGameRemote())
        {
            LinkRefused = true;
            return;
        }
        RegisterIdentityAttempt = true;
        try
        {
            var link = await serverHub.RegisterIdentity(identity, id).WaitAsync(_disposalCts.Token);
            (LinkRefused, LinkKeptApart) = (
                link != GameServerHub.IdentityLink.Linked,
                link == GameServerHub.IdentityLink.KeptApart
            );
        }
        catch (OperationCanceledException)
        {
            _log.Debug("Register identity attempt cancelled");
        }
        catch (Exception e)
        {
            LinkRefused = true;
            _log.Error(string.Format("Error in register identity attempt: {0}", e));
            CommerceRemoteErrors.Send(e.Message, e.StackTrace ?? "");
        }
        finally
        {
            RegisterIdentityAttempt = false;
        }
    }

    /// <summary>The server link outlives a sign-out.</summary>
    public void OnLogout(EnumClientIdentifier identity) { }

    public void Dispose()
    {
        if (_isDisposed)
            return;
        _isDisposed = true;
        _disposalCts.Cancel();
        _disposalCts.Dispose();
    }
}
