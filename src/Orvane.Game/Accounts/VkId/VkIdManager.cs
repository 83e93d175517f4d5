using System.Text.Json;
using Orvane.Core;

namespace Orvane.Game.Accounts.VkId;

/// <summary>
/// VK ID in callbacks: turns scopes into the request JSON and remembers the last known VK user, in memory for the
/// whole process and, without its access token, in the stored preferences.
/// </summary>
public sealed class VkIdManager : IDisposable
{
    public const string LastKnownUserKey = "KESTO_VkIdManager_lastKnownUser";

    private static readonly TaggedLogger _log = new("VkIdManager", true);
    private static VkIdToken? _lastKnownUser;

    private readonly IVkIdPlatform _platform;

    public VkIdManager(IVkIdPlatform platform)
    {
        _platform = platform;
        LoadLastKnownUser();
    }

    public static TaggedLogger Log => _log;

    /// <summary>Set once the platform has answered the start, whether or not it succeeded; never reset.</summary>
    public bool IsInitialized { get; private set; }

    public static VkIdToken? LastKnownUser() => _lastKnownUser;

    public void Init(string clientId, string clientSecret, VkIdInitOpts opts) =>
        _platform.Init(clientId, clientSecret, opts, OnInitComplete);

    public void SignIn(IEnumerable<string> scopes, VkIdSignInDelegate callback)
    {
        var spec = new VkIdSpec();
        spec.scopes.AddRange(scopes);
        var request = spec.ToJson();
        if (string.IsNullOrEmpty(request))
        {
            callback(null, VkIdError.JsonSerializeError("SignIn spec"));
            return;
        }
        _platform.SignIn(request, (token, error) =>
        {
            // An answer that names no user cannot be signed in, nor remembered as the last user.
            if (token is not null && string.IsNullOrEmpty(token.userId))
                (token, error) = (null, VkIdError.JsonParseError("SignIn", "no user id"));
            if (token is not null)
                SaveLastKnownUser(token);
            callback(token, error);
        });
    }

    public void SignOut()
    {
        SaveLastKnownUser(null);
        _platform.SignOut();
    }

    public void Dispose() => _platform.Shutdown();

    public static void LoadLastKnownUser()
    {
        var text = Prefs.Store.GetString(LastKnownUserKey, "");
        if (string.IsNullOrEmpty(text))
            return;
        try
        {
            // An entry that names no user is no user: answering from it would sign in as nobody.
            if (JsonSerializer.Deserialize<VkIdToken>(text, VkIdData.Json) is { userId.Length: > 0 } user)
                _lastKnownUser = user;
        }
        catch (Exception e)
        {
            _log.Error("Failed to load last known user: {0}", e);
        }
    }

    /// <summary>Remembers the user (none forgets); an e-mail known for the same user survives an answer without one.</summary>
    public static void SaveLastKnownUser(VkIdToken? user)
    {
        try
        {
            if (
                user is not null
                && _lastKnownUser is { } known
                && known.userId == user.userId
                && !string.IsNullOrEmpty(known.email)
                && string.IsNullOrEmpty(user.email)
            )
                user.email = known.email;
            _lastKnownUser = user;
            if (user is null)
            {
                Prefs.Store.DeleteKey(LastKnownUserKey);
                return;
            }
            var stored = new VkIdToken
            {
                accessToken = "",
                userId = user.userId,
                email = user.email,
            };
            _log.Debug("Update last known user: " + AccountLog.Account(user.userId, user.email));
            Prefs.Store.SetString(LastKnownUserKey, stored.ToJson());
        }
        catch (Exception e)
        {
            _log.Error("Failed to store last known user: {0}", e);
        }
    }

    private void OnInitComplete(VkIdToken? lastKnownUser, VkIdError? initError)
    {
        if (initError is not null)
            _log.Error("Init error: {0}", initError.ToJson());
        // A restored user without an id counts as none restored, like an answer of the sign-in without one.
        if (lastKnownUser is not null && string.IsNullOrEmpty(lastKnownUser.userId))
            lastKnownUser = null;
        SaveLastKnownUser(lastKnownUser);
        IsInitialized = true;
    }
}
