using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Ads;
using Orvane.Game.Ads.TestForms;
using Orvane.Game.Ads.Yandex;
using Orvane.Game.Board.EnergyShop;
using Orvane.Game.Board.ItemWidget;
using Orvane.Game.Board.Popups;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Ads;

/// <summary>Rewarded videos of a developer run, from the ad network's test form through the game's own ad layer.</summary>
public sealed class TestFormVideoTests : IDisposable
{
    public TestFormVideoTests() => SettingsLoader.Load(new SettingsSources { Assignments = ["ADS_TEST_FORM=true"] });

    public void Dispose() => SettingsLoader.RestoreDefaults();

    private const string Energy = "@item/stocks/energy";

    private static UIM2EnergyShopScreenHolder OpenShop(TestGame game)
    {
        game.TapBoardNode("BoardHud/Counters/Energy/Plus");
        game.Host.RunUntil(() => game.Popup<UIM2EnergyShopScreenHolder>() is not null, 300);
        game.Host.Step(20);
        return game.Popup<UIM2EnergyShopScreenHolder>()!;
    }

    private static UITestAdSheet? Sheet(TestGame game) =>
        game.Live<UITestAdSheet>().FirstOrDefault(s => s.Node.ActiveInHierarchy);

    private static UITestAdConsentSheet? Consent(TestGame game) =>
        game.Live<UITestAdConsentSheet>().FirstOrDefault(s => s.Node.ActiveInHierarchy);

    // Taps the shop's video offer, answers the consent question when it is asked, and answers the test ad's sheet;
    // false when the offer is not there.
    private static bool Watch(TestGame game, string button, string consent = "Allow")
    {
        var shop = OpenShop(game);
        var ad = shop.Node.Find("Dialog/Choices/Ad")!;
        for (var i = 0; i < 120 && !ad.ActiveInHierarchy; i++)
            game.Host.Step(1);
        if (!ad.ActiveInHierarchy)
        {
            game.CloseWindows();
            return false;
        }
        game.TapNode(shop.Node, "Dialog/Choices/Ad");
        game.Host.RunUntil(() => Sheet(game) is not null || Consent(game) is not null, 300);
        if (Consent(game) is { } question)
        {
            game.Host.Step(30);
            Assert.Equal("TEST", question.Model!.TextMark.Value);
            game.TapNode(question.Node, "Sheet/Buttons/" + consent);
            game.Host.RunUntil(() => Sheet(game) is not null, 300);
        }
        game.Host.Step(30);
        var sheet = Sheet(game)!;
        Assert.Equal("TEST", sheet.Model!.TextMark.Value);
        game.TapNode(sheet.Node, "Sheet/Buttons/" + button);
        game.Host.Step(60);
        game.CloseWindows();
        return true;
    }

