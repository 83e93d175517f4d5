/*
 * Checks what the player sees when progress is tied to an account: the result dialog, the
 * save-progress window, and the question asked before unlinking. The table-driven test fills a
 * bare dialog from a state object and needs no game. The others build a TestGame, start a window
 * or a sign-in, step the host so the pending UI work runs, and only then look up the open windows
 * and read their components. Sign-ins are fed straight to the game's IAuthEventHandler, so no
 * provider takes part, while the unlinking test gives the view model its own counting account
 * service.
 */
using Orvane.Core;
using Orvane.Game.Accounts;
using Orvane.Game.Accounts.SaveProgress;
using Orvane.Game.PlayerSettings;
using Orvane.Game.Windows;
using Orvane.Schema;

namespace Orvane.Game.Tests.Accounts;

public sealed class SaveProgressTests
{
    /// <summary>
    /// Short distinct values, so an expected string in the table points to the one field it came
    /// from. A new case that reads another text needs that field set here first.
    /// </summary>
    private static readonly ConfUISaveProgressDialogLocalization Texts = new()
    {
        title_failed = "tf",
        title_signin_success = "tis",
        title_signout_success = "tos",
        title_signin_on_device = "tid",
        signin_on_device_success = "id {0}",
        signin_google_success = "ig+",
        signout_vk_success = "ov+",
        signin_apple_failed = "ia-",
        signout_google_failed = "og-",
        btn_success = "b+",
        btn_failed = "b-",
    };

    private static readonly ConfUISaveProgressDialogIcon Icons = new()
    {
        google_icon = "g",
        apple_icon = "a",
        vk_icon = "v",
    };

    /// <summary>
    /// A signed-out success still expects the failed button "b-" and no success mark; of these rows
    /// only the sign-ins that worked carry "b+" and true. Provider None keeps the title and button
    /// but has an empty description and logo. In the device row, "id {0}" is filled with the
    /// provider's name, giving "id VK".
    /// </summary>
    public static TheoryData<string, EnumAuthProviderType, string, string, string, bool, string> Outcomes =>
        new()
        {
            // outcome, provider -> title, description, button, success mark, logo
            { "in+", EnumAuthProviderType.Google, "tis", "ig+", "b+", true, "g" },
            { "out+", EnumAuthProviderType.VK, "tos", "ov+", "b-", false, "v" },
            { "in-", EnumAuthProviderType.Apple, "tf", "ia-", "b-", false, "a" },
            { "out-", EnumAuthProviderType.Google, "tf", "og-", "b-", false, "g" },
            { "in+", EnumAuthProviderType.None, "tis", "", "b+", true, "" },
            { "in+device", EnumAuthProviderType.VK, "tid", "id VK", "b+", true, "v" },
        };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_dialog_shows_the_outcome_of_its_provider(
        string outcome,
        EnumAuthProviderType provider,
        string title,
        string description,
        string button,
        bool success,
        string logo
    )
    {
        // The last arm takes "out-" and also any key not listed above it, so a new outcome needs
        // its own arm or it would be tested as a failed sign-out.
        var state = outcome switch
        {
            "in+" => UISaveProgressDialogState.SignInSuccess(provider),
            "in+device" => UISaveProgressDialogState.SignInOnDevice(provider),
            "out+" => UISaveProgressDialogState.SignOutSuccess(provider),
            "in-" => UISaveProgressDialogState.SignInFailed(provider),
            _ => UISaveProgressDialogState.SignOutFailed(provider),
        };
        var dialog = new UISaveProgressDialog();
        state.SetState(dialog, Texts, Icons);
        // Comparing whole tuples reports all five values when one of them differs.
        Assert.Equal(
            (title, description, button, success, logo),
            (
                dialog.TextTitle.Value,
                dialog.TextDescription.Value,
                dialog.TextBtn.Value,
                dialog.IsSuccess.Value,
                dialog.Logo.Value
            )
        );
    }

    [Fact]
    public void A_first_sign_in_pays_the_gift_says_so_and_closes_the_save_progress_and_settings_windows()
    {
        using var game = TestGame.New();
        // Neither opening call is awaited; the steps below carry both to the point where the
        // window and its visuals can be found.
        SettingsWindow.OpenAsync(game.Factory);
        UIWindowExtensions.ShowSaveProgressWindowAsync(game.Factory);
        game.Host.Step(60);
        var window = game.Window<UIFromConfWindow<UIWindowExtensions.SaveProgressWindow>>();
        var saveProgress = window?.Visuals?.GetComponent<UISaveProgress>();
        Assert.NotNull(saveProgress);
        Assert.True(saveProgress!.IsRewardAvailable.Value);
        // Taken before the sign-in, so the later check is on the difference of 10 and does not
        // depend on the stock a new game starts with.
        var gems = game.Amount("@item/stocks/gem");

        game.Factory.Get<IAuthEventHandler>()
            .OnSignInSuccess(EnumAuthProviderType.Google, new AuthUserInfo("7", "gull@tirra.game"));
        // No step has run since the sign-in, so the window that is still open must change within
        // the handler's call itself. Its component was fetched beforehand because the steps below
        // close the window.
        Assert.False(saveProgress.IsRewardAvailable.Value);
        Assert.Contains("harbour follows you", saveProgress.TextDescription.Value);
        game.Host.Step(60);

        var dialog = game.Window<UIFromConfWindow<UISaveProgressDialog>>()
            ?.Visuals?.GetComponent<UISaveProgressDialog>();
        // A dialog that never opened gives null here and fails as a text mismatch, which is why
        // the next line can use it without a null check.
        Assert.Equal("Progress saved", dialog?.TextTitle.Value);
        Assert.True(dialog!.IsSuccess.Value);
        Assert.Null(game.Window<UIFromConfWindow<UIWindowExtensions.SaveProgressWindow>>());
        Assert.Null(game.Window<SettingsWindow>());
        Assert.Equal(gems + 10, game.Amount("@item/stocks/gem"));
        // The address passed in with the sign-in has to reach the game's e-mail provider too.
        Assert.Equal("gull@tirra.game", game.Factory.Get<Orvane.Game.Email.IEmailProvider>().GetAnyEmail().Email);
    }

