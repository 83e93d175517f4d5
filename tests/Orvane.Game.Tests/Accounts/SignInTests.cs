/*
 * Follows a sign-in through its layers: an SDK adapter answers, a provider turns the answer into a
 * result and stores a session, the manager picks the provider by type, and the facade reports
 * outcomes to an event handler. Sessions live in the static Prefs.Store, which is swapped for a
 * memory store around the tests, so some tests plant a session by writing its key directly. The
 * adapter's answer is a task the test completes itself, which lets it act while an operation is
 * still running.
 */
using Orvane.Core;
using Orvane.Game.Accounts;

namespace Orvane.Game.Tests.Accounts;

public sealed class SignInTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor's body, so this holds the store that was in
    /// place before the swap.
    /// </summary>
    private readonly IStoredPreferences _previous = Prefs.Store;

    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees sessions left by another.
    /// </summary>
    public SignInTests() => Prefs.Store = new MemoryPreferences();

    /// <summary>
    /// The store is static, so without this step later tests in the same process would go on using
    /// the memory store.
    /// </summary>
    public void Dispose() => Prefs.Store = _previous;

    [Fact]
    public async Task The_manager_answers_for_unregistered_and_disposed_providers()
    {
        var manager = new AuthManager();
        manager.RegisterProvider(new GoogleAuthProvider(new HeldSdk()));

        // A provider that was not registered gives a failed result with code "-1" instead of an
        // exception.
        var apple = await manager.SignIn(EnumAuthProviderType.Apple, CancellationToken.None);
        Assert.Equal(AuthResult.Fail("-1", "Provider Apple not registered"), apple);
        Assert.False(manager.IsAvailable(EnumAuthProviderType.Apple));

        // An empty JSON object is enough, because the stored key is what counts as signed in. The
        // key is still there after Dispose, so the false that follows comes from the manager and
        // not from a lost session.
        Prefs.Store.SetString(KeepstoreAuthSessionStorage.Key(EnumAuthProviderType.Google), "{}");
        Assert.True(manager.IsAnyAuthenticated());
        manager.Dispose();
        Assert.False(manager.IsAnyAuthenticated());
        Assert.Equal("AuthManager disposed", (await manager.SignIn(EnumAuthProviderType.Google, default)).ErrorMessage);
    }

    [Fact]
    public async Task A_second_operation_while_one_runs_is_busy_and_the_first_stores_its_session()
    {
        var sdk = new HeldSdk();
        var provider = new GoogleAuthProvider(sdk);
        var first = provider.SignIn(CancellationToken.None);

        // The adapter has not answered yet, so the first sign-in still holds the provider. Busy
        // must come back without the adapter being waited for, or these awaits would hang: the
        // answer is set only below.
        Assert.Equal(EnumAuthResultStatus.Busy, (await provider.SignIn(CancellationToken.None)).Status);
        Assert.Equal(EnumAuthResultStatus.Busy, (await provider.SignOut(CancellationToken.None)).Status);
        sdk.Answer.SetResult(AuthSDKResult.Success("42", "p@harbour.test"));

        Assert.Equal(AuthResult.Success(), await first);
        Assert.True(provider.IsAuthenticated);
        Assert.Equal(new AuthUserInfo("42", "p@harbour.test"), provider.GetUserInfo());
        // With no scopes passed in, the Google provider asks for the e-mail alone.
        Assert.Equal(["email"], provider.Scopes);
    }

    [Fact]
    public async Task A_success_after_the_caller_cancelled_stores_nothing()
    {
        var sdk = new HeldSdk();
        var provider = new VKAuthProvider(sdk, ["email", "profile"]);
        using var cancel = new CancellationTokenSource();
        var pending = provider.SignIn(cancel.Token);
        // The adapter ignores the token and still reports success afterwards, so the provider
        // itself has to notice the cancellation before it stores the session.
        cancel.Cancel();
        sdk.Answer.SetResult(AuthSDKResult.Success("7", ""));

        Assert.Equal(EnumAuthResultStatus.Cancelled, (await pending).Status);
        Assert.False(provider.IsAuthenticated);
        // The provider's own "email" comes first and the passed scopes follow as given, so a
        // repeated one stays in the list.
        Assert.Equal(["email", "email", "profile"], provider.Scopes);
    }

    [Fact]
    public async Task Adapter_failures_pass_their_code_and_a_session_that_cannot_be_stored_is_a_failure()
    {
        var failing = new HeldSdk();
        // Set before the sign-in starts, so the call has its answer at once. The adapter's numeric
        // code 500 arrives in the result as the text "500".
        failing.Answer.SetResult(AuthSDKResult.Fail(500, "Mock network error"));
        Assert.Equal(
            AuthResult.Fail("500", "Mock network error"),
            await new GoogleAuthProvider(failing).SignIn(default)
        );

        var ok = new HeldSdk();
        ok.Answer.SetResult(AuthSDKResult.Success("1", ""));
        // The adapter succeeds here and only the saving fails, which must still turn the whole
        // sign-in into a failure.
        var provider = new GoogleAuthProvider(ok, storage: new RefusingStorage());
        var result = await provider.SignIn(default);
        Assert.Equal(EnumAuthResultStatus.Failed, result.Status);
        Assert.False(provider.IsAuthenticated);
    }

    [Fact]
    public void An_unreadable_session_still_counts_as_signed_in_but_names_nobody()
    {
        // Two separate questions are asked of the store: the key's presence decides
        // IsAuthenticated, while its content is parsed only for the user's details and falls back
        // to Empty when it is not valid JSON.
        Prefs.Store.SetString(KeepstoreAuthSessionStorage.Key(EnumAuthProviderType.VK), "{not json");
        var provider = new VKAuthProvider(new HeldSdk());
        Assert.True(provider.IsAuthenticated);
        Assert.Equal(AuthUserInfo.Empty, provider.GetUserInfo());
    }

    [Fact]
    public async Task The_facade_reports_outcomes_and_fills_the_signed_in_providers_into_rich_events()
    {
        var handler = new RecordingHandler();
        var sdk = new HeldSdk();
        sdk.Answer.SetResult(AuthSDKResult.Success("9", "nine@harbour.test"));
        var manager = new AuthManager();
        manager.RegisterProvider(new GoogleAuthProvider(sdk));
        manager.RegisterProvider(new VKAuthProvider(new HeldSdk()));
        var facade = new AuthServiceFacade(manager, handler);

        await facade.SignIn(EnumAuthProviderType.Google, default);
        // Planted in the store rather than signed in through the facade, so the handler records
        // the Google sign-in alone while the event still finds two providers signed in.
        Prefs.Store.SetString(KeepstoreAuthSessionStorage.Key(EnumAuthProviderType.VK), "{}");
        var rich = new Orvane.Game.Analytics.AnalyticsRichEvent();
        facade.HandleEvent(rich);

        Assert.Equal(["in Google 9"], handler.Calls);
        Assert.Equal(5, rich.save_progress_type);
        facade.Dispose();
        Assert.Equal("AuthService disposed", (await facade.SignIn(EnumAuthProviderType.Google, default)).ErrorMessage);
    }

    // An account the server kept apart from this game is not left signed in, so the window offers its sign-in again;
    // the session goes quietly, with no sign-out outcome for the player.
    [Fact]
    public async Task A_sign_in_whose_account_was_not_linked_leaves_no_session_behind()
    {
        // The handler raises the refusal from inside its success call, so it reaches the facade
        // while SignIn is still running, and the session must be gone by the time the await
        // returns.
        var handler = new RecordingHandler { RefuseLink = true };
        var sdk = new HeldSdk();
        sdk.Answer.SetResult(AuthSDKResult.Success("9", "nine@harbour.test"));
        var manager = new AuthManager();
        manager.RegisterProvider(new GoogleAuthProvider(sdk));
        var facade = new AuthServiceFacade(manager, handler);

        await facade.SignIn(EnumAuthProviderType.Google, default);

        Assert.False(facade.IsAuthenticated(EnumAuthProviderType.Google));
        Assert.Equal(["in Google 9"], handler.Calls);
        facade.Dispose();
    }

    [Theory]
    [InlineData("p@harbour.test", true)]
    [InlineData("a@b.c", false)]
    [InlineData("two@@harbour.test", false)]
    [InlineData("dot..dot@harbour.test", false)]
    [InlineData("nodot@harbour", false)]
    public void E_mail_addresses_are_checked_for_plausibility(string email, bool valid) =>
        Assert.Equal(valid, EmailAddress.IsValid(email));

    /// <summary>An adapter whose answer the test gives.</summary>
    private sealed class HeldSdk : IGoogleAuthSDK, IVKAuthSDK
    {
        /// <summary>
        /// Shared by sign-in and sign-out and can be set only once, so one adapter gives the same
        /// answer to whatever it is asked. Left unset, it keeps the operation pending.
        /// </summary>
        public readonly TaskCompletionSource<AuthSDKResult> Answer = new();

        public Task<AuthSDKResult> SignIn(string[] scopes, CancellationToken cancellationToken) => Answer.Task;

        public Task<AuthSDKResult> SignOut(CancellationToken cancellationToken) => Answer.Task;

        public void Dispose() { }
    }

    /// <summary>
    /// Refuses by returning false rather than throwing, and reports no stored session afterwards.
    /// </summary>
    private sealed class RefusingStorage : IAuthSessionStorage
    {
        public bool Save(AuthUserSession session) => false;

        public AuthUserSession Load(EnumAuthProviderType providerType) => AuthUserSession.Empty;

        public bool Exists(EnumAuthProviderType providerType) => false;

        public void Delete(EnumAuthProviderType providerType) { }
    }

    private sealed class RecordingHandler : IAuthEventHandler
    {
        /// <summary>
        /// Outcomes are kept as text in the order they arrive, so comparing the whole list also
        /// catches an extra or repeated report.
        /// </summary>
        public readonly List<string> Calls = [];

        public bool RefuseLink { get; init; }

        public event Action<EnumAuthProviderType>? OnLinkRefused;

        public void OnSignInSuccess(EnumAuthProviderType providerType, AuthUserInfo userInfo)
        {
            // Recorded before the refusal is raised, so anything the facade reports in response
            // would come after this entry.
            Calls.Add("in " + providerType + " " + userInfo.UserId);
            if (RefuseLink)
                OnLinkRefused?.Invoke(providerType);
        }

        public void OnSignInError(EnumAuthProviderType providerType, string errorCode, string errorMessage) =>
            Calls.Add("in error " + errorCode);

        public void OnSignOutSuccess(EnumAuthProviderType providerType) => Calls.Add("out " + providerType);

        public void OnSignOutError(EnumAuthProviderType providerType, string errorCode, string errorMessage) =>
            Calls.Add("out error " + errorCode);
    }
}
