/*
 * Checks how the Google sign-in adapter turns the bridge's state and its service's answer into an
 * AuthSDKResult. The fake bridge starts unready and without a service; a test sets Ready, adds a
 * service with a fixed answer, or leaves either out. The adapter waits for readiness up to its
 * timeout, and the manual loop lets a test decide when a waiting sign-in looks again. The fake
 * service records scopes and logouts, so the tests see what reached it as well as what came back.
 */
using Orvane.Game.Accounts;
using Orvane.Game.Accounts.Tolv;
using Orvane.Game.Publisher;
using Orvane.Game.Tests.Sdk;

namespace Orvane.Game.Tests.Accounts;

public sealed class TolvGoogleSignInTests
{
    private readonly ManualSdkLoop _loop = new();
    private readonly FakeBridge _bridge = new();

    /// <summary>
    /// The default wait is long enough for tests that make the bridge ready themselves; the test of
    /// the timeout passes 40 ms to finish quickly.
    /// </summary>
    private TOLVGoogleSignInAuthSDKAdapter Adapter(int timeoutMs = 5000) =>
        new(_bridge, TimeSpan.FromMilliseconds(timeoutMs), _loop);

    [Fact]
    public async Task A_bridge_that_never_gets_ready_cancels_each_sign_in_after_the_wait()
    {
        var adapter = Adapter(timeoutMs: 40);
        // The second round shows that a wait that ran out leaves the adapter usable and ends the
        // same way again. WaitAsync turns a sign-in that hangs into a failure after five seconds.
        for (var i = 0; i < 2; i++)
        {
            var result = await adapter.SignIn(["email"], default).WaitAsync(TimeSpan.FromSeconds(5));
            Assert.Equal(AuthSDKResult.Fail(-1000, "Operation cancelled"), result);
        }
    }

    [Fact]
    public async Task A_ready_bridge_without_the_google_service_reports_it_as_missing()
    {
        // Ready is set before the call, so no loop frame is needed; the fake has no service, so
        // TryGetService returns false.
        _bridge.Ready = true;
        var result = await Adapter().SignIn(["email"], default);
        Assert.Equal(
            AuthSDKResult.Fail(
                -1003,
                "Sign-In error: Authentication service ITOLVAuthenticationGoogleSignInService not found in TOLV bridge"
            ),
            result
        );
    }

    /// <summary>
    /// A missing e-mail is accepted, while an empty user id turns even a successful answer into a
    /// failure. Error codes pass through unchanged, as -7 does, and a null message gets a general
    /// text. The default answer has status None, which is reported as unknown.
    /// </summary>
    public static TheoryData<TOLVAuthenticationResult, AuthSDKResult> Answers =>
        new()
        {
            {
                TOLVAuthenticationResult.Success(new("token", "g-1", "ann@example.org")),
                AuthSDKResult.Success("g-1", "ann@example.org")
            },
            { TOLVAuthenticationResult.Success(new("token", "g-1", null)), AuthSDKResult.Success("g-1", null) },
            {
                TOLVAuthenticationResult.Success(new("token", "", "ann@example.org")),
                AuthSDKResult.Fail(-1003, "Incomplete user data: UserId=missing")
            },
            {
                TOLVAuthenticationResult.Fail(
                    TOLVAuthenticationErrorCode.NoCredentials,
                    "Login failed: no credentials returned"
                ),
                AuthSDKResult.Fail(-2000, "Login failed: no credentials returned")
            },
            { TOLVAuthenticationResult.Fail(-7, null), AuthSDKResult.Fail(-7, "Authentication failed") },
            { TOLVAuthenticationResult.Cancel(), AuthSDKResult.Fail(-1000, "Authentication cancelled") },
            { TOLVAuthenticationResult.Busy(), AuthSDKResult.Fail(-1001, "Authentication service is busy") },
            { default, AuthSDKResult.Fail(-1003, "Unknown authentication status: None") },
        };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task The_service_s_answer_becomes_a_sign_in_result(
        TOLVAuthenticationResult answer,
        AuthSDKResult expected
    )
    {
        var service = _bridge.WithService(answer);
        var adapter = Adapter();
        // The order matters: the sign-in starts while the bridge is unready and has to wait, then
        // readiness and one frame release it. Setting Ready first would skip the wait.
        var pending = adapter.SignIn(["email"], default);
        _bridge.Ready = true;
        _loop.Frame();

        Assert.Equal(expected, await pending.WaitAsync(TimeSpan.FromSeconds(5)));
        Assert.Equal(["email"], service.Scopes);
    }

    [Fact]
    public async Task Sign_out_logs_out_only_a_signed_in_service_and_nothing_answers_after_disposal()
    {
        var service = _bridge.WithService(default);
        _bridge.Ready = true;
        var adapter = Adapter();

        // Signing out while logged out still succeeds but leaves the service alone, hence zero
        // logouts; with LoggedIn set, the count goes to 1.
        Assert.Equal(AuthSDKResult.Success(null, null), await adapter.SignOut(default));
        Assert.Equal(0, service.Logouts);
        service.LoggedIn = true;
        await adapter.SignOut(default);
        Assert.Equal(1, service.Logouts);

        adapter.Dispose();
        Assert.Equal(AuthSDKResult.Fail(-1002, "Auth sdk is disposed"), await adapter.SignIn(["email"], default));
        // A new adapter is used because the first is disposed and would answer -1002. The bridge
        // is ready, so -1000 comes from the token being cancelled beforehand.
        Assert.Equal(-1000, (await Adapter().SignIn(["email"], new CancellationToken(true))).ErrorCode);
    }

    private sealed class FakeBridge : ITOLVBridge
    {
        private FakeGoogleService? _service;

        public bool Ready;

        public bool IsReady => Ready;

        public FakeGoogleService WithService(TOLVAuthenticationResult answer) =>
            _service = new FakeGoogleService(answer);

        public Task InitializeAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        /// <summary>
        /// The cast gives null both when no service was set and when T is a type the fake does not
        /// implement, so either case returns false with a null service.
        /// </summary>
        public bool TryGetService<T>(out T service)
            where T : class
        {
            service = (_service as T)!;
            return service is not null;
        }
    }

    private sealed class FakeGoogleService(TOLVAuthenticationResult answer) : ITOLVAuthenticationGoogleSignInService
    {
        public bool LoggedIn;
        public int Logouts;
        public List<string>? Scopes;

        public bool IsLoggedIn() => LoggedIn;

        public void Logout() => Logouts++;

        /// <summary>
        /// Answers with an already completed task, so the only waiting in these tests is for the
        /// bridge.
        /// </summary>
        public Task<TOLVAuthenticationResult> LoginAsync(List<string> scopes, CancellationToken cancellationToken)
        {
            Scopes = scopes;
            return Task.FromResult(answer);
        }

        public void Dispose() { }
    }
}
