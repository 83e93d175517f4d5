/*
 * Plays sign-ins from a player's taps to the rows of the dev server's store. A test starts a game,
 * opens the save-progress window directly or through the lobby's settings, taps a provider's row
 * and picks a user on the test sheet, then runs the game until authentication, link or gift shows
 * up. The helpers poll with RunReal because windows and server answers arrive over later frames,
 * and they step some frames more before tapping. The server's store and accounts serve as the
 * second witness: what the game claims is compared with the identity owner recorded there. The
 * round-trip test runs two games one after the other and compares their player ids and coins.
 */
using System.Text.RegularExpressions;
using Orvane.Core;
using Orvane.DevServer;
using Orvane.Game.Accounts;
using Orvane.Game.Accounts.TestForms;
using Orvane.Game.Analytics;
using Orvane.Game.Saves;
using Orvane.Game.Tests.Server;
using Orvane.Game.Windows;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.Schema.GameService;

namespace Orvane.Game.Tests.Accounts;

/// <summary>
/// Sign-in from the save-progress window through each provider's test form, answered by the dev server on loopback:
/// the account is linked to the player, and signing in on an empty data folder restores the player's progress.
/// </summary>
[Collection("dev server")]
public sealed partial class TestFormSignInTests() : TestFormServerTests("tirra-signin-forms-")
{
    private const string Coins = "@item/stocks/coin";

    /// <summary>
    /// The last known VK user is stored through a static call, not through a game instance, so
    /// disposing a game is no substitute for clearing it here.
    /// </summary>
    protected override void Reset() => Orvane.Game.Accounts.VkId.VkIdManager.SaveLastKnownUser(null);

    /// <summary>
    /// Returns a game whose hub has completed its startup, so callers can read the player id and
    /// sign in at once. The caller owns the game and has to dispose it.
    /// </summary>
    private static TestGame Start()
    {
        var game = TestGame.New();
        Assert.True(
            game.RunReal(() => game.Factory.Get<GameServerHub>().IsStartupCompleted),
            string.Join("; ", game.Errors)
        );
        return game;
    }

    private static ulong PlayerId(TestGame game) => game.Factory.Get<CustomSaveController>().Controller.PlayerId;

    // Signs in from the save-progress window: the provider's row, then a test player on the test sheet.
    private static void SignInFromWindow(TestGame game, string provider, string user)
    {
        // The opening call's result is not awaited: the window appears while the game runs, so the
        // next line polls for it before its nodes are used.
        UIWindowExtensions.ShowSaveProgressWindowAsync(game.Factory);
        Assert.True(game.RunReal(() => SaveProgress(game) is not null, 10));
        game.Host.Step(30);
        game.TapNode(SaveProgress(game)!.Visuals!, "Sheet/Body/Providers/" + provider + "/Row/SignIn");
        Assert.True(game.RunReal(() => Sheet(game) is not null, 20), string.Join("; ", game.Errors));
        game.Host.Step(30);
        var sheet = Sheet(game)!;
        Assert.Equal("TEST", sheet.Model!.TextMark.Value);
        // Any provider other than "VK" is expected to show the Google title, so a third provider
        // needs its own case here.
        Assert.Equal(provider == "VK" ? "Test VK ID" : "Test Google sign-in", sheet.Model.TextTitle.Value);
        game.TapNode(sheet.Node, "Sheet/Users/" + user);
    }

    private static UIFromConfWindow<UIWindowExtensions.SaveProgressWindow>? SaveProgress(TestGame game) =>
        game.Window<UIFromConfWindow<UIWindowExtensions.SaveProgressWindow>>();

    /// <summary>
    /// A sheet counts once it is active and has its model, because callers read Model right after
    /// this returns non-null.
    /// </summary>
    private static UITestSignInSheet? Sheet(TestGame game) =>
        game.Live<UITestSignInSheet>().FirstOrDefault(s => s.Node.ActiveInHierarchy && s.Model is not null);

