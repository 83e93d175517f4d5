using Orvane.Content;
using Orvane.ContentBuild.Catalog;
using Orvane.Core;
using Orvane.DevServer;
using Orvane.Engine;
using Orvane.Game.Content;
using Orvane.Game.Economy;
using Orvane.Game.Quests;
using Orvane.Game.Story;
using Orvane.Game.Story.Chapters;
using Orvane.Game.Story.Location;
using Orvane.Game.Windows;

namespace Orvane.Game.Tests.Quests;

/// <summary>
/// With a content server set, the lagoon's location is not shipped to the story: the publisher lays it out for the dev
/// server, and the game fetches, checks and keeps it.
/// </summary>
[Collection("dev server")]
public sealed class RemoteChapterTests : IAsyncLifetime
{
    private const string Lagoon = "story/lagoon/location";
    private readonly string _root = Directory.CreateTempSubdirectory("tirra-remote-chapter-").FullName;
    private DevServerHost? _server;

    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "content");

    private string Served => Path.Combine(_root, "served");

    // At first the content server named by the settings is not there: nothing listens on its port.
    public Task InitializeAsync()
    {
        UseContentServer("http://127.0.0.1:9");
        return Task.CompletedTask;
    }

    private string ServedLagoon => Path.Combine(Served, "android", BundleCatalog.ServerFolder, LagoonBundle);

    // The server's content is the shipped one as the publisher lays it out: its manifest and its remote bundles.
    private async Task StartServer()
    {
        UpdatePublisher.PublishShipped(Shipped, Path.Combine(Served, "android"));
        _server = await DevServerHost.StartAsync(
            Path.Combine(_root, "server.db"),
            0,
            quiet: true,
            contentRoot: Served,
            clock: TestClock.Device
        );
        UseContentServer(_server.Address);
    }

    private static void UseContentServer(string address)
    {
        var root = address + DevServerHost.ContentPath;
        SettingsLoader.Load(
            new SettingsSources
            {
                Assignments =
                [
                    "EXT_FILES_USE_REMOTE=true",
                    "EXT_FILES_STATIC_SERVER_ROOT=" + root,
                    "EXT_FILES_CDN_ROOT=" + root,
                ],
            }
        );
    }

    private static string LagoonBundle =>
        BundleCatalog.Parse(File.ReadAllText(Path.Combine(Shipped, BundleCatalog.FileName))).BundleOf(Lagoon)!.File;

    [Fact]
    public void The_lagoon_fails_to_come_without_losing_the_hill_then_arrives_from_the_server_and_the_story_goes_on()
    {
        using var game = TestGame.New();
        game.Host.World.Network = new LoopbackReachable();
        Assert.True(AddressableAssetsEntries.IsRemote(Lagoon));
        var quests = game.Factory.Get<QuestsManager>();
        var hill = quests.Groups[1];
        quests.DebugSetCurrentMission(hill.Id, hill.Missions[^1]);
        game.Restart(toBoard: false);
        PayCurrentMission(game);

        // No server answers: the hill's last mission stays paid, and the town offers to fetch the lagoon, whose
        // size cannot be read; the player closes the offer.
        quests = game.Factory.Get<QuestsManager>();
        Assert.Equal("Juniper Hill", quests.CurGroup!.Title);
        Assert.Equal(Orvane.Schema.EnumQuestStatus.Completed, quests.CurMission!.Status);
        Assert.True(game.RunReal(() => DownloadWindow(game) is not null, 60), string.Join("\n", game.Errors));
        var offer = DownloadWindow(game)!;
        game.Host.Step(30);
        Assert.Contains("coast", offer.Visuals!.GetComponent<UIDownload>()!.Description.Value);
        game.TapNode(offer.Visuals!, "Sheet/Close");
        game.Host.RunUntil(() => !offer.HasVisuals(), 120);
        Assert.Equal("Juniper Hill", quests.CurGroup!.Title);
        // The events' greetings the new level brought wait behind the offer; the player sends them away.
        game.TapAwayWindows();
        // Where the story stops, the town shows a download bubble in place of the lock; a tap on it opens the
        // download screen again, whose fetch fails and says so, and offers to try again.
        var bubble = game.Lobby!.Node.Find("Ui/Markers/Download")!;
        Assert.True(bubble.ActiveSelf);
        Assert.False(game.Lobby!.Node.Find("Ui/Markers/Lock")!.ActiveSelf);
        var coins = game.Factory.Get<IInventory>().Amount(quests.Conf.money_id);
        game.TapNode(bubble);
        Assert.True(game.RunReal(() => DownloadWindow(game) is not null, 60));
        var retry = DownloadWindow(game)!;
        var screen = retry.Visuals!.GetComponent<UIDownload>()!;
        game.TapNode(retry.Visuals!, "Sheet/Go");
        Assert.True(game.RunReal(() => screen.ButtonText.Value == "Try again"), screen.Description.Value);
        Assert.Contains("could not be fetched", screen.Description.Value);
        Assert.Equal("Juniper Hill", quests.CurGroup!.Title);
        Assert.Equal("story/village/location", game.Factory.Get<LocationManager>().CurrentProtoLocation!.prefab);
        game.TapNode(retry.Visuals!, "Sheet/Close");
        game.Host.RunUntil(() => !retry.HasVisuals(), 120);

        game.Restart(toBoard: false);
        quests = game.Factory.Get<QuestsManager>();
        Assert.Equal((hill.Id, hill.Missions[^1].Id), (quests.CurGroup!.Id, quests.CurMission!.Id));
        Assert.Equal(coins, game.Factory.Get<IInventory>().Amount(quests.Conf.money_id));

        // The server comes up with a damaged copy of the lagoon: the fetched bytes fail their checksum, nothing is
        // kept, the error says why, and the story waits on the hill.
        var started = Task.Run(StartServer);
        Assert.True(game.RunReal(() => started.IsCompleted));
        var good = File.ReadAllBytes(ServedLagoon);
        var damaged = (byte[])good.Clone();
        damaged[damaged.Length / 2] ^= 0x5A;
        File.WriteAllBytes(ServedLagoon, damaged);
        game.Restart(toBoard: false);
        Assert.True(
            game.RunReal(() => game.Errors.Any(e => e.Contains("CRC32 doesn't match")), 60),
            string.Join("\n", game.Errors)
        );
        Assert.False(File.Exists(Path.Combine(game.DataFolder, BundleAssets.CacheFolder, LagoonBundle)));
        Assert.Equal("Juniper Hill", game.Factory.Get<QuestsManager>().CurGroup!.Title);
        Assert.True(game.Lobby!.Node.Find("Ui/Markers/Download")!.ActiveSelf);

        // Published again, whole: the town fetches the lagoon on its own, the lock takes the download bubble's place,
        // a tap moves the story there, and the copy stays for next time.
        File.WriteAllBytes(ServedLagoon, good);
        game.Restart(toBoard: false);
        var loads = game.Factory.Get<GameLoadManager>();
        Assert.True(
            game.RunReal(() => !loads.NeedLoadInBackground<LocationLoadManager>(), 60),
            string.Join("\n", game.Errors)
        );
        game.Host.Step(2);
        Assert.True(game.Lobby!.Node.Find("Ui/Markers/Lock")!.ActiveSelf);
        Assert.False(game.Lobby!.Node.Find("Ui/Markers/Download")!.ActiveSelf);
        // A greeting the restart brought may come up late on a slow machine and would take the tap meant for the
        // story: the player sends it away first.
        game.TapAwayWindows();
        game.TapNode(game.Lobby!.Node.Find("Ui/Quest")!);
        Assert.Null(DownloadWindow(game));
        Assert.True(
            game.RunReal(() => game.Window<UIFromConfWindow<UILocationUnlock>>() is not null, 60),
            "open: "
                + string.Join(
                    ", ",
                    game.Factory.Get<Orvane.UIKit.Windows.UI>().Windows.Select(w => w.Wnd.GetType().Name)
                )
                + "\n"
                + string.Join("\n", game.Errors)
        );
        Assert.True(File.Exists(Path.Combine(game.DataFolder, BundleAssets.CacheFolder, LagoonBundle)));
        Assert.Equal("Lantern Lagoon", game.Factory.Get<QuestsManager>().CurGroup!.Title);
        game.Host.Step(60);
        Assert.Equal(Lagoon, game.Factory.Get<LocationManager>().CurrentProtoLocation!.prefab);
        Assert.NotNull(game.Factory.Get<LocationManager>().CurrentLocationPrefab!.Find("Scenery/Places/Jetty/Broken"));

        // With the server gone the next start plays the lagoon from the copy it downloaded once.
        var stopped = Task.Run(async () => await _server!.DisposeAsync());
        Assert.True(game.RunReal(() => stopped.IsCompleted));
        _server = null;
        game.Restart(toBoard: false);
        Assert.Equal(Lagoon, game.Factory.Get<LocationManager>().CurrentProtoLocation!.prefab);
        Assert.NotNull(game.Factory.Get<LocationManager>().CurrentLocationPrefab!.Find("Scenery/Places/Jetty/Broken"));

        // A copy that is gone, as when a new build's catalog names another file, is fetched again at start: with no
        // server the start says it could not be fetched rather than show a location it cannot read.
        File.Delete(Path.Combine(game.DataFolder, BundleAssets.CacheFolder, LagoonBundle));
        Assert.True(game.Factory.Get<GameLoadManager>().NeedLoad());
    }

    // The content server listens on this machine, so it is in reach whatever the machine's own network says.
    private sealed class LoopbackReachable : IReachability
    {
        public bool IsReachable => true;
    }

    private static UIFromConfWindow<UIDownload>? DownloadWindow(TestGame game) =>
        game.Window<UIFromConfWindow<UIDownload>>();

    private static void PayCurrentMission(TestGame game)
    {
        var quests = game.Factory.Get<QuestsManager>();
        game.Factory.Get<IInventory>().Add(quests.Conf.money_id, quests.CurMission!.PriceMoney);
        game.SettleQuestCoins();
        game.TapNode(game.Lobby!.Node.Find("Ui/Quest")!);
        game.TapNode(game.QuestWindow!.Node.Find("Sheet/Body/Build")!);
        game.PlayCutscene();
        game.Host.RunUntil(() => game.QuestWindow is null, 60);
        // The rewards fly and the new level follows through the popup queue: whatever shows is sent away with a tap,
        // but for the offer to fetch the next chapter.
        game.TapAwayWindows(keep: w => w is UIFromConfWindow<UIDownload>, quietRounds: 4);
    }

    public async Task DisposeAsync()
    {
        SettingsLoader.RestoreDefaults();
        if (_server is not null)
            await _server.DisposeAsync();
        Directory.Delete(_root, recursive: true);
    }
}