    // With no server a developer run signs in a made-up account: the dialog says so and claims no account keeps it.
    [Fact]
    public void A_test_sign_in_on_this_device_says_the_harbour_stays_here()
    {
        using var game = TestGame.NewDeveloper();
        game.Factory.Get<IAuthEventHandler>()
            .OnSignInSuccess(EnumAuthProviderType.Google, new AuthUserInfo("7", "7@test.tirra.invalid"));
        game.Host.Step(60);

        var dialog = game.Window<UIFromConfWindow<UISaveProgressDialog>>()
            ?.Visuals?.GetComponent<UISaveProgressDialog>();
        Assert.Equal("Test sign-in", dialog?.TextTitle.Value);
        Assert.Contains("stays on this device only", dialog!.TextDescription.Value);
        Assert.DoesNotContain("kept with your", dialog.TextDescription.Value);
        // Only errors that mention SignIn fail the test; others in the log are let through.
        Assert.DoesNotContain(game.Errors, e => e.Contains("SignIn"));
    }

    [Fact]
    public void A_plain_run_shows_no_provider_it_cannot_sign_in_with()
    {
        using var game = TestGame.New();
        UIWindowExtensions.ShowSaveProgressWindowAsync(game.Factory);
        game.Host.Step(60);
        var window = game.Window<UIFromConfWindow<UIWindowExtensions.SaveProgressWindow>>()!;
        // The rows must exist but be switched off: a missing node would throw at the lookup, and
        // ActiveSelf reads the row's own flag, so a hidden parent would not be enough to pass.
        Assert.All(new[] { "Google", "VK", "Apple" }, provider =>
            Assert.False(window.Visuals!.Find("Sheet/Body/Providers/" + provider + "/Row")!.ActiveSelf)
        );
    }

    [Fact]
    public void Unlinking_asks_first_and_declining_keeps_the_account()
    {
        using var game = TestGame.New();
        var auth = new CountingAuth();
        // The model gets the counting service directly, so the game serves only to show the
        // question and the account state comes from the count of sign-outs.
        var model = new UIAuthProviderViewModel(EnumAuthProviderType.Google, game.Factory, auth, default);
        Assert.True(model.IsAuthenticated.Value);

        // Held rather than awaited, since the task ends only after the question is answered and
        // the test still has to step the host and tap the answer.
        var signOut = model.SignOutAsync();
        game.Host.Step(60);
        var question = game.Window<UIFromConfWindow<UISaveProgressCancel>>();
        Assert.NotNull(question);
        game.TapNode(question!.Visuals!, "Reject");
        game.Host.Step(60);
        Assert.True(signOut.IsCompleted);
        // Declining ends the task as well, but without a call to the service, so the count stays
        // at 0.
        Assert.Equal(0, auth.SignOuts);

        // Asking again on the same model shows that a declined question does not block the next
        // attempt. Accepting takes the count from 0 to 1, and the model must then show the account
        // as signed out.
        signOut = model.SignOutAsync();
        game.Host.Step(60);
        game.TapNode(game.Window<UIFromConfWindow<UISaveProgressCancel>>()!.Visuals!, "Accept");
        game.Host.Step(60);
        Assert.True(signOut.IsCompleted);
        Assert.Equal(1, auth.SignOuts);
        Assert.False(model.IsAuthenticated.Value);
    }

    /// <summary>A signed-in Google account whose sign-out succeeds at once.</summary>
    private sealed class CountingAuth : IAuthService
    {
        /// <summary>
        /// Doubles as the account's state: 0 means signed in, and the first sign-out makes both
        /// authentication checks below answer false, whichever provider is asked about.
        /// </summary>
        public int SignOuts;

        public Task<AuthResult> SignIn(EnumAuthProviderType providerType, CancellationToken cancellationToken) =>
            Task.FromResult(AuthResult.Success());

        public Task<AuthResult> SignOut(EnumAuthProviderType providerType, CancellationToken cancellationToken)
        {
            SignOuts++;
            return Task.FromResult(AuthResult.Success());
        }

        public Task SignOutFromAll(CancellationToken cancellationToken) => Task.CompletedTask;

        public AuthUserInfo GetUserInfo(EnumAuthProviderType providerType) => AuthUserInfo.Empty;

        public bool IsAuthenticated(EnumAuthProviderType providerType) => SignOuts == 0;

        public bool IsAnyAuthenticated() => SignOuts == 0;

        public bool IsAvailable(EnumAuthProviderType providerType) => true;

        public void Dispose() { }
    }
}
