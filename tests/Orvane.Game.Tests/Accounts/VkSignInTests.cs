/*
 * Drives the VK ID sign-in adapter over a recording Java bridge and a hand-stepped loop. A test
 * calls the adapter, which first sends init; an onSuccess through the latest proxy answers that
 * start, and one loop frame lets the adapter go on. If the start restored no user, signIn is sent
 * and the next answer belongs to it. The last known user lives in static state of VkIdManager and
 * in Prefs.Store, so both are reset around each test.
 */
using Orvane.Core;
using Orvane.Game.Absent;
using Orvane.Game.Accounts;
using Orvane.Game.Accounts.VkId;
using Orvane.Game.Tests.Publisher;
using Orvane.Game.Tests.Sdk;

namespace Orvane.Game.Tests.Accounts;

public sealed class VkSignInTests : IDisposable
{
    /// <summary>
    /// The repeated "email" reaches the bridge as given: the restart test expects both copies in
    /// the scopes JSON.
    /// </summary>
    private static readonly string[] Scopes = ["email", "email", "profile"];
    private static readonly VkAuthSDKConfig Config = new("51234567", "abcdefghij0123456789", true);

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the store that was in
    /// place before the swap.
    /// </summary>
    private readonly IStoredPreferences _previous = Prefs.Store;
    private readonly ManualSdkLoop _loop = new();
    private readonly RecordingAndroid _java = new();

    public VkSignInTests()
    {
        // The store is swapped first, so that clearing the user acts on the memory store and not
        // on the previous one.
        Prefs.Store = new MemoryPreferences();
        VkIdManager.SaveLastKnownUser(null);
    }

    public void Dispose()
    {
        // Cleared while the memory store is still in place; restoring the previous store first
        // would let the clearing reach it.
        VkIdManager.SaveLastKnownUser(null);
        Prefs.Store = _previous;
    }

    /// <summary>
    /// Adapters made in one test share _java and _loop, so their bridge calls land in one list, in
    /// call order.
    /// </summary>
    private VkSignInAuthSDKAdapter Adapter(VkAuthSDKConfig? config = null, int timeoutMs = 5000) =>
        new(
            config ?? Config,
            initializationTimeout: TimeSpan.FromMilliseconds(timeoutMs),
            platform: new VkIdPlatformAndroid(_java, _loop),
            loop: _loop
        );

    /// <summary>The Java side answers through the proxy it was handed last.</summary>
    private void Answer(string method, string json) =>
        _java.Proxies[VkIdPlatformAndroid.ProxyInterface](method, [json]);

    /// <summary>
    /// Cuts the method name out of each recorded bridge call, between the class name's dot and the
    /// first parenthesis: a call ending in ".signOut(null)" yields "signOut".
    /// </summary>
    private List<string> BridgeMethods() =>
        [
            .. _java
                .Calls.Where(c => c.StartsWith(VkIdPlatformAndroid.BridgeClass + ".", StringComparison.Ordinal))
                .Select(c => c[(VkIdPlatformAndroid.BridgeClass.Length + 1)..c.IndexOf('(')]),
        ];

    /// <summary>
    /// A missing entry and an empty one both come back as null, so a null here means that no user
    /// text is kept.
    /// </summary>
    private static string? Stored() =>
        Prefs.Store.GetString(VkIdManager.LastKnownUserKey, "") is { Length: > 0 } s ? s : null;

    /// <summary>
    /// The call is made while the arguments are evaluated, so init has already handed over its
    /// proxy when the answer is played. The wait limit turns a hang into a failing test.
    /// </summary>
    private async Task<AuthSDKResult> Started(Task<AuthSDKResult> call, string restoredUser)
    {
        Answer("onSuccess", restoredUser);
        _loop.Frame();
        return await call.WaitAsync(TimeSpan.FromSeconds(5));
    }

    [Fact]
    public async Task Missing_settings_stop_before_the_bridge_is_called()
    {
        var noApp = await Adapter(Config with { AppId = "" }).SignIn(Scopes, default);
        var noSecret = await Adapter(Config with { ClientSecret = "" }).SignIn(Scopes, default);

        Assert.Equal(AuthSDKResult.Fail(-2003, "AppId is not set in configuration, initialization aborted!"), noApp);
        Assert.Equal(-2003, noSecret.ErrorCode);
        Assert.Equal("ClientSecret is not set in configuration, initialization aborted!", noSecret.ErrorMessage);
        // Both adapters record into the same list, so an empty list shows that neither got as far
        // as init.
        Assert.Empty(_java.Calls);
    }

