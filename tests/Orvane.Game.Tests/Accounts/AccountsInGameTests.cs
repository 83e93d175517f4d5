/*
 * Follows a sign-in with an unregistered provider through a player build: the service returns a
 * failed result instead of throwing, nothing is authenticated or rewarded, and a dialog reports
 * the failure until Ok closes it.
 */
using Orvane.Core;
using Orvane.Game.Accounts;
using Orvane.Game.Accounts.SaveProgress;

namespace Orvane.Game.Tests.Accounts;

public class AccountsInGameTests
{
    [Fact]
    public async Task A_player_build_offers_no_provider_it_cannot_sign_in_with_and_grants_no_reward()
    {
        using var game = TestGame.New();
        var auth = game.Factory.Get<IAuthService>();

        var result = await auth.SignIn(EnumAuthProviderType.Google, CancellationToken.None);

        Assert.Equal(AuthResult.Fail("-1", "Provider Google not registered"), result);
        Assert.False(auth.IsAnyAuthenticated());
        Assert.All(new[] { EnumAuthProviderType.Google, EnumAuthProviderType.VK, EnumAuthProviderType.Apple }, type =>
            Assert.False(auth.IsAvailable(type))
        );
        Assert.False(game.Factory.Get<AuthRewardService>().RewardClaimed);
        // The failure is told in a dialog, which opens over the next frames of this game.
        game.Host.Step(60);
        // The null-conditional chain below turns a missing dialog into a failed text comparison,
        // so the later tap can rely on it being there.
        var dialog = game.Window<Orvane.Game.Windows.UIFromConfWindow<UISaveProgressDialog>>();
        Assert.Equal("Not linked", dialog?.Visuals?.GetComponent<UISaveProgressDialog>()?.TextTitle.Value);
        game.TapNode(dialog!.Visuals!, "Ok");
        // Closing also takes frames, so the window is looked up only after these steps.
        game.Host.Step(60);
        Assert.Null(game.Window<Orvane.Game.Windows.UIFromConfWindow<UISaveProgressDialog>>());
    }
}