    [Fact]
    public void A_video_watched_to_its_end_pays_its_energy_and_the_day_allows_three()
    {
        using var game = TestGame.NewDeveloper();
        game.Play();
        game.CloseWindows();
        Assert.IsType<TestYandexAdsPlatform>(YandexAds.Platform);

        var energy = game.Amount(Energy);
        for (var i = 1; i <= 3; i++)
        {
            Assert.True(Watch(game, "Watch"), "video " + i);
            Assert.Equal(energy + 30 * i, game.Amount(Energy));
        }
        // The fourth of the day is not offered.
        Assert.False(Watch(game, "Watch"));
        Assert.Equal(energy + 90, game.Amount(Energy));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    // A video closed before its end is dismissed as a show, but earns nothing: the day still counts it.
    [Fact]
    public void A_video_skipped_before_its_end_pays_nothing()
    {
        using var game = TestGame.NewDeveloper();
        game.Play();
        game.CloseWindows();

        var energy = game.Amount(Energy);
        Assert.True(Watch(game, "Skip"));
        Assert.Equal(energy, game.Amount(Energy));
        Assert.True(Watch(game, "Watch"));
        Assert.Equal(energy + 30, game.Amount(Energy));
    }

    // The shop closes under the test ad's sheet, as a scene change takes it; the video watched to its end then pays, is written at
    // once, and a game killed right after keeps both the energy and the day's count.
    [Fact]
    public void A_video_watched_after_its_shop_closed_pays_and_a_kill_right_after_keeps_it()
    {
        using var game = TestGame.NewDeveloper();
        game.Play();
        game.CloseWindows();
        var energy = game.Amount(Energy);

        var shop = OpenShop(game);
        var ad = shop.Node.Find("Dialog/Choices/Ad")!;
        game.Host.RunUntil(() => ad.ActiveInHierarchy, 120);
        game.TapNode(shop.Node, "Dialog/Choices/Ad");
        game.Host.RunUntil(() => Sheet(game) is not null || Consent(game) is not null, 300);
        if (Consent(game) is { } question)
        {
            game.Host.Step(30);
            game.TapNode(question.Node, "Sheet/Buttons/Allow");
            game.Host.RunUntil(() => Sheet(game) is not null, 300);
        }
        game.Host.Step(30);
        game.CloseWindows(keep: w => w is not UIM2EnergyShopWindow);
        Assert.Null(game.Popup<UIM2EnergyShopScreenHolder>());
        game.TapNode(Sheet(game)!.Node, "Sheet/Buttons/Watch");
        game.Host.Step(30);
        Assert.Equal(energy + 30, game.Amount(Energy));

        game.KillAndStart(toBoard: true);
        game.CloseWindows();
        Assert.Equal(energy + 30, game.Amount(Energy));
        // Two more videos are left of the day's three, and no more.
        Assert.True(Watch(game, "Watch"));
        Assert.True(Watch(game, "Watch"));
        Assert.False(Watch(game, "Watch"));
        Assert.Equal(energy + 90, game.Amount(Energy));
    }

    // A sea chest that turns its lock is opened by a video from its info panel. The board may close under the test
    // ad's sheet (the game went to the town); the video watched to its end then opens the chest on the kept field.
    // Either way the chest and the day's count are written at once: a game killed right after keeps the open chest,
    // and the video is not offered for it again.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_board_video_opens_its_chest_once_though_the_board_closed_and_the_game_is_killed_after(bool closed)
    {
        using var game = TestGame.NewDeveloper();
        game.Play();
        game.CloseWindows();
        var cell = PlaceChest(game);
        game.Tap(cell);
        Assert.True(game.Field.At(EnumM2FieldLayer.Items, new M2Pos(cell.x, cell.y))!.Cooldown > 0);
        var limits = game.Factory.Get<IAdLimitService>();
        var shown = limits.GetPlacementUsageCount("M2Chest");

        var watch = game.Board!.Node.FindDeep("ShowAdsAction")!;
        game.Host.RunUntil(() => watch.ActiveInHierarchy, 300);
        game.TapNode(watch);
        game.Host.RunUntil(() => Sheet(game) is not null || Consent(game) is not null, 300);
        if (Consent(game) is { } question)
        {
            game.Host.Step(30);
            game.TapNode(question.Node, "Sheet/Buttons/Allow");
            game.Host.RunUntil(() => Sheet(game) is not null, 300);
        }
        game.Host.Step(30);
        if (closed)
        {
            // The sheet holds the player's taps, as a real ad does; the game takes itself to the town.
            game.Board!.Action_ClickClose();
            game.Host.RunUntil(() => game.Board is null && game.Lobby is not null, 600);
            Assert.Null(game.Board);
        }
        game.TapNode(Sheet(game)!.Node, "Sheet/Buttons/Watch");
        game.Host.Step(30);
        Assert.Equal(shown + 1, limits.GetPlacementUsageCount("M2Chest"));

        game.KillAndStart(toBoard: true);
        game.CloseWindows();
        var chest = game.Field.At(EnumM2FieldLayer.Items, new M2Pos(cell.x, cell.y))!;
        Assert.Equal("@m2/items/chests/chest_2", chest.Proto!.strid);
        Assert.Equal(0, chest.Cooldown);
        Assert.Equal(shown + 1, game.Factory.Get<IAdLimitService>().GetPlacementUsageCount("M2Chest"));
        game.Tap(cell);
        Assert.False(game.Board!.Node.FindDeep("ShowAdsAction")!.ActiveInHierarchy);
    }

    // The whole game layer is built again while the video plays, as a restart signal does: the video the player
    // watched on still opens the chest, on the board of the new layer, once.
    [Fact]
    public void A_board_video_watched_while_the_game_layer_is_rebuilt_opens_its_chest_once()
    {
        using var game = TestGame.NewDeveloper();
        game.Play();
        game.CloseWindows();
        var cell = PlaceChest(game);
        game.Tap(cell);
        var watch = game.Board!.Node.FindDeep("ShowAdsAction")!;
        game.Host.RunUntil(() => watch.ActiveInHierarchy, 300);
        game.TapNode(watch);
        game.Host.RunUntil(() => Sheet(game) is not null || Consent(game) is not null, 300);
        if (Consent(game) is { } question)
        {
            game.Host.Step(30);
            game.TapNode(question.Node, "Sheet/Buttons/Allow");
            game.Host.RunUntil(() => Sheet(game) is not null, 300);
        }
        game.Host.Step(30);
        var save = game.Factory.Get<Orvane.Game.Saves.CustomSaveController>().SaveFull();
        game.RunReal(() => save.IsCompleted);

        var layer = game.Factory;
        Orvane.Core.EventBus.Fire(new Orvane.Game.Shell.RestartSignal(Immediate: true));
        game.Host.Step(30);
        // The layer stands while the video plays, and is built again once it has paid.
        Assert.Same(layer, game.Factory);
        game.TapNode(Sheet(game)!.Node, "Sheet/Buttons/Watch");
        game.Host.RunUntil(() => game.Factory != layer, 600);
        game.Host.Step(60);
        game.KillAndStart(toBoard: true);
        game.CloseWindows();

        var chest = game.Field.At(EnumM2FieldLayer.Items, new M2Pos(cell.x, cell.y))!;
        Assert.Equal("@m2/items/chests/chest_2", chest.Proto!.strid);
        Assert.Equal(0, chest.Cooldown);
    }

    // A bubble holding a conch, priced in gems, is burst by a video: asked from the burst question, or from the panel
    // once the question is put away, where Keep, Watch and Pop stand side by side inside it. The board may close under
    // the test ad's sheet; the video watched to its end bursts the bubble on the kept field. Either way the conch
    // comes once, no gem is spent, and the day counts the video, written at once: a game killed right after keeps it.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_board_video_bursts_a_bubble_into_its_find_once_for_no_gems(bool fromPanel, bool closed)
    {
        const string conch = "@m2/items/shells/shell_3";
        using var game = TestGame.NewDeveloper();
        game.Play();
        game.CloseWindows();
        var configs = game.Factory.Get<IConfigs>();
        var item = game.Factory.Get<IM2ItemFactory>().Create(configs.Get<ProtoM2Item>("@m2/items/specials/bubble"));
        var bubble = M2Extensions.GetComponent<IM2ItemBubble>(item)!;
        bubble.SetChildren(configs.Get<ProtoM2Item>(conch), configs.Get<ProtoM2Item>("@m2/items/stocks/coin_1"));
        bubble.SetPrice(new ItemAmount { proto_id = configs.Get<ConfBase>("@item/stocks/gem").id, amount = 7 });
        M2ItemCooldown.TrySetCooldown(item, game.Board!.M2E!);
        var cell = Place(game, item);
        var conches = Count(game, conch);
        var gems = game.Amount("@item/stocks/gem");
        var limits = game.Factory.Get<IAdLimitService>();
        var shown = limits.GetPlacementUsageCount("M2Bubble");
        // The video is offered once the network has one ready, which takes it a few seconds from the start.
        var ads = game.Factory.Get<IAdService>();
        game.Host.RunUntil(() => ads.TryGetReadyAdFormatForPlacement<IRewardedVideoAd>("M2Bubble", out _), 900);

        game.Tap(cell);
        var question = game.Popup<UIBurstBubbleScreenHolder>()!;
        if (fromPanel)
        {
            game.TapNode(question.Node, "Cancel");
            var panel = game.Board!.Node.GetComponentInChildren<M2ItemInfoWidgetViewModelHolder>()!.Node;
            var watch = panel.FindDeep("ShowAdsAction")!;
            game.Host.RunUntil(() => watch.ActiveInHierarchy, 300);
            game.Host.Step(5);
            var buttons = new[] { "ShowSkipTimerAction", "ShowAdsAction", "ShowPinAction" }
                .Select(n => panel.FindDeep(n)!.GetComponent<RectTransform>()!.WorldRect)
                .ToList();
            var bounds = panel.GetComponent<RectTransform>()!.WorldRect;
            Assert.All(buttons, r => Assert.True(r.X >= bounds.X && r.X + r.Width <= bounds.X + bounds.Width, $"{r}"));
            Assert.True(
                buttons[0].X + buttons[0].Width <= buttons[1].X && buttons[1].X + buttons[1].Width <= buttons[2].X
            );
            Assert.Empty(Orvane.Game.Tests.UIComponents.TextFit.Overflows(panel));
            game.TapNode(watch);
        }
        else
        {
            Assert.True(question.Node.FindDeep("ShowAdsAction")!.ActiveInHierarchy);
            game.TapNode(question.Node, "ShowAdsAction");
        }
        game.Host.RunUntil(() => Sheet(game) is not null || Consent(game) is not null, 300);
        if (Consent(game) is { } consent)
        {
            game.Host.Step(30);
            game.TapNode(consent.Node, "Sheet/Buttons/Allow");
            game.Host.RunUntil(() => Sheet(game) is not null, 300);
        }
        game.Host.Step(30);
        Assert.Null(game.Popup<UIBurstBubbleScreenHolder>());
        if (closed)
        {
            game.Board!.Action_ClickClose();
            game.Host.RunUntil(() => game.Board is null && game.Lobby is not null, 600);
        }
        game.TapNode(Sheet(game)!.Node, "Sheet/Buttons/Watch");
        game.Host.Step(30);
        Assert.Equal(shown + 1, limits.GetPlacementUsageCount("M2Bubble"));
        Assert.Equal(gems, game.Amount("@item/stocks/gem"));

        game.KillAndStart(toBoard: true);
        game.CloseWindows();
        Assert.Equal(conch, game.At(cell)!.strid);
        Assert.Equal(conches + 1, Count(game, conch));
        Assert.Equal(gems, game.Amount("@item/stocks/gem"));
        Assert.Equal(shown + 1, game.Factory.Get<IAdLimitService>().GetPlacementUsageCount("M2Bubble"));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    // How many items of a prototype stand on the board.
    private static int Count(TestGame game, string strid)
    {
        var field = game.Board!.M2E!.FieldItem;
        var n = 0;
        for (var y = 0; y < field.Height; y++)
        for (var x = 0; x < field.Width; x++)
            if (field.At(EnumM2FieldLayer.Items, new M2Pos(x, y)) is { IsEmpty: false } it && it.Proto!.strid == strid)
                n++;
        return n;
    }

    // A sea chest on the first empty cell of the board, shown there; its cell.
    private static (int x, int y) PlaceChest(TestGame game) =>
        Place(
            game,
            game.Factory.Get<IM2ItemFactory>()
                .Create(game.Factory.Get<IConfigs>().Find<ProtoM2Item>("@m2/items/chests/chest_2")!)
        );

    // An item on the first empty cell of the board, shown there; its cell.
    private static (int x, int y) Place(TestGame game, IM2Item item)
    {
        var board = game.Board!.M2E!;
        for (var y = 0; y < board.FieldItem.Height; y++)
        for (var x = 0; x < board.FieldItem.Width; x++)
        {
            var pos = new M2Pos(x, y);
            if (!board.FieldItem.IsValid(EnumM2FieldLayer.Items, pos))
                continue;
            if (board.FieldItem.At(EnumM2FieldLayer.Items, pos) is { IsEmpty: false })
                continue;
            board.FieldItem.SetAt(EnumM2FieldLayer.Items, pos, item, false);
            board.FieldView.SyncItemViewModel(board.FieldView.At(EnumM2FieldLayer.Items, pos)!, item, pos);
            return (x, y);
        }
        throw new InvalidOperationException("the board has no empty cell");
    }

    [Fact]
    public void The_first_video_asks_consent_once_and_the_kept_answer_reaches_the_ad_network_at_every_start()
    {
        using var game = TestGame.NewDeveloper();
        game.Play();
        game.CloseWindows();
        var network = Assert.IsType<TestYandexAdsPlatform>(YandexAds.Platform);
        Assert.Null(TestAdConsent.Answer);

        Assert.True(Watch(game, "Watch", consent: "Refuse"));
        Assert.False(TestAdConsent.Answer);
        Assert.False(network.UserConsent);
        // The next video is not held for the question; its sheet says the ads are not chosen for the player.
        var shop = OpenShop(game);
        game.TapNode(shop.Node, "Dialog/Choices/Ad");
        game.Host.RunUntil(() => Sheet(game) is not null, 300);
        game.Host.Step(30);
        Assert.Null(Consent(game));
        Assert.StartsWith("Not chosen", Sheet(game)!.Model!.TextConsent.Value);
        game.TapNode(Sheet(game)!.Node, "Sheet/Buttons/Skip");
        game.Host.Step(60);
        game.CloseWindows();

        Prefs.Store.SetInt(TestAdConsent.AnswerKey, 1);
        game.Restart();
        game.Host.RunUntil(() => ((TestYandexAdsPlatform)YandexAds.Platform!).UserConsent, 600);
        Assert.True(((TestYandexAdsPlatform)YandexAds.Platform!).UserConsent);
    }
}
