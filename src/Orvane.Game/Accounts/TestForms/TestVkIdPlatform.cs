using System.Text.Json;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Accounts.VkId;
using Orvane.Game.Sdk;

namespace Orvane.Game.Accounts.TestForms;

/// <summary>
/// VK ID's test form for a developer run on the desktop, standing where the phone's VK ID bridge stands: it keeps
/// its own session as VK ID keeps one on the phone (without the access token) and restores it at the start, and its
/// sign-in is the test sheet, whose test player the local server turns into a VK test account. Every answer reaches
/// the caller on the loop, as the phone's bridge hands it over, and nothing it answers is logged.
/// </summary>
public sealed class TestVkIdPlatform(IFactory factory, TestAccountServer server, ISdkLoop loop) : IVkIdPlatform
{
    /// <summary>Where the test form keeps its own session, apart from the game's record of the last VK user.</summary>
    public const string SessionKey = "TestVkId_session";

    private CancellationTokenSource? _signIn;

    public void Init(string clientId, string clientSecret, VkIdInitOpts opts, VkIdSignInDelegate onLoadedLastKnownUser)
    {
        var session = Restored();
        loop.Post(() => onLoadedLastKnownUser(session, null));
    }

    public void Shutdown()
    {
        _signIn?.Cancel();
        _signIn = null;
    }

    public void SignIn(string vkIdJsonSpec, VkIdSignInDelegate callback) =>
        SignInAsync(vkIdJsonSpec, callback).Forget();

    public void SignOut() => Prefs.Store.DeleteKey(SessionKey);

    private async Task SignInAsync(string spec, VkIdSignInDelegate callback)
    {
        if (!IsRequest(spec))
        {
            Answer(callback, null, Error(VkIdErrorCode.JsonErrorFailedToParseNative, "The sign-in request is no JSON"));
            return;
        }
        _signIn?.Cancel();
        var signIn = _signIn = new CancellationTokenSource();
        var user = await UITestSignInSheet.AskAsync(factory, new TestSignInQuestion(TestSignInProvider.VK));
        if (user is null)
        {
            Answer(callback, null, Error(VkIdErrorCode.SignInErrorNativeCancelled, "The player closed the sign-in"));
            return;
        }
        try
        {
            var (account, error) = await server.SignIn("vk", user, signIn.Token);
            if (account is null)
            {
                Answer(callback, null, Error(VkIdErrorCode.SignInErrorNative, error ?? "No account"));
                return;
            }
            Keep(account.user_id, account.email);
            Answer(
                callback,
                new VkIdToken
                {
                    accessToken = account.access_token,
                    userId = account.user_id,
                    email = account.email,
                },
                null
            );
        }
        catch (OperationCanceledException)
        {
            // Shut down meanwhile: the phone's bridge calls nobody back either.
        }
    }

    private void Answer(VkIdSignInDelegate callback, VkIdToken? token, VkIdError? error) =>
        loop.Post(() => callback(token, error));

    private static bool IsRequest(string spec)
    {
        try
        {
            return JsonSerializer.Deserialize<VkIdSpec>(spec, VkIdData.Json) is not null;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static VkIdToken? Restored()
    {
        try
        {
            return Prefs.Store.GetString(SessionKey, "") is { Length: > 0 } text
                ? JsonSerializer.Deserialize<VkIdToken>(text, VkIdData.Json)
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static void Keep(string userId, string email) =>
        Prefs.Store.SetString(
            SessionKey,
            new VkIdToken
            {
                accessToken = "",
                userId = userId,
                email = email,
            }.ToJson()
        );

    private static VkIdError Error(VkIdErrorCode code, string description) =>
        new()
        {
            code = (long)code,
            domain = "tirra.vkid.test",
            description = description,
        };
}