    [Fact]
    public async Task A_start_that_never_answers_times_out_and_the_next_sign_in_starts_again()
    {
        // No answer is played, so the 50 ms limit runs out well before the 5 second wait.
        var adapter = Adapter(timeoutMs: 50);

        var first = await adapter.SignIn(Scopes, default).WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(AuthSDKResult.Fail(-2002, "SDK initialization timeout"), first);

        var second = await adapter.SignIn(Scopes, default).WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(-2002, second.ErrorCode);
        // Two init calls show that the timed-out start is kept neither as done nor as still
        // pending.
        Assert.Equal(["init", "init"], BridgeMethods());
    }

    [Fact]
    public async Task A_user_restored_at_start_signs_in_without_opening_vk_id_and_is_stored_without_its_token()
    {
        var adapter = Adapter();
        var result = await Started(
            adapter.SignIn(Scopes, default),
            """{"accessToken":"secret-token","userId":"77","email":"ann@example.org"}"""
        );

        Assert.Equal(AuthSDKResult.Success("77", "ann@example.org"), result);
        Assert.DoesNotContain("signIn", BridgeMethods());
        // The access token is blanked before storing; its key stays, with an empty value.
        Assert.Equal("""{"accessToken":"","userId":"77","email":"ann@example.org"}""", Stored());
    }

    [Fact]
    public async Task After_a_restart_the_start_decides_and_a_known_e_mail_survives_an_answer_without_one()
    {
        Prefs.Store.SetString(
            VkIdManager.LastKnownUserKey,
            """{"accessToken":"old","userId":"77","email":"ann@example.org"}"""
        );
        // Reads the stored text into the manager's static state, as a new process would have to.
        VkIdManager.LoadLastKnownUser();
        // The ids match (77 and 77), so the empty e-mail in the answer does not wipe the address
        // already known.
        var same = await Started(Adapter().SignIn(Scopes, default), """{"accessToken":"t","userId":"77","email":""}""");
        Assert.Equal(AuthSDKResult.Success("77", "ann@example.org"), same);
        Assert.DoesNotContain("old", Stored());

        var restart = Adapter();
        var open = restart.SignIn(Scopes, default);
        // An empty start answer means that no user is signed in: the stored user 77 is dropped and
        // VK ID is opened.
        Answer("onSuccess", "");
        _loop.Frame();
        Assert.Null(Stored());
        // The latest proxy is now the one given to signIn, so this answers the sign-in and not the
        // start.
        Answer("onSuccess", """{"accessToken":"t2","userId":"88","email":"bob@example.org"}""");
        Assert.Equal(AuthSDKResult.Success("88", "bob@example.org"), await open.WaitAsync(TimeSpan.FromSeconds(5)));
        Assert.StartsWith(
            VkIdPlatformAndroid.BridgeClass + """.signIn({"scopes":["email","email","profile"]}, proxy """,
            _java.Calls.Last()
        );
    }

    [Fact]
    public async Task A_stored_or_restored_user_without_an_id_is_no_user_and_vk_id_is_opened()
    {
        Prefs.Store.SetString(VkIdManager.LastKnownUserKey, """{"accessToken":"","userId":"","email":"a@b.org"}""");
        VkIdManager.LoadLastKnownUser();
        Assert.Null(VkIdManager.LastKnownUser());

        var signIn = Adapter().SignIn(Scopes, default);
        // Here the id is missing altogether, while the stored row above has an empty one; both
        // count as no user.
        Answer("onSuccess", """{"accessToken":"t","email":"ann@example.org"}""");
        _loop.Frame();
        Assert.Null(Stored());
        Assert.False(signIn.IsCompleted);
        Assert.Equal("signIn", BridgeMethods().Last());

        Answer("onSuccess", """{"accessToken":"t2","userId":"88","email":"bob@example.org"}""");
        Assert.Equal(AuthSDKResult.Success("88", "bob@example.org"), await signIn.WaitAsync(TimeSpan.FromSeconds(5)));
    }

