/*
 * Drives the test sign-in sheet through the real save-progress window. TapSignIn opens that
 * window, taps a provider's button and waits for the sheet; the test then cancels once and must
 * stay signed out, and afterwards picks a player until the sign-in succeeds.
 */
using Orvane.Core;
using Orvane.Game.Accounts;
using Orvane.Game.Accounts.TestForms;
using Orvane.Game.Windows;
using Orvane.Schema;

namespace Orvane.Game.Tests.Accounts;

/// <summary>A developer run with no server asks on the test sheet before it signs in an account of this device.</summary>
public sealed class DeveloperSignInTests
{
    /// <summary>
    /// A sheet counts only while its node is active and it has a model, so a hidden or unfilled one
    /// reads as null.
    /// </summary>
    private static UITestSignInSheet? Sheet(TestGame game) =>
        game.Live<UITestSignInSheet>().FirstOrDefault(s => s.Node.ActiveInHierarchy && s.Model is not null);

    private static void TapSignIn(TestGame game, string provider)
    {
        UIWindowExtensions.ShowSaveProgressWindowAsync(game.Factory);
        game.Host.RunUntil(
            () => game.Window<UIFromConfWindow<UIWindowExtensions.SaveProgressWindow>>() is not null,
            300
        );
        // The window can be found before it is ready for input, so some frames pass before the
        // tap.
        game.Host.Step(30);
        var window = game.Window<UIFromConfWindow<UIWindowExtensions.SaveProgressWindow>>()!;
        game.TapNode(window.Visuals!, "Sheet/Body/Providers/" + provider + "/Row/SignIn");
        game.Host.RunUntil(() => Sheet(game) is not null, 300);
        game.Host.Step(20);
    }

    [Theory]
    [InlineData("Google", EnumAuthProviderType.Google)]
    [InlineData("VK", EnumAuthProviderType.VK)]
    public void Backing_out_of_the_sheet_signs_nobody_in_and_picking_a_player_signs_in(
        string provider,
        EnumAuthProviderType type
    )
    {
        using var game = TestGame.NewDeveloper();
        var auth = game.Factory.Get<IAuthService>();

        TapSignIn(game, provider);
        var sheet = Assert.IsType<UITestSignInSheet>(Sheet(game));
        Assert.Equal("TEST", sheet.Model!.TextMark.Value);
        Assert.Contains("this device", sheet.Model.TextNote.Value);
        game.TapNode(sheet.Node, "Sheet/Cancel");
        // Gives a sign-in wrongly started by the cancel time to finish before the check.
        game.Host.Step(200);
        Assert.False(auth.IsAuthenticated(type));

        // The made-up sign-in fails now and then like a network, as a phone's can; another try then signs in.
        for (var attempt = 0; attempt < 4 && !auth.IsAuthenticated(type); attempt++)
        {
            // Windows left by the previous try are closed so that TapSignIn starts from the same
            // state.
            game.CloseWindows();
            TapSignIn(game, provider);
            game.TapNode(Sheet(game)!.Node, "Sheet/Users/UserA");
            game.Host.Step(200);
        }
        Assert.True(auth.IsAuthenticated(type));
        Assert.DoesNotContain(game.Errors, e => e.Contains("Success"));
    }
}
