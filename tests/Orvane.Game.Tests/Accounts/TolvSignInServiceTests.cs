/*
 * Tests the wrappers that turn the module's callback-style login into awaitable results, for plain
 * sign-in and for Google. HeldModule keeps the callback of a login until the test calls Answer,
 * which lets a test act while a login is under way: start a second one, cancel, or dispose. When
 * the credential lacks an e-mail, the wrapper asks the module for the current user, and the Google
 * wrapper can then ask the user-info endpoint with the access token. Recording notes those
 * requests, and the dev server answers the ones that are sent. The user-info test also swaps the
 * process-wide log writer, so it has to put the old one back.
 */
using Orvane.Core;
using Orvane.DevServer;
using Orvane.Game.Accounts.Tolv;
using Orvane.Game.Publisher;
using Orvane.Game.Publisher.Authentication;
using Orvane.Game.Publisher.Network;

namespace Orvane.Game.Tests.Accounts;

/// <summary>The publisher platform's sign-in modules as awaitable services, and the Google user-info fallback.</summary>
[Collection("dev server")]
public sealed class TolvSignInServiceTests
{
    /// <summary>
    /// Tests vary just the Google fallback switch and its endpoint; the other settings stay the
    /// same.
    /// </summary>
    private static TOLVConfig Config(bool fallback = true, string endpoint = "") =>
        new(
            "app",
            "secret",
            "",
            true,
            default,
            new TOLVConfigDevice(false, []),
            new TOLVConfigGoogleSignIn("client", fallback, endpoint),
            default
        );

    private static readonly TaggedLogger Log = new("TolvSignInServiceTests", true);

    [Fact]
    public async Task A_second_login_is_busy_and_a_login_without_an_e_mail_asks_for_the_current_user_once()
    {
        var module = new HeldModule
        {
            CurrentUser = new TOLVAuthenticationUser { UserId = "u2", Email = "e@x.test" },
        };
        using var service = new TOLVAuthenticationServiceWrapper(Config(), module, Log);

        // Left unawaited on purpose: the module holds its callback, so the service is still
        // occupied when the next login arrives.
        var first = service.LoginAsync([], default);
        Assert.Equal(TOLVAuthenticationResult.Busy(), await service.LoginAsync(["email"], default));
        // The credential has no e-mail, so the current user is requested, and that user's id
        // replaces the credential's: the result carries u2, not u1.
        module.Answer(Credential("u1", null, "tok"), null);
        var result = await first;

        Assert.Equal(TOLVAuthenticationResult.Success(new("tok", "u2", "e@x.test")), result);
        // The refused login passed scopes, yet ScopedLogins is 0: it was turned away before
        // reaching the module.
        Assert.Equal((1, 0, 1), (module.PlainLogins, module.ScopedLogins, module.UserRequests));

        // With scopes the scoped login is used; a module error passes its code and texts.
        var second = service.LoginAsync(["email"], default);
        // The error's domain and description are joined into one message, while code 7 goes
        // through as it is.
        module.Answer(null, new TOLVError(7, "no network", "net"));
        Assert.Equal(TOLVAuthenticationResult.Fail(7, "Domain=net, Description=no network"), await second);
        Assert.Equal(1, module.ScopedLogins);
    }

    [Fact]
    public async Task A_login_cancelled_or_disposed_while_the_module_runs_ends_cancelled_and_a_late_answer_changes_nothing()
    {
        var module = new HeldModule();
        var service = new TOLVAuthenticationServiceWrapper(Config(), module, Log);
        using var cancel = new CancellationTokenSource();
        var login = service.LoginAsync([], cancel.Token);
        // The module has not answered, so the cancellation alone has to complete the login.
        cancel.Cancel();
        Assert.Equal(TOLVAuthenticationResult.Cancel(), await login);

        // Accepted although the module never answered the cancelled login, so cancelling frees the
        // service for another one.
        login = service.LoginAsync([], default);
        service.Dispose();
        // The module's callback arrives after disposal with a complete credential, and the login
        // must still end as cancelled.
        module.Answer(Credential("u", "e@x.test", "tok"), null);
        Assert.Equal(TOLVAuthenticationResult.Cancel(), await login);
        Assert.Equal(
            TOLVAuthenticationResult.Fail(-1002, "Authentication service disposed."),
            await service.LoginAsync([], default)
        );
        // The module itself reports being logged in, so false here is the disposed service's own
        // answer.
        Assert.False(service.IsLoggedIn());
    }

