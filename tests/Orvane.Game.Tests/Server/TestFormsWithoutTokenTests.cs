using Orvane.Core;
using Orvane.Game.Accounts;
using Orvane.Game.PlayerSettings;
using Orvane.Game.Support;
using Orvane.Rpc;

namespace Orvane.Game.Tests.Server;

/// <summary>
/// A run with the test forms but without the server's developer token, which the support desk and the linking of an
/// account both want: neither is offered, since no try could succeed.
/// </summary>
[Collection("dev server")]
public sealed class TestFormsWithoutTokenTests() : DevServerTests("tirra-forms-no-token-")
{
    protected override IEnumerable<string> GameSettings => [.. base.GameSettings, "ACCOUNT_TEST_FORMS=true"];

    [Fact]
    public void Neither_support_nor_saving_progress_is_offered_and_nothing_polls_the_desk_in_vain()
    {
        using var game = TestGame.New();
        Assert.True(game.RunReal(() => game.Factory.Get<GameServerHub>().IsStartupCompleted));
        var auth = game.Factory.Get<IAuthService>();
        Assert.All(Enum.GetValues<EnumAuthProviderType>(), p => Assert.False(auth.IsAvailable(p)));
        var window = game.Host.Run(SettingsWindow.OpenAsync(game.Factory), 300);
        game.Host.Step(30);
        foreach (var control in new[] { "Support", "SaveProgress" })
            Assert.False(window.Visuals!.FindDeep(control) is { ActiveInHierarchy: true }, control + " is offered");
        game.Factory.Get<ITechSupport>().CheckForUnread();
        game.Host.StepSeconds(30);
        Assert.DoesNotContain(game.Errors, e => e.Contains("TechSupportTolv"));
    }
}