    /// <summary>
    /// An empty answer gives -2004 on either callback. Text that cannot be parsed, or a user
    /// without an id, gives 423 under the local domain. A failure with JSON passes its own values
    /// on: code 4 and domain "vkid" become "vkid error 4".
    /// </summary>
    [Theory]
    [InlineData("success", "", -2004, "Login failed: no VkIdToken returned")]
    [InlineData(
        "success",
        "not json",
        423,
        "Login failed: tirra.vkid.local error 423: Failed to parse SignIn JSON: not json"
    )]
    [InlineData(
        "success",
        """{"accessToken":"t","userId":"","email":"ann@example.org"}""",
        423,
        "Login failed: tirra.vkid.local error 423: Failed to parse SignIn JSON: no user id"
    )]
    [InlineData(
        "failure",
        """{"code":4,"domain":"vkid","description":"user closed the sheet"}""",
        4,
        "Login failed: vkid error 4: user closed the sheet"
    )]
    [InlineData("failure", "", -2004, "Login failed: no VkIdToken returned")]
    public async Task Every_answer_of_the_vk_id_sign_in_becomes_a_result(
        string callback,
        string json,
        int code,
        string message
    )
    {
        var adapter = Adapter();
        var signIn = adapter.SignIn(Scopes, default);
        // The start restores nobody, so the next answer is the one the sign-in waits for.
        Answer("onSuccess", "");
        _loop.Frame();

        Answer(callback == "success" ? "onSuccess" : "onFailure", json);

        Assert.Equal(AuthSDKResult.Fail(code, message), await signIn.WaitAsync(TimeSpan.FromSeconds(5)));
        Assert.Null(Stored());
    }

    [Fact]
    public async Task Disposing_during_an_open_sign_in_cancels_it_and_a_late_answer_only_updates_the_stored_user()
    {
        var adapter = Adapter();
        var signIn = adapter.SignIn(Scopes, default);
        Answer("onSuccess", "");
        _loop.Frame();

        // Disposing completes the pending task itself; no answer from the Java side is needed.
        adapter.Dispose();
        Assert.Equal(AuthSDKResult.Fail(-2001, "Operation cancelled"), await signIn.WaitAsync(TimeSpan.FromSeconds(5)));

        // The old proxy still accepts an answer. It updates the last known user to 9, while the
        // cancelled result stays as it was.
        Answer("onSuccess", """{"accessToken":"t","userId":"9","email":""}""");
        Assert.Equal("9", VkIdManager.LastKnownUser()?.userId);
        Assert.Equal(AuthSDKResult.Fail(-2000, "Auth SDK is disposed"), await adapter.SignIn(Scopes, default));
    }

    [Fact]
    public async Task Sign_out_starts_vk_id_first_then_forgets_the_user()
    {
        var adapter = Adapter();
        // The start restores user 77, so the sign-out has somebody to forget.
        var signOut = await Started(adapter.SignOut(default), """{"userId":"77","email":"a@example.org"}""");

        Assert.Equal(AuthSDKResult.Success("", ""), signOut);
        Assert.Equal(["init", "signOut"], BridgeMethods());
        // The sign-out passes null where the sign-in passes a proxy, and it succeeds without a
        // further answer.
        Assert.Equal(VkIdPlatformAndroid.BridgeClass + ".signOut(null)", _java.Calls.Last());
        Assert.Null(Stored());
        Assert.Null(VkIdManager.LastKnownUser());
    }

    [Fact]
    public async Task On_a_device_without_vk_id_the_sign_in_fails_saying_so()
    {
        // No answer is played and no frame is run: the absent platform has to fail the call by
        // itself.
        var adapter = new VkSignInAuthSDKAdapter(Config, platform: new AbsentVkIdPlatform(), loop: _loop);

        var result = await adapter.SignIn(Scopes, default).WaitAsync(TimeSpan.FromSeconds(5));

        Assert.False(result.IsSuccess);
        Assert.Equal((int)VkIdErrorCode.SignInErrorNativeNotReady, result.ErrorCode);
        Assert.Contains(AbsentVkIdPlatform.NotAvailable, result.ErrorMessage);
    }
}