    private static void EarnAndSave(TestGame game, long coins)
    {
        // The transaction is closed before the save is requested, so the coins are granted by the
        // time the save begins.
        var context = game.Factory.Get<Analytic>().DebugEconomics();
        using (var transaction = game.Factory.Get<Orvane.Game.Economy.IEconomics>().GetContext(context))
            transaction.Add(Orvane.Records.ConfigHash.NumericId(Coins), coins);
        // The gift's own save may still be under way: this one waits for it and follows.
        var save = game.Factory.Get<CustomSaveController>().TrySaveEverywhere();
        // The game has to keep running for the save to finish, so the task is polled instead of
        // awaited; once it is completed, reading Result cannot block.
        Assert.True(game.RunReal(() => save.IsCompleted));
        Assert.True(save.Result);
    }

    /// <summary>
    /// Four names for one provider: its row in the window, the game's auth type, the identity kind
    /// the store is asked for, and the account desk's key. Google, for example, is GPLAY in the
    /// store and "google" at the desk.
    /// </summary>
    public static TheoryData<string, EnumAuthProviderType, EnumClientIdentifier, string> Providers =>
        new()
        {
            { "VK", EnumAuthProviderType.VK, EnumClientIdentifier.VK, "vk" },
            { "Google", EnumAuthProviderType.Google, EnumClientIdentifier.GPLAY, "google" },
        };

    [Theory]
    [MemberData(nameof(Providers))]
    public void Signing_in_links_the_account_and_an_empty_data_folder_signing_in_again_gets_the_progress_back(
        string provider,
        EnumAuthProviderType type,
        EnumClientIdentifier identity,
        string serverName
    )
    {
        // "ada" at the account desk is the account behind the sheet's UserA button, which the user
        // id check below confirms.
        var account = AccountDesk.Account(serverName, "ada")!;
        ulong owner;
        long coins;
        var lines = new List<string>();
        using (var first = Start())
        {
            owner = PlayerId(first);
            SignInFromWindow(first, provider, "UserA");
            var auth = first.Factory.Get<IAuthService>();
            Assert.True(first.RunReal(() => auth.IsAuthenticated(type), 20), string.Join("; ", first.Errors));
            Assert.Equal(account.UserId, auth.GetUserInfo(type).UserId);
            // Being authenticated does not yet mean being linked: the session can be there before
            // the store has an owner for the identity, so the link gets a wait of its own.
            Assert.True(
                first.RunReal(() => Server.Store.IdentityOwner((int)identity, account.UserId) == owner, 20),
                string.Join("; ", first.Errors)
            );
            // The first link's gift is paid once; the saved game carries it, so the restored game does not pay it again.
            Assert.True(first.RunReal(() => first.Factory.Get<AuthRewardService>().RewardClaimed, 20));
            EarnAndSave(first, 321);
            // Read after the save, so this is the whole saved balance, gift and the 321 coins
            // included, not just the amount added.
            coins = first.Amount(Coins);
            lines.AddRange(first.Lines);
        }

        // The first game is disposed by now. The two inequalities show that this one begins as
        // another player with another balance; without them the later equalities could hold with
        // nothing restored.
        using var second = Start();
        Assert.NotEqual(owner, PlayerId(second));
        Assert.NotEqual(coins, second.Amount(Coins));
        SignInFromWindow(second, provider, "UserA");
        // Both conditions must hold in the same frame, since the restored player id alone would
        // not show that the coins came back with it.
        Assert.True(
            second.RunReal(() => PlayerId(second) == owner && second.Amount(Coins) == coins, 30),
            $"{PlayerId(second)} {owner} {second.Amount(Coins)} {coins} " + string.Join("; ", second.Errors)
        );
        // The extra frames give a second gift time to arrive; it would move the balance away from
        // the saved total.
        second.Host.Step(120);
        Assert.Equal(coins, second.Amount(Coins));
        Assert.True(second.Factory.Get<AuthRewardService>().RewardClaimed);
        Assert.True(second.Factory.Get<IAuthService>().IsAuthenticated(type));
        lines.AddRange(second.Lines);

        // No line names the account, its e-mail or an access token the server issued.
        Assert.DoesNotContain(lines, line => line.Contains(account.UserId) || line.Contains(account.Email));
        // Finding a long hex string in the log is no failure by itself: each match is looked up on
        // the server, and the test fails if one resolves to a user.
        Assert.DoesNotContain(lines.SelectMany(line => HexRun().Matches(line)), run =>
            Server.Accounts.UserOf(run.Value, DateTimeOffset.UtcNow) is not null
        );
    }