    [Fact]
    public async Task The_google_fallback_sends_the_token_in_a_header_to_the_user_info_endpoint_and_logs_none_of_the_account()
    {
        var root = Directory.CreateTempSubdirectory("tirra-userinfo-").FullName;
        // The log writer is static and shared by the whole process; it is saved here and restored
        // in the finally block, even when an assertion fails.
        var previous = Orvane.Core.Log.LogWriter;
        var lines = new List<string>();
        try
        {
            await using var server = await DevServerHost.StartAsync(
                Path.Combine(root, "server.db"),
                0,
                quiet: true,
                clock: TestClock.Device
            );
            // The token is issued by the running server, so its user-info endpoint can resolve it
            // to the account expected below.
            var (account, token) = server.Accounts.SignIn("google", "ada", DateTimeOffset.UtcNow)!.Value;
            Orvane.Core.Log.LogWriter = new TestGame.CollectingLog([], lines);
            var requests = new Recording(new HttpWebTextRequests());

            // The module gives the token but neither an e-mail at login nor a current user.
            var module = new HeldModule();
            using var google = new TOLVAuthenticationGoogleSignInServiceWrapper(
                Config(endpoint: server.Address + AccountDesk.UserInfoPath),
                module,
                Log,
                requests
            );
            var login = google.LoginAsync(["email"], default);
            module.Answer(Credential(null, null, token), null);
            // Login and current user both leave the id and e-mail unknown, which makes the wrapper
            // turn to the endpoint.
            module.AnswerUser(null, new TOLVError(8, "no user", "test"));
            var result = await login;

            Assert.Equal(TOLVAuthenticationResult.Success(new(token, account.UserId, account.Email)), result);
            // Exactly one request is allowed. The token is expected as the separate bearer value,
            // and the exact address check shows that it is not in the URL.
            var (url, bearer) = Assert.Single(requests.Sent);
            Assert.Equal(server.Address + AccountDesk.UserInfoPath + "?alt=json", url);
            Assert.Equal(token, bearer);
            Assert.DoesNotContain(lines, line =>
                line.Contains(token) || line.Contains(account.UserId) || line.Contains(account.Email)
            );

            // A token the server does not know gets no data: the login stays a success without it, and says why.
            var stale = google.LoginAsync(["email"], default);
            // The module hands over an unknown token as a normal success, so the failure happens
            // in the fallback request. The token is kept, and the id and e-mail stay null.
            module.Answer(Credential(null, null, "not-issued"), null);
            module.AnswerUser(null, new TOLVError(8, "no user", "test"));
            Assert.Equal(TOLVAuthenticationResult.Success(new("not-issued", null, null)), await stale);
            Assert.Contains(lines, line => line.Contains("Google fallback request failed, ErrorType=NetworkError"));
        }
        finally
        {
            // The server is disposed on leaving the try block, before this runs, so its database
            // folder is deleted after the server has stopped.
            Orvane.Core.Log.LogWriter = previous;
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public async Task Without_a_token_or_with_the_fallback_off_no_request_is_made()
    {
        // Each pair removes one condition for the request: first the fallback is on but there is
        // no token, then there is a token but the fallback is off.
        foreach (var (fallback, token) in new[] { (true, (string?)null), (false, "tok") })
        {
            var requests = new Recording(new HttpWebTextRequests());
            var module = new HeldModule();
            using var google = new TOLVAuthenticationGoogleSignInServiceWrapper(
                Config(fallback),
                module,
                Log,
                requests
            );
            var login = google.LoginAsync([], default);
            module.Answer(Credential("u", null, token), null);
            // Neither a user nor an error: the id "u" from the login is kept and the e-mail stays
            // null.
            module.AnswerUser(null, null);
            Assert.Equal(TOLVAuthenticationResult.Success(new(token, "u", null)), await login);
            Assert.Empty(requests.Sent);
        }
    }

    /// <summary>
    /// A null token leaves out the whole access token object, so the wrapper has to cope with the
    /// object missing and not just its text.
    /// </summary>
    private static TOLVAuthenticationCredential Credential(string? id, string? email, string? token) =>
        new()
        {
            User = new TOLVAuthenticationUser { UserId = id, Email = email },
            AccessToken = token is null ? null : new TOLVAuthenticationAccessToken { AccessToken = token },
        };

    /// <summary>A module whose login waits for the test's answer; the current user answers at once when set.</summary>
    private sealed class HeldModule : TOLVAuthentication
    {
        /// <summary>
        /// One pending callback of each kind is held; a later login overwrites the earlier
        /// callback, which then can no longer be answered.
        /// </summary>
        private Action<TOLVAuthenticationCredential?, TOLVError?>? _login;
        private Action<TOLVAuthenticationUser?, TOLVError?>? _user;

        public int PlainLogins,
            ScopedLogins,
            UserRequests;
        public TOLVAuthenticationUser? CurrentUser;

        /// <summary>
        /// The exchange takes the callback out before calling it, so it runs at most once, and an
        /// answer with no login pending does nothing.
        /// </summary>
        public void Answer(TOLVAuthenticationCredential? credential, TOLVError? error) =>
            Interlocked.Exchange(ref _login, null)?.Invoke(credential, error);

        // An answer given before the request waits for it.
        public void AnswerUser(TOLVAuthenticationUser? user, TOLVError? error)
        {
            if (Interlocked.Exchange(ref _user, null) is { } handler)
                handler(user, error);
            else
                _userAnswer = (user, error);
        }

        /// <summary>
        /// Holds one early answer for the next user request; a second early answer replaces the
        /// first.
        /// </summary>
        private (TOLVAuthenticationUser?, TOLVError?)? _userAnswer;

        public override void Login(Action<TOLVAuthenticationCredential?, TOLVError?> completionHandler)
        {
            PlainLogins++;
            _login = completionHandler;
        }

        public override void Login(
            List<string> requestedScopes,
            Action<TOLVAuthenticationCredential?, TOLVError?> completionHandler
        )
        {
            ScopedLogins++;
            _login = completionHandler;
        }

        public override void Logout() { }

        public override bool IsLoggedIn() => true;

        /// <summary>
        /// A set CurrentUser wins over a stored answer, and with neither the callback is held until
        /// AnswerUser. The stored answer is dropped in all three cases, so it cannot leak into a
        /// later request.
        /// </summary>
        public override void GetCurrentUser(Action<TOLVAuthenticationUser?, TOLVError?> completionHandler)
        {
            UserRequests++;
            if (CurrentUser is { } user)
                completionHandler(user, null);
            else if (_userAnswer is { } answer)
                completionHandler(answer.Item1, answer.Item2);
            else
                _user = completionHandler;
            _userAnswer = null;
        }
    }

    /// <summary>Real requests, with the address and bearer token of each kept.</summary>
    private sealed class Recording(IWebTextRequests inner) : IWebTextRequests
    {
        /// <summary>
        /// Entries are added before the request is passed on, so one that fails is counted too; a
        /// null Bearer marks a request made without a token.
        /// </summary>
        public readonly List<(string Url, string? Bearer)> Sent = [];

        public Task<WebTextResponse> GetTextAsync(string url, CancellationToken cancellation)
        {
            Sent.Add((url, null));
            return inner.GetTextAsync(url, cancellation);
        }

        public Task<WebTextResponse> GetTextAsync(string url, string bearerToken, CancellationToken cancellation)
        {
            Sent.Add((url, bearerToken));
            return inner.GetTextAsync(url, bearerToken, cancellation);
        }
    }
}
