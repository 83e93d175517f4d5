using Orvane.Core;
using Orvane.DevServer;
using Orvane.Game.Accounts;
using Orvane.Game.Accounts.SaveProgress;
using Orvane.Game.Windows;
using Orvane.Schema.GameService;

namespace Orvane.Game.Tests.Accounts;

/// <summary>
/// The save-progress window's rows as the server's link of each account stands: a sign-in whose link was cut off
/// is not shown linked, and is linked at the next start; a row changes while the window is open.
/// </summary>
public sealed partial class TestFormSignInTests
{
    private const int LoginCode = 3;
    private const int AddIdentityCode = 110;

    // Whether the provider's row shows the account linked (its check and Unlink) rather than its Sign in button.
    private static bool RowLinked(TestGame game, string provider)
    {
        var row = SaveProgress(game)!.Visuals!.Find("Sheet/Body/Providers/" + provider + "/Row")!;
        var linked = row.Find("Linked")!.ActiveInHierarchy;
        Assert.NotEqual(linked, row.Find("SignIn")!.ActiveInHierarchy);
        return linked;
    }

    private static void OpenSaveProgress(TestGame game)
    {
        UIWindowExtensions.ShowSaveProgressWindowAsync(game.Factory);
        Assert.True(game.RunReal(() => SaveProgress(game) is not null, 10));
        game.Host.Step(30);
    }

    [Fact]
    public void A_sign_in_killed_before_its_link_is_not_shown_linked_and_the_next_start_links_it()
    {
        var account = AccountDesk.Account("vk", "ada")!;
        var owner = () => Server.Store.IdentityOwner((int)EnumClientIdentifier.VK, account.UserId);
        using var game = Start();
        // The server holds the link's request: the session is stored, and the account is not yet tied.
        Server.Faults.Add(Fault.Stall, onlyCode: AddIdentityCode);
        SignInFromWindow(game, "VK", "UserA");
        var auth = game.Factory.Get<IAuthService>();
        Assert.True(game.RunReal(() => auth.IsAuthenticated(EnumAuthProviderType.VK), 20));
        game.Host.Step(30);
        Assert.Null(owner());
        Assert.True(auth.IsLinkPending(EnumAuthProviderType.VK));
        Assert.False(RowLinked(game, "VK"));
        Assert.False(game.Factory.Get<AuthRewardService>().RewardClaimed);

        // Killed there; the next start's logins fail for a while, so its window is seen before the link is made.
        var killed = game.FilesNow();
        Server.Faults.Add(Fault.ServerError, 3, LoginCode);
        game.KillAndStart(killed);
        OpenSaveProgress(game);
        auth = game.Factory.Get<IAuthService>();
        Assert.True(auth.IsAuthenticated(EnumAuthProviderType.VK));
        Assert.False(RowLinked(game, "VK"));

        Assert.True(game.RunReal(() => owner() == PlayerId(game), 40), string.Join("; ", game.Errors));
        Assert.True(game.RunReal(() => RowLinked(game, "VK"), 10));
        Assert.False(auth.IsLinkPending(EnumAuthProviderType.VK));
        Assert.True(game.RunReal(() => game.Factory.Get<AuthRewardService>().RewardClaimed, 10));
        // It was finished quietly: no sign-in dialog opened over the window by itself.
        Assert.Null(game.Window<UIFromConfWindow<UISaveProgressDialog>>());

        game.Restart(toBoard: false);
        OpenSaveProgress(game);
        Assert.True(RowLinked(game, "VK"));
    }

    [Fact]
    public void A_link_the_server_did_not_answer_leaves_the_open_window_offering_the_sign_in_again()
    {
        using var game = Start();
        Server.Faults.Add(Fault.ServerError, 5, AddIdentityCode);
        SignInFromWindow(game, "Google", "UserA");
        Assert.True(
            game.RunReal(
                () =>
                    game.Window<UIFromConfWindow<UISaveProgressDialog>>()?.Visuals?.GetComponent<UISaveProgressDialog>()
                        is { } dialog
                    && dialog.TextTitle.Value == "Not linked",
                30
            ),
            string.Join("; ", game.Errors)
        );
        var auth = game.Factory.Get<IAuthService>();
        Assert.True(game.RunReal(() => !auth.IsAuthenticated(EnumAuthProviderType.Google), 10));
        game.Host.Step(10);
        Assert.NotNull(SaveProgress(game));
        Assert.False(RowLinked(game, "Google"));
    }
}