    [Fact]
    public void Backing_out_of_the_test_sheet_links_nothing_and_says_so()
    {
        using var game = Start();
        UIWindowExtensions.ShowSaveProgressWindowAsync(game.Factory);
        Assert.True(game.RunReal(() => SaveProgress(game) is not null, 10));
        game.Host.Step(30);
        game.TapNode(SaveProgress(game)!.Visuals!, "Sheet/Body/Providers/VK/Row/SignIn");
        Assert.True(game.RunReal(() => Sheet(game) is not null, 20));
        game.Host.Step(30);
        game.TapNode(Sheet(game)!.Node, "Sheet/Cancel");

        Assert.True(
            game.RunReal(
                () =>
                    game.Window<UIFromConfWindow<Orvane.Game.Accounts.SaveProgress.UISaveProgressDialog>>() is not null,
                10
            )
        );
        // Cancelling is checked on both sides: the game holds no VK session, and the store has no
        // owner for the account. The save-progress window must also still be there, so the player
        // can try again.
        Assert.False(game.Factory.Get<IAuthService>().IsAuthenticated(EnumAuthProviderType.VK));
        Assert.NotNull(SaveProgress(game));
        Assert.Null(Server.Store.IdentityOwner((int)EnumClientIdentifier.VK, AccountDesk.Account("vk", "ada")!.UserId));
    }

    [Theory]
    [InlineData("VK", EnumAuthProviderType.VK)]
    [InlineData("Google", EnumAuthProviderType.Google)]
    public void Signing_in_from_the_settings_window_shows_the_test_sheet_and_pays_the_gift(
        string provider,
        EnumAuthProviderType type
    )
    {
        using var game = Start();
        Assert.True(game.RunReal(() => game.Lobby is not null, 20));
        game.Host.Step(30);
        game.TapNode(game.Lobby!.Node, "Ui/Settings");
        Assert.True(game.RunReal(() => game.Window<Orvane.Game.PlayerSettings.SettingsWindow>() is not null, 10));
        game.Host.Step(30);
        game.TapNode(game.Window<Orvane.Game.PlayerSettings.SettingsWindow>()!.Visuals!, "SaveProgress");
        Assert.True(game.RunReal(() => SaveProgress(game) is not null, 10));
        game.Host.Step(30);
        // Kept from before the press, so the check after the release looks at this very window and
        // not at one opened in its place.
        var window = SaveProgress(game)!;
        // A player's press lasts several frames.
        var at = game.ScreenOfRect(window.Visuals!.Find("Sheet/Body/Providers/" + provider + "/Row/SignIn")!);
        game.Host.PointerDown(at);
        // The pointer stays down for 8 frames, and 5 more pass after the release before the window
        // is checked. A window that closed on either half of the press would be caught.
        game.Host.Step(8);
        game.Host.PointerUp(at);
        game.Host.Step(5);
        Assert.True(window.Visuals is { IsDestroyed: false }, "the save-progress window closed on the tap");
        Assert.True(game.RunReal(() => Sheet(game) is not null, 20), string.Join("; ", game.Errors));
        game.Host.Step(30);
        game.TapNode(Sheet(game)!.Node, "Sheet/Users/UserA");

        var auth = game.Factory.Get<IAuthService>();
        Assert.True(game.RunReal(() => auth.IsAuthenticated(type), 20), string.Join("; ", game.Errors));
        Assert.True(game.RunReal(() => game.Factory.Get<AuthRewardService>().RewardClaimed, 20));
    }

    /// <summary>
    /// The pattern is not anchored, so it also finds a token inside a longer line; capital hex
    /// digits do not match.
    /// </summary>
    [GeneratedRegex("[0-9a-f]{48}")]
    private static partial Regex HexRun();
}
