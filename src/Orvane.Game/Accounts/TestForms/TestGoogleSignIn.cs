using System.Text.Json;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Publisher;
using Orvane.Game.Publisher.Authentication;

namespace Orvane.Game.Accounts.TestForms;

/// <summary>
/// The test form of the publisher platform's Google sign-in module for a developer run on the desktop: its login is
/// the test sheet, whose test player the local server turns into a Google test account with an access token, and it
/// keeps the signed-in user (without the token) as the phone's module keeps its session. Handlers are called on the
/// frame loop, once per request.
/// </summary>
public sealed class TestGoogleSignIn(IFactory factory, TestAccountServer server) : TOLVAuthentication
{
    public const string SessionKey = "TestGoogleSignIn_session";
    public const string Domain = "tirra.google.test";

    /// <summary>The codes of the test form's errors.</summary>
    public const int CancelledCode = 12501,
        FailedCode = 8;

    public override void Login(Action<TOLVAuthenticationCredential?, TOLVError?> completionHandler) =>
        LoginAsync(completionHandler).Forget();

    public override void Login(
        List<string> requestedScopes,
        Action<TOLVAuthenticationCredential?, TOLVError?> completionHandler
    ) => LoginAsync(completionHandler).Forget();

    public override void Logout() => Prefs.Store.DeleteKey(SessionKey);

    public override bool IsLoggedIn() => Session() is not null;

    public override void GetCurrentUser(Action<TOLVAuthenticationUser?, TOLVError?> completionHandler)
    {
        var session = Session();
        TOLVDoOnMainThread.Instance.Execute(() =>
            completionHandler(
                session,
                session is null ? new TOLVError(FailedCode, "No one is signed in", Domain) : null
            )
        );
    }

    private async Task LoginAsync(Action<TOLVAuthenticationCredential?, TOLVError?> completionHandler)
    {
        var user = await UITestSignInSheet.AskAsync(factory, new TestSignInQuestion(TestSignInProvider.Google));
        if (user is null)
        {
            completionHandler(null, new TOLVError(CancelledCode, "The player closed the sign-in", Domain));
            return;
        }
        var (account, error) = await server.SignIn("google", user, CancellationToken.None);
        if (account is null)
        {
            completionHandler(null, new TOLVError(FailedCode, error ?? "No account", Domain));
            return;
        }
        var signedIn = new TOLVAuthenticationUser
        {
            UserId = account.user_id,
            Email = account.email,
            SocialId = TOLVAuthenticationGoogleSignIn.SocialID,
        };
        Prefs.Store.SetString(SessionKey, JsonSerializer.Serialize(new Stored(account.user_id, account.email)));
        completionHandler(
            new TOLVAuthenticationCredential
            {
                UserIdentifier = account.user_id,
                User = signedIn,
                AccessToken = new TOLVAuthenticationAccessToken
                {
                    AccessToken = account.access_token,
                    AuthorizedScopes = ["email"],
                    SocialId = TOLVAuthenticationGoogleSignIn.SocialID,
                },
                SocialId = TOLVAuthenticationGoogleSignIn.SocialID,
            },
            null
        );
    }

    private static TOLVAuthenticationUser? Session()
    {
        try
        {
            return
                Prefs.Store.GetString(SessionKey, "") is { Length: > 0 } text
                && JsonSerializer.Deserialize<Stored>(text) is { UserId.Length: > 0 } stored
                ? new TOLVAuthenticationUser
                {
                    UserId = stored.UserId,
                    Email = stored.Email,
                    SocialId = TOLVAuthenticationGoogleSignIn.SocialID,
                }
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private sealed record Stored(string UserId, string Email);
}
