using Orvane.Core;
using Orvane.DevServer;
using Orvane.Game.Ads.TestForms;
using Orvane.Game.Board.EnergyShop;
using Orvane.Game.Saves;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.Schema.GameService;

namespace Orvane.Game.Tests.Server;

/// <summary>
/// What the player earns while a restore from the server replaces the game on the device with the account's game:
/// it belongs to the game that comes in, since the one it was paid in is dropped.
/// </summary>
[Collection("dev server")]
public sealed class RestoreRewardTests() : TestFormServerTests("tirra-restore-rewards-")
{
    private const string Energy = "@item/stocks/energy";

    protected override IEnumerable<string> GameSettings => [.. base.GameSettings, "ADS_TEST_FORM=true"];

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

    private static UITestAdSheet? Sheet(TestGame game) =>
        game.Live<UITestAdSheet>().FirstOrDefault(s => s.Node.ActiveInHierarchy);

    private static UITestAdConsentSheet? Consent(TestGame game) =>
        game.Live<UITestAdConsentSheet>().FirstOrDefault(s => s.Node.ActiveInHierarchy);

    private static GameServerHub.IdentityLink Link(TestGame game, string userId)
    {
        var link = game.Factory.Get<GameServerHub>().RegisterIdentity(EnumClientIdentifier.VK, userId);
        Assert.True(game.RunReal(() => link.IsCompleted, 30), string.Join("; ", game.Errors));
        return link.Result;
    }

    private static void SaveEverywhere(TestGame game)
    {
        var save = game.Factory.Get<CustomSaveController>().TrySaveEverywhere();
        Assert.True(game.RunReal(() => save.IsCompleted) && save.Result);
    }

    // A first device's player signs in with the test account, so that its game is the account's on the server.
    private static (AccountDesk.TestAccount Account, ulong Owner, long Energy) AccountsGame(string user)
    {
        var account = AccountDesk.Account("vk", user)!;
        using var first = Start();
        Assert.Equal(GameServerHub.IdentityLink.Linked, Link(first, account.UserId));
        SaveEverywhere(first);
        return (account, PlayerId(first), first.Amount(Energy));
    }

    // Opens the energy shop's video and brings its test sheet up, the video playing until the sheet is answered.
    private static void StartVideo(TestGame game)
    {
        game.TapBoardNode("BoardHud/Counters/Energy/Plus");
        game.Host.RunUntil(() => game.Popup<UIM2EnergyShopScreenHolder>() is not null, 300);
        var shop = game.Popup<UIM2EnergyShopScreenHolder>()!;
        var ad = shop.Node.Find("Dialog/Choices/Ad")!;
        Assert.True(game.RunReal(() => ad.ActiveInHierarchy, 20), "no video offered");
        game.TapNode(shop.Node, "Dialog/Choices/Ad");
        game.Host.RunUntil(() => Sheet(game) is not null || Consent(game) is not null, 300);
        if (Consent(game) is { } question)
        {
            game.Host.Step(30);
            game.TapNode(question.Node, "Sheet/Buttons/Allow");
            game.Host.RunUntil(() => Sheet(game) is not null, 300);
        }
        game.Host.Step(30);
        Assert.NotNull(Sheet(game));
    }

    // The player signs in on a second device while a video plays there: the account's game is restored and waits for
    // the video to end, whose energy is then paid in it once, and a kill after keeps it.
    [Fact]
    public void A_video_watched_while_the_account_game_is_restored_is_paid_once_in_that_game()
    {
        var (account, owner, energy) = AccountsGame("ada");

        using var second = Start();
        second.Play();
        second.CloseWindows();
        Assert.NotEqual(owner, PlayerId(second));
        StartVideo(second);
        var layer = second.Factory;
        Assert.Equal(GameServerHub.IdentityLink.Linked, Link(second, account.UserId));
        second.Host.Step(30);
        // The restored game is written; the layer stands while the video plays.
        Assert.Same(layer, second.Factory);
        second.TapNode(Sheet(second)!.Node, "Sheet/Buttons/Watch");
        Assert.True(
            second.RunReal(() => second.Factory != layer && PlayerId(second) == owner, 30),
            string.Join("; ", second.Errors)
        );
        Assert.True(second.RunReal(() => second.Amount(Energy) == energy + 30, 20), "energy " + second.Amount(Energy));
        second.Host.Step(120);
        Assert.Equal(energy + 30, second.Amount(Energy));

        second.KillAndStart();
        Assert.True(second.RunReal(() => second.Factory.Get<GameServerHub>().IsStartupCompleted));
        second.Host.Step(120);
        Assert.Equal(owner, PlayerId(second));
        Assert.Equal(energy + 30, second.Amount(Energy));
    }

    // The restored game is written but the old cache cannot be cleared (its folder is one whose files no one may
    // delete): the restore still replaces the game, the layer comes up as the account's player, and no save of the
    // local game writes over the restored file before a kill.
    [Fact]
    public void A_restore_whose_old_cache_cannot_be_cleared_still_replaces_the_game()
    {
        var (account, owner, energy) = AccountsGame("bo");

        using var second = Start();
        second.Play();
        second.CloseWindows();
        // The local game's own energy, which a save of it over the restored file would bring back.
        second.Give(Energy, 40);
        Assert.NotEqual(energy, second.Amount(Energy));
        var layer = second.Factory;
        var cache = SaveGameController<DataSave, DataGame, DataGameRemovedIds>.LocalCachePath;
        var kept = cache + ".kept";
        if (Directory.Exists(cache))
            Directory.Move(cache, kept);
        Directory.CreateSymbolicLink(cache, "/proc/self/fdinfo");
        try
        {
            var link = Link(second, account.UserId);
            Assert.Equal(GameServerHub.IdentityLink.Linked, link);
            Assert.True(second.RunReal(() => second.Factory != layer, 30), string.Join("; ", second.Errors));
            second.Host.Step(120);
        }
        finally
        {
            File.Delete(cache);
            if (Directory.Exists(kept))
                Directory.Move(kept, cache);
        }
        Assert.Equal(owner, PlayerId(second));
        Assert.Equal(energy, second.Amount(Energy));

        second.KillAndStart();
        Assert.True(second.RunReal(() => second.Factory.Get<GameServerHub>().IsStartupCompleted));
        Assert.Equal(owner, PlayerId(second));
        Assert.Equal(energy, second.Amount(Energy));
    }
}
