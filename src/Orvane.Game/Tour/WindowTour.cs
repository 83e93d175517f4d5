using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Board.Boosters;
using Orvane.Game.Board.Modes;
using Orvane.Game.Board.Popups;
using Orvane.Game.Board.Screen;
using Orvane.Game.Lobby;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Tour;

/// <summary>
/// A developer's walk through every window, in the real window, saving a screenshot of each: first the ones a player
/// reaches by tapping, the way a player taps, then every other window that opens without a context of its own.
/// A walk that shares the tour with others (<see cref="TourShard"/>) walks only its own part of the steps.
/// </summary>
public sealed partial class WindowTour(World world, IFactory factory, string folder, TourShard shard)
{
    private const int Settle = 90;

    private readonly List<string> _shots = [];
    private readonly List<string> _failures = [];
    private readonly HashSet<Type> _seen = [];
    private readonly HashSet<string> _pictured = [];
    private Vector2 _held;
    private int _steps;

    private UI Ui => factory.Get<UI>();

    // The container and the world, for the stops the events declare in their own folders.
    private IFactory Factory => factory;

    private World World => world;

    /// <summary>
    /// The stops of a leg of the walk in their order: the game's own and every live event's. A stop leaves the game
    /// as it found it, so that a walk can take any run of them.
    /// </summary>
    public static IReadOnlyList<TourStop> Stops(TourLeg leg) =>
        [
            .. OwnStops
                .Concat(Activities.LiveEvents.All.SelectMany(e => e.TourStops))
                .Where(s => s.Leg == leg)
                .OrderBy(s => s.Order),
        ];

    // The town's own stops, between which the events' stand: the first mission and the rating come before the
    // events open, the generator token and the festival's prizes after the starter offers, every event at once last.
    private static readonly TourStop[] OwnStops =
    [
        new("first-mission", TourLeg.Town, 100, tour => tour.PlayFirstMission()),
        new("rate-us", TourLeg.Town, 110, tour => tour.MeetRateUs()),
        new("generator-token", TourLeg.Town, 300, tour => tour.MeetMultiplier()),
        new("festival-prizes", TourLeg.Town, 310, tour => tour.MeetFestivalPrizes()),
        new("every-event", TourLeg.Town, 900, tour => tour.MeetEveryEvent()),
    ];

    private async Task Walk(TourLeg leg)
    {
        foreach (var stop in Stops(leg))
            await stop.Walk(this);
    }

    /// <summary>Walks every window and writes the list of screenshots; returns how many steps failed.</summary>
    public async Task<int> RunAsync()
    {
        Directory.CreateDirectory(folder);
        // The terms are asked for before the game is ready, so their picture was taken before the walk began.
        var agreement = File.Exists(Path.Combine(folder, AgreementShot));
        if (agreement)
            _seen.Add(typeof(Orvane.Game.Agreement.AgreementWindow));
        // The terms are the first walk's picture.
        if (agreement && !shard.WalksLobbyAndBoard)
        {
            File.Delete(Path.Combine(folder, AgreementShot));
            agreement = false;
        }
        _steps = shard.FirstNumber;
        if (shard.WalksLobbyAndBoard)
            await WalkLobbyAndBoard();
        else
            // A walk that starts in the town answers first what the game opens by itself at a start.
            await FollowPopups();
        foreach (var stop in shard.TownShare(Stops(TourLeg.Town)))
            await stop.Walk(this);
        if (shard.WalksPlaces)
            await WalkPlaces();
        await File.WriteAllLinesAsync(
            Path.Combine(folder, "index.txt"),
            [
                .. agreement ? [AgreementShot] : Array.Empty<string>(),
                .. _shots,
                .. _failures.Select(f => "failed: " + f),
                .. NotReached().Select(t => "not reached: " + t.Name),
            ]
        );
        return _failures.Count;
    }

    // The lobby's windows, the board's and the board's stops, back to the town at the end.
    private async Task WalkLobbyAndBoard()
    {
        await Step("lobby", () => Task.CompletedTask);
        // The game takes these down itself when its work is done; no player closes them.
        await Step("loading", ShowLoading, takeDown: true);
        await Step("splash", () => Orvane.Game.Shell.Splash.UISplashScreen.Open(factory), takeDown: true);
        await Step("comic", () => Comic.UIComixWindow.OpenAsync(factory, null));
        await Step("comic-storm", () => TapComic(2), back: true);
        await Step("settings", () => TapNode(Lobby, "Ui/Settings"), back: true);
        await Step("email", AskEmail, back: true);
        await Step(
            "save-progress",
            () => Orvane.Game.Windows.UIWindowExtensions.ShowSaveProgressWindowAsync(factory),
            back: true
        );
        await Step(
            "save-progress-unlink",
            () =>
                Orvane.Game.Windows.UIFromConfWindow<Accounts.SaveProgress.UISaveProgressCancel>.OpenAsync(
                    factory,
                    factory.Get<IConfigs>().Get<ConfUIWindow>(Accounts.SaveProgress.UISaveProgressCancel.WindowPath),
                    []
                ),
            back: true
        );
        await Step("developer-menu", () => TapNode(Lobby, "Ui/Dev"));
        // Every group of the menu, a page at a time down its list; the last page closes it as a player would.
        var pages = await DeveloperMenuPages();
        for (var page = 1; page < pages; page++)
        {
            var shown = page;
            await Step(
                $"developer-menu-{page + 1:D2}",
                () => ScrollDeveloperMenu(shown, pages),
                back: page == pages - 1
            );
        }
        await Step("ad-debug-panel", ShowAdDebugPanel, back: true);
        await Step("developer-quests", OpenDeveloperQuests, back: true);
        await Step(
            "developer-spin-tween",
            () =>
                Orvane.Game.Windows.UIFromConfWindow<CutoutRig>.OpenAsync(
                    factory,
                    factory.Get<IConfigs>().Get<ConfUIWindow>(Tweaks.Tweaks.SpineTweenWindowPath),
                    []
                ),
            back: true
        );
        await Step("shop", () => TapNode(Lobby, "Ui/Counters/Coins/Plus"), back: true);
        await Step("billing-spinner", () => Payments.UIBillingSpinner.OpenAsync(factory), takeDown: true);
        await Step(
            "test-payment",
            () =>
                Orvane.Game.Windows.UIFromConfWindow<Payments.TestForms.UITestPaymentSheet>.OpenAsync(
                    factory,
                    factory.Get<IConfigs>().Get<ConfUIWindow>(Payments.TestForms.UITestPaymentSheet.WindowPath),
                    // The first pack of the shop, named and priced as the sheet of a real purchase shows it.
                    [
                        Payments.TestForms.TestPaymentQuestion.ForPurchase(
                            factory,
                            factory
                                .Get<Orvane.IAP.OffersStore>()
                                .OffersBySKU.FirstOrDefault(o => o.Value.Rewards.Count > 0)
                                .Key
                                ?? "",
                            onDevice: false,
                            Payments.TestForms.TestPaymentStep.CardDetails
                        ),
                    ]
                ),
            back: true
        );
        await Step(
            "test-signin",
            () =>
                Orvane.Game.Windows.UIFromConfWindow<Accounts.TestForms.UITestSignInSheet>.OpenAsync(
                    factory,
                    factory.Get<IConfigs>().Get<ConfUIWindow>(Accounts.TestForms.UITestSignInSheet.WindowPath),
                    [new Accounts.TestForms.TestSignInQuestion(Accounts.TestForms.TestSignInProvider.VK)]
                ),
            back: true
        );
        await Step(
            "test-support",
            () =>
                Orvane.Game.Windows.UIFromConfWindow<Support.TestForms.UITestSupportSheet>.OpenAsync(
                    factory,
                    factory.Get<IConfigs>().Get<ConfUIWindow>(Support.TestForms.UITestSupportSheet.WindowPath),
                    [
                        new Support.TestForms.TestSupportPage(
                            new Accounts.TestForms.TestAccountServer("", ""),
                            "tour",
                            Publisher.Support.WidgetPage.TicketsList,
                            [
                                new()
                                {
                                    text = "The lighthouse vanished from my harbour",
                                    answer = "Found it behind the pier: it is back now",
                                },
                                new() { text = "Can I move the bakery closer to the quay?" },
                            ]
                        ),
                    ]
                ),
            back: true
        );
        await Step(
            "test-ad",
            () =>
                Orvane.Game.Windows.UIFromConfWindow<Ads.TestForms.UITestAdSheet>.OpenAsync(
                    factory,
                    factory.Get<IConfigs>().Get<ConfUIWindow>(Ads.TestForms.TestRewardedAd.WindowPath),
                    [new Ads.TestForms.TestRewardedAd(factory, "tour")]
                ),
            back: true
        );
        await Step(
            "test-ad-consent",
            () =>
                Orvane.Game.Windows.UIFromConfWindow<Ads.TestForms.UITestAdConsentSheet>.OpenAsync(
                    factory,
                    factory.Get<IConfigs>().Get<ConfUIWindow>(Ads.TestForms.TestAdConsent.WindowPath),
                    [new TaskCompletionSource<bool>()]
                ),
            back: true
        );
        await Step(
            "billing-failed",
            () =>
                Orvane.Game.Payments.UIBillingFailed.ShowAsync(
                    factory,
                    new Orvane.IAP.PurchaseRequest { Result = Orvane.Schema.EnumBillingPaymentResult.ErrInet }
                ),
            back: true
        );
        await Step(
            "billing-pending",
            () =>
                Orvane.Game.Payments.UIBillingFailed.ShowAsync(
                    factory,
                    new Orvane.IAP.PurchaseRequest { Result = Orvane.Schema.EnumBillingPaymentResult.ErrVerifyTryAgain }
                ),
            back: true
        );
        await Step(
            "save-progress-saved",
            () =>
                Accounts.SaveProgress.UISaveProgressDialog.OpenAsync(
                    factory,
                    Accounts.SaveProgress.UISaveProgressDialogState.SignInSuccess(Accounts.EnumAuthProviderType.Google)
                ),
            back: true
        );
        await Step(
            "save-progress-failed",
            () =>
                Accounts.SaveProgress.UISaveProgressDialog.OpenAsync(
                    factory,
                    Accounts.SaveProgress.UISaveProgressDialogState.SignInFailed(Accounts.EnumAuthProviderType.VK)
                ),
            back: true
        );
        await Step("counters-overlay", ShowCountersOverlay, takeDown: true);
        Live<UIMainMenuScreen>()?.Ui?.SetActive(true);
        await Step(
            "request-notifications",
            () => Orvane.Game.Notifications.RequestNotificationsWindow.OpenAsync(factory),
            back: true
        );
        await Step(
            "no-internet",
            () => Orvane.Game.Server.UINoInternet.ShowAsync(factory, factory.Get<Orvane.Records.IConfigs>()),
            back: true
        );
        await Step(
            "conflict",
            () => OpenSystem<Orvane.Game.Server.UIConflictState>(Orvane.Game.Server.UIConflictState.WindowPath),
            takeDown: true
        );
        // A suspended login leaves only the way out of the game, which would end the walk.
        await Step(
            "bad-auth",
            () => Orvane.Game.Windows.UIWindowExtensions.ShowBadAuthWindowAsync(factory),
            takeDown: true
        );
        await Step("info", ShowInfo, back: true);
        await Step(
            "download",
            () => Orvane.Game.Content.UIDownload.Show<Content.LocationLoadManager>(factory, null),
            back: true
        );
        // Only its two answers leave the survey, and either one changes the player's offer.
        await Step(
            "survey",
            () => factory.Get<Orvane.Game.Survey.SatisfactionSurveyManager>().ShowWindowAsync(null),
            takeDown: true
        );
        await Step("quest", () => TapNode(Lobby, "Ui/Quest"), back: true);
        await Step("rules-coins", OpenRulesCoins, back: true);
        await MeetProfile();
        await Step("live-event", () => TapFirstChild(Lobby, "Ui/Events"));
        await Step("live-event-prizes", () => TapNamed(TopWindow(), "Prizes"), back: true);
        if (OpenWindows().LastOrDefault() is { } liveEvent)
            await CloseAsAPlayer(liveEvent, liveEvent.Meta.Prefab ?? liveEvent.GetType().Name);
        // An event's greeting opens its start window over the town, as an event that greets does when it begins.
        await Step(
            "live-event-start",
            () =>
                ActivityStartWindow.OpenWindowAsync(
                    factory.Get<Activities.IActivityManager>().FindRunningActivityByType(EnumActivityType.NONE)
                        ?? throw new InvalidOperationException("no festival runs"),
                    "liveops/festival/main",
                    factory.Get<IUIWindowManager>(),
                    isFirstOpening: true
                ),
            back: true
        );
        await Step("rewards", ShowMissionRewards, back: true);
        // The chest takes one tap to open and one more to send its items on.
        await Step("rewards-chest", ShowChest);
        await Step("rewards-chest-open", () => Tap(Corner), back: true);
        // The back key cannot be fed through the window's own keyboard, so the exit question is asked directly.
        await Step("game-exit", () => Orvane.Game.Shell.GameExitWindow.OpenAsync(factory), back: true);
        await Step("board", () => TapNode(Lobby, "Ui/Play"));
        // A greeting the board opens at this hour (the day's rush order, in its hours) is sent away as a player would.
        await FollowPopups(keepBoard: true);
        await Step("item-panel", () => TapItem());
        await Moment("order-coin-tooltip", TapOrderCoin, frames: 30);
        await Moment("board-merge-pop", PopFirstItem, frames: 7);
        await Moment("board-spawn-arc", TapGenerator, frames: 6);
        await Moment("board-idle-hint", () => Task.CompletedTask, frames: IdleHintFrames());
        await Moment("board-drops", () => TapNamed(BoardScreen, "SpawnerTooltip"), frames: 30);
        await Moment("board-debug-panel", () => TapNode(BoardHud, DebugPanelToggle), frames: 10);
        await TapNode(BoardHud, DebugPanelToggle);
        await Moment("button-press", () => HoldDown(BoardHud, "Home"), frames: 8);
        await Release();
        await Step("item-info", () => TapNamed(BoardScreen, "ShowTextItemTitle"), back: true);
        await Step("energy-shop", () => TapNode(BoardHud, "Counters/Energy/Plus"), back: true);
        await Step("board-shop", () => TapNode(BoardHud, "Counters/Gems/Plus"), back: true);
        await Step("cupboard", () => TapNode(BoardHud, "Cupboard"), back: true);
        await Walk(TourLeg.Board);
        await Step("booster-use", () => AskBoosterUse("level_up"), back: true);
        await Step("booster-use-split", () => AskBoosterUse("split"), back: true);
        await Step(
            "booster-info",
            () => UIM2BoosterInfoScreen.Open(factory, Special("@m2/items/boosters/level_up")),
            back: true
        );
        await Step("board-ice", PlaceIce);
        await Step("ice-info", () => TapNamed(BoardScreen, "ShowTextItemTitle"), back: true);
        await ThawIce();
        await Step("board-chest-closed", PlaceChest);
        await Step("board-chest-opening", TapChest);
        await PutChestAway();
        await Step("board-bubble", PlaceBubble);
        await Step("burst-bubble", AskBubbleBurst, back: true);
        await Step("choice-chest", OfferChoiceChest, back: true);
        await Step(
            "choice-chest-info",
            () =>
                UIM2PendingChoiceChestInfoScreen.OpenAsync(
                    factory.Get<M2MergeRule>(),
                    Special(ChoiceChest),
                    factory,
                    null
                ),
            back: true
        );
        await Step("multiplier-welcome", () => UIM2GeneratorMultiplierWelcome.OpenAsync(factory), back: true);
        await Step("multiplier", OpenMultiplier, back: true);
        // The notice closes itself after a moment; the picture is taken before it fades.
        await Step(
            "multiplier-plate",
            () =>
                Orvane.Game.Windows.UIFromConfWindow<UIM2GeneratorMultiplierPlate>.OpenAsync(
                    factory,
                    ConfigHash.NumericId("@windows/m2/generator_multiplier_plate_x2"),
                    []
                ),
            settle: 20
        );
        await Step("board-home", () => TapNode(BoardHud, "Home"));
    }

    // The story's places in their first, middle and last state, with nothing over them.
    private async Task WalkPlaces()
    {
        foreach (var window in OpenWindows().ToList())
            window.Close();
        Live<UIMainMenuScreen>()?.Ui?.SetActive(false);
        foreach (var (name, show) in Story.Location.LocationGallery.Views(factory))
            await Step("location-" + name, show);
        await Step("location-unlock", ShowLocationUnlock, back: true);
    }

    // A developer's tour may pay for the first mission itself, to meet the windows that follow one: the story's
    // dialogs, the reward window and the new level. The first lesson's last part is let through for it, as a new
    // player meets it with the coins in hand: its words on the mission card in town, then over the mission's window,
    // clear of the window's title and close button, until Build is tapped.
    private async Task PlayFirstMission()
    {
        // The lesson holds the events' greetings back while it teaches and waits for one already up: a player closes
        // what stands over the town first.
        await FollowPopups();
        factory.Get<Economy.IInventory>().Add(Records.ConfigHash.NumericId(Coin), 200);
        var lessons = factory.Get<Tutorial.TutorialManager>();
        var intro = ConfigHash.NumericId(Shell.States.LobbyState.IntroTutorialId);
        lessons.SetStep(intro, 4);
        lessons.SetState(intro, EnumTutorialState.Inactive);
        async Task Says(string words)
        {
            if (
                !await Within(1200, () =>
                    Live<Tutorial.Overlay.UITutorial>() is { } overlay
                    && overlay.TextBubble?.ActiveInHierarchy == true
                    && overlay.Text.Value?.StartsWith(words, StringComparison.Ordinal) == true
                )
            )
                Fail($"mission lesson: \"{words}…\" never came up");
        }
        Tutorial.TutorialManager.DebugSkipAll.Set(false);
        try
        {
            // The runner switches a lesson it held as done back on at one look, and starts it at the next.
            var runner = factory.Get<Tutorial.TutorialHost>().Runner;
            runner?.Scan();
            runner?.Scan();
            await Step("mission-lesson-town", () => Says("Your coins are enough"), settle: 30);
            await Step(
                "quest-ready",
                async () =>
                {
                    await TapNode(Lobby, "Ui/Quest");
                    await Says("Tap Build");
                },
                settle: 60
            );
        }
        finally
        {
            // Lessons are held as done again before the one running ends, so none starts after it.
            Tutorial.TutorialManager.DebugSkipAll.Set(true);
        }
        await Step("mission-paid", () => TapNamed(TopWindow(), "Build"));
        if (!await Within(1200, () => lessons.GetState(intro) == EnumTutorialState.Complete))
            Fail("mission lesson: building the mission did not end it");
        await FollowPopups();
    }

    // Past the configured level the town asks for a rating the next time the player comes home; the walk gives the
    // experience those levels cost, takes the level-up windows as they come, and crosses to the board and back.
    private async Task MeetRateUs()
    {
        var levels = factory.Get<Levels.XpLevel>();
        var threshold = factory.Get<IConfigs>().Find<ConfRateUs>(RateUs.RateUsManager.ConfPath)
            is { after_levels: [var first, ..] }
            ? first
            : 3u;
        long price = 0;
        for (var level = levels.CurrentLevel + 1; level <= threshold + 1; level++)
            price += levels.Conf.items.FirstOrDefault(l => l.level == level)?.opening_price_xp ?? 0;
        factory.Get<Economy.IInventory>().Add(levels.Conf.xp_id, Math.Max(0, price - levels.CurXP.Value));
        await FollowPopups();
        await Step("board-again", () => TapNode(Lobby, "Ui/Play"));
        await Step("home-again", () => TapNode(BoardHud, "Home"));
        await FollowPopups();
    }

    private bool Shown<T>()
        where T : UIWindowBase => OpenWindows().OfType<T>().Any();

    // Waits for a window that the game opens by itself, a few seconds at most.
    private async Task Until(Func<bool> condition)
    {
        for (var frame = 0; frame < 600 && !condition(); frame++)
            await world.Waits.Frames(1);
    }

    // The generator power token stands beside the cupboard from the level that opens x2; the walk gives the
    // experience up to it, opens the token's panel and switches once, which shows the notice on close.
    private async Task MeetMultiplier()
    {
        var levels = factory.Get<Levels.XpLevel>();
        var modes = factory.Get<IConfigs>().Find<ConfM2GeneratorModes>(BoardModes.GeneratorModesId);
        var open = modes?.modes.FirstOrDefault(m => m.mode == EnumM2GeneratorMode.x2)?.unlock_level ?? 6u;
        long price = 0;
        for (var level = levels.CurrentLevel + 1; level <= open; level++)
            price += levels.Conf.items.FirstOrDefault(l => l.level == level)?.opening_price_xp ?? 0;
        factory.Get<Economy.IInventory>().Add(levels.Conf.xp_id, Math.Max(0, price - levels.CurXP.Value));
        await FollowPopups();
        await Step("board-multiplier", () => TapNode(Lobby, "Ui/Play"));
        await FollowPopups(keepBoard: true);
        await Step("multiplier-token", () => TapNode(BoardHud, "GeneratorMultiplier/Badge"));
        await Step("multiplier-switched", () => TapNamed(TopWindow(), "Next"), back: true);
        await Step("home-multiplier", () => TapNode(BoardHud, "Home"));
        await FollowPopups();
    }

    // Some days nearly every event runs at once: the walk starts the ones not yet running, answers their greetings,
    // and shows the lobby's and the board's icons all together.
    private async Task MeetEveryEvent()
    {
        var manager = factory.Get<Activities.IActivityManager>();
        var now = factory.Get<ITimeProvider>().CurrentTimeStamp;
        foreach (var proto in factory.Get<IConfigs>().FindAll<ProtoActivity>(null).ToList())
            if (
                !manager.Activities.Any(a => a.Proto.id == proto.id && a.IsRunning())
                && (proto.type == EnumActivityType.NONE || manager.FindRunningActivityByType(proto.type) is null)
            )
                manager.DebugStartActivity(proto, now, now + 86400, true, (ulong)now, false);
        await FollowPopups();
        await Step("lobby-every-event", () => world.Waits.Frames(Settle));
        await Step("board-every-event", () => TapNode(Lobby, "Ui/Play"));
        // The board's greetings come one after another, a moment apart: the walk answers them until three waits in a
        // row bring none.
        for (int round = 0, quiet = 0; round < 12 && quiet < 3; round++)
        {
            await FollowPopups(keepBoard: true);
            await world.Waits.Frames(4 * Settle);
            quiet = OpenWindows().Any(w => w is not UIM2Window) ? 0 : quiet + 1;
        }
        await Step("board-every-event-settled", () => world.Waits.Frames(Settle));
        await FollowPopups(keepBoard: true);
        await Step("home-every-event", () => TapNode(BoardHud, "Home"));
        await FollowPopups();
    }

    private T StartEvent<T>(string record)
        where T : class
    {
        var manager = factory.Get<Activities.IActivityManager>();
        var proto = factory.Get<IConfigs>().Get<ProtoActivity>(record);
        if (manager.FindRunningActivityByType(proto.type)?.FindImplementation<T>() is { } running)
            return running;
        var now = factory.Get<ITimeProvider>().CurrentTimeStamp;
        manager.DebugStartActivity(proto, now, now + 86400, false, 0, false);
        return manager.FindRunningActivityByType(proto.type)?.FindImplementation<T>()
            ?? throw new InvalidOperationException(record + " did not start");
    }

    // Coins earned while the festival runs pass its first marks, and an empty energy stock shows its alarm and the
    // refill ring: the walk earns and spends as play would, then looks at the track and the prize list.
    private async Task MeetFestivalPrizes()
    {
        var earning = Analytics.AnalyticsExtensions.ToEconomics(new Analytics.Catalogue.EventDebug());
        using (var earned = factory.Get<Economy.IEconomics>().GetContext(earning))
            earned.Add(ConfigHash.NumericId(Coin), 70);
        var inventory = factory.Get<Economy.IInventory>();
        var energy = ConfigHash.NumericId("@item/stocks/energy");
        await Step("live-event-won", () => TapEventIcon("liveops/festival/main"), settle: 4 * Settle);
        // Spent once the prizes the run paid have landed.
        await Step(
            "live-event-won-prizes",
            async () =>
            {
                // The counters may still stand over the festival while its paid prizes land: tap the festival's own.
                var festival = OpenWindows().LastOrDefault(w => w.Meta.Prefab == "liveops/festival/main")?.Visuals;
                await TapNamed(festival ?? TopWindow(), "Prizes");
                inventory.Spend(energy, inventory.Amount(energy));
            },
            back: true
        );
        if (OpenWindows().LastOrDefault() is { } liveEvent)
            await CloseAsAPlayer(liveEvent, liveEvent.Meta.Prefab ?? liveEvent.GetType().Name);
        inventory.Add(energy, 100);
    }

    /// <summary>
    /// Takes a picture of each window that opens by itself and answers it as a player would: the dialog's Next, else
    /// its close button, a tap beside it or the back key. Between story dialogs no window is up for a while, so only a
    /// long quiet ends the walk.
    /// </summary>
    private async Task FollowPopups(bool keepBoard = false)
    {
        for (int i = 0, quiet = 0; i < 80 && quiet < 5; i++)
        {
            if (OpenWindows().LastOrDefault(w => !keepBoard || w is not UIM2Window) is not { } top)
            {
                quiet++;
                await world.Waits.Frames(Settle);
                continue;
            }
            quiet = 0;
            var prefab = top.Meta.Prefab ?? top.GetType().Name;
            if (_pictured.Add(prefab))
                await Step(prefab.Replace('/', '-'), () => Task.CompletedTask);
            // A story dialog goes on with its Next, or with a tap anywhere while its line is still being written.
            if (top.Visuals?.FindDeep("Next") is { } next)
            {
                await (next.ActiveInHierarchy ? TapOn(next) : Tap(Corner));
                await world.Waits.Frames(Settle);
            }
            else
                await CloseAsAPlayer(top, prefab);
        }
    }

    private static readonly string[] CloseButtons = ["Close", "Reject", "Continue", "Claim", "Collect", "Ok"];

    /// <summary>Closes the window the ways a player would try, and reports a close button that does nothing.</summary>
    private async Task CloseAsAPlayer(UIWindowBase window, string name)
    {
        if (
            window.Visuals is { } visuals
            && CloseButtons.Select(b => Named(visuals, b)).OfType<Node>().FirstOrDefault() is { } button
        )
        {
            // A button that goes on, as a comic's does, may take a few taps to reach the end.
            for (var i = 0; i < 12; i++)
            {
                if (!button.ActiveInHierarchy)
                    break;
                try
                {
                    await TapOn(button);
                }
                catch (InvalidOperationException error)
                {
                    Fail($"{name}: {error.Message}");
                    break;
                }
                if (await Closed(window))
                    return;
            }
            if (Ui.Windows.Any(w => w.Wnd == window))
                Fail($"{name}: its {button.Name} button does not close it");
        }
        try
        {
            await Tap(Corner);
        }
        catch (InvalidOperationException error)
        {
            Fail($"{name}: {error.Message}");
        }
        if (await Closed(window))
            return;
        window.OnHardwareBackButton();
        if (await Closed(window))
            return;
        // A window that flies its rewards away before it goes can take longer on a busy machine.
        for (var i = 0; i < 4; i++)
            if (await Closed(window))
                return;
        Fail($"{name}: no button, tap beside it or back key closes it");
        window.Close();
        await world.Waits.Frames(Settle / 2);
    }

    // A tap on the dimmed screen beside a window, up in the corner.
    private static readonly Vector2 Corner = new(6, 6);

    private async Task<bool> Closed(UIWindowBase window)
    {
        await world.Waits.Frames(Settle);
        return !window.HasVisuals() || !Ui.Windows.Any(w => w.Wnd == window);
    }

    private void Fail(string failure)
    {
        if (!_failures.Contains(failure))
            _failures.Add(failure);
        Log.Warn("tour: " + failure);
    }

    private const string Coin = "@item/stocks/coin";

    // A new player's portrait asks for a name first; the page opens once the name is taken, and from it the change
    // window. The walk types a name the way a player does.
    private async Task MeetProfile()
    {
        await Step("profile-nickname", () => TapNode(Lobby, "Ui/Avatar"));
        await Step("profile-nickname-typed", TypeNickname);
        await Step("profile", () => TapNamed(TopWindow(), "Continue"));
        await Step("profile-change", () => TapNamed(TopWindow(), "Change"), back: true);
        if (OpenWindows().LastOrDefault() is { } page)
            await CloseAsAPlayer(page, page.Meta.Prefab ?? page.GetType().Name);
    }

    private async Task TypeNickname()
    {
        await TapNamed(TopWindow(), "Input");
        world.Input.FeedText("Marlo");
        await world.Waits.Frames(2);
    }

    // The coin rules, asked from the quest window's button beside the coin bar.
    private async Task OpenRulesCoins()
    {
        await TapNode(Lobby, "Ui/Quest");
        await world.Waits.Frames(Settle);
        await TapNamed(TopWindow(), "RulesCoins");
    }

    // The current mission's rewards, shown the way the lobby queues a reward window.
    private Task ShowMissionRewards()
    {
        var mission = factory.Get<Quests.QuestsManager>().CurMission
            ?? throw new InvalidOperationException("no mission is current");
        var rewards = mission.AllReward.Select(r => (IReadOnlyItemAmount)r.Item);
        return new Rewards.RewardWindowBuilder(factory, rewards).WithDescription(mission.Title).TryShow(null);
    }

    private Task ShowChest() =>
        new Rewards.RewardWindowBuilder(
            factory,
            factory.Get<IConfigs>().Get<ProtoItemChest>("@item/chests/captain")
        ).TryShow(null);

    // The window a chapter's end opens, for the second chapter's place.
    private Task ShowLocationUnlock() =>
        Story.Chapters.UILocationUnlock.Open(
            factory,
            factory.Get<Records.IConfigs>().Get<ProtoLocation>("@story/locations/village")
        );

    private const string AgreementShot = "00-agreement.png";

    private Task OpenSystem<T>(string path)
        where T : class =>
        Orvane.Game.Windows.UIFromConfWindow<T>.OpenAsync(
            factory,
            factory.Get<Orvane.Records.IConfigs>().Get<ConfUIWindow>(path),
            []
        );

    // The retry after a failed first download, worded as the start-up words it.
    private Task ShowInfo()
    {
        var texts = factory.Get<ConfLoadText>();
        Content
            .UIInfoScreen.ShowAndWaitClose(
                factory,
                texts.error_initial_load_title,
                texts.error_initial_load_text,
                texts.error_initial_load_button
            )
            .Forget();
        return world.Waits.Frames(2);
    }

    private async Task TapComic(int taps)
    {
        for (var i = 0; i < taps; i++)
        {
            await TapNamed(TopWindow(), "Backdrop");
            await world.Waits.Frames(Settle / 2);
        }
    }

    // The loading window of a start that has to download content first, as a player on a slow line sees it.
    private Task ShowLoading()
    {
        var loading = Orvane.Game.Shell.Splash.LoadingSplashWindow.OpenSync(factory);
        loading.Initialize();
        loading.SetLoadSize(48 * 1024 * 1024);
        loading.SetLoadProgressText("MB", "{0} of {1}");
        loading.RefreshLoadProgress(0.62f);
        loading.Progress.Value = 0.62f;
        return Task.CompletedTask;
    }

    /// <summary>
    /// The first start asks for the terms before the game is ready: the walk takes its picture and accepts, as a
    /// new player does, so that the start-up can go on.
    /// </summary>
    /// <summary>The terms a new player must accept before the start-up goes on, while they are on screen.</summary>
    public static Node? OpenAgreement(World world) =>
        world
            .ActiveScene.Roots.SelectMany(r =>
                r.GetComponentsInChildren<Orvane.Game.Agreement.AgreementViewModelHolder>()
            )
            .FirstOrDefault(h => !h.IsDestroyed)
            ?.Node;

    public static async Task AcceptAgreement(World world, Task started, string folder)
    {
        Directory.CreateDirectory(folder);
        Node? agreement = null;
        while (!started.IsCompleted && agreement is null)
        {
            await world.Waits.NextFrame();
            agreement = OpenAgreement(world);
        }
        if (agreement is null)
            return;
        await world.Waits.Frames(Settle);
        await world.Screen.CaptureNextFrame(Path.Combine(folder, AgreementShot));
        var accept = agreement.FindDeep("Accept") ?? throw new InvalidOperationException("the agreement has no Accept");
        var at = world.Camera.WorldToScreen(new Vector3(accept.GetComponent<RectTransform>()!.WorldRect.Center, 0));
        world.Input.Feed(new RawPointerEvent(RawPointerKind.Down, 0, at));
        await world.Waits.NextFrame();
        world.Input.Feed(new RawPointerEvent(RawPointerKind.Up, 0, at));
    }

    private Node TopWindow() =>
        OpenWindows().LastOrDefault()?.Visuals ?? throw new InvalidOperationException("no window is open");

    private static Node? Named(Node root, string name) =>
        root.GetComponentsInChildren<RectTransform>()
            .Select(r => r.Node)
            .FirstOrDefault(n => n.Name == name && n.ActiveInHierarchy);

    private bool ShownPrefab(string prefab) => OpenWindows().Any(w => w.Meta.Prefab == prefab);

    private async Task Step(
        string name,
        Func<Task> action,
        bool back = false,
        bool takeDown = false,
        int settle = Settle
    )
    {
        var number = ++_steps;
        var under = OpenWindows().ToList();
        try
        {
            await action();
            // A window opened to be closed again may take a while to come up on a busy machine; until it does, the
            // top is the board the step was played over, which closing would take down.
            if (back || takeDown)
                await Until(() => !IsBoardUnder(OpenWindows().LastOrDefault(), under));
            await world.Waits.Frames(settle);
            var shown = Ui.Windows.Select(w => w.Wnd).Where(w => w.HasVisuals()).ToList();
            foreach (var window in shown)
                _seen.Add(window.Type ?? window.GetType());
            await Picture(number, name, shown);
        }
        catch (Exception error)
        {
            Fail($"{name}: {error.Message}");
        }
        var last = OpenWindows().LastOrDefault();
        // A window taken down may have gone by itself; one the player closes must still be there to close.
        if (IsBoardUnder(last, under))
        {
            if (back)
                Fail($"{name}: no window opened over the board");
        }
        else if (takeDown && last is { } system)
            system.Close();
        else if (back && last is { } top)
            await CloseAsAPlayer(top, top.Meta.Prefab ?? top.GetType().Name);
        await world.Waits.Frames(Settle / 2);
    }

    private async Task Picture(int number, string name, List<UIWindowBase> shown)
    {
        var file = $"{number:D2}-{name}.png";
        await world.Screen.CaptureNextFrame(Path.Combine(folder, file));
        _shots.Add($"{file}  {string.Join(", ", OpenWindows().Select(w => w.Meta.Prefab))}");
        foreach (var window in OpenWindows())
            _pictured.Add(window.Meta.Prefab ?? window.GetType().Name);
        // A window that closes itself may be gone by the time the picture is taken.
        foreach (var fault in shown.Where(w => w.Visuals is not null).SelectMany(w => ScreenCheck.Faults(w.Visuals!)))
            Fail($"{file}: {fault}");
    }

    // Rewards that fly while no counters are on screen bring up the counters overlay; the walk hides the home
    // screen's own counters for the picture and flies a few coins.
    private async Task ShowCountersOverlay()
    {
        Live<UIMainMenuScreen>()?.Ui?.SetActive(false);
        UIComponents
            .Rewards.RewardsVFX.FlyRewardsToOverlayCounters(
                factory,
                [new ItemAmount { proto_id = Records.ConfigHash.NumericId(Coin), amount = 3 }],
                System.Numerics.Vector3.Zero,
                EnumRewardPathSourceType.Default,
                EnumFlyRewardContext.CompleteQuest,
                default
            )
            .Forget();
        await world.Waits.Until(() => Live<UILobbyCountersOverlayScreen>() is { IsShown: true });
        // Held for the picture, as a longer flight would hold it; the walk takes the window down itself.
        Live<UILobbyCountersOverlayScreen>()?.SetHolderState(true);
    }

    // A payment that needs an address asks for one; the walk asks directly, with nothing stored yet.
    // The developer's quest list with its first chapter opened, to show a mission row under its chapter.
    private async Task OpenDeveloperQuests()
    {
        var window = await Tweaks.DebugQuestWindow.OpenAsync(factory);
        await world.Waits.Frames(Settle);
        var rows = window.Screen!.Node.Find("Sheet/List/Rows")!;
        await TapOn(rows.GetChild(0));
    }

    // The menu's rows stand one under another; a page is what the list shows at once.
    private async Task<int> DeveloperMenuPages()
    {
        if (Live<Tweaks.UIDebugTweakerScreen>() is not { } screen)
            return 1;
        await world.Waits.Frames(2);
        var list = screen.Node.Find("Sheet/List")!.GetComponent<RectTransform>()!.Rect.Size.Y;
        var rows = screen.Node.Find("Sheet/List/Rows")!.GetComponent<RectTransform>()!.Rect.Size.Y;
        return list <= 0 ? 1 : Math.Max(1, (int)Math.Ceiling(rows / list));
    }

    private async Task ScrollDeveloperMenu(int page, int pages)
    {
        var window = await Tweaks.UIDebugTweakerWindow.OpenAsync(factory);
        await world.Waits.Frames(2);
        var scroll = window.Screen!.Node.Find("Sheet/List")!.GetComponent<ScrollView>()!;
        scroll.StopMovement();
        scroll.VerticalNormalizedPosition = 1 - page / (float)(pages - 1);
    }

    // A developer run shows ads from the ad network's test form, whose debug panel stands for the network's own.
    private async Task ShowAdDebugPanel()
    {
        Ads.Yandex.YandexAds.ShowDebugPanel();
        await world.Waits.Until(() => Live<Ads.TestForms.UITestAdDebugPanel>() is not null);
    }

    private async Task AskEmail()
    {
        factory.Get<Email.IEmailRequester>().RequestEmailAsync(default, useCached: false).Forget();
        await world.Waits.Until(() => Live<Email.UIEmailRequest>() is not null);
    }

    private static bool IsBoardUnder(UIWindowBase? window, List<UIWindowBase> under) =>
        window is UIM2Window && under.Contains(window);

    private IEnumerable<UIWindowBase> OpenWindows() =>
        Ui.Windows.Select(w => w.Wnd).Where(w => w.HasVisuals() && w is not UIMainMenuWindow);

    // Window classes of the game the walk did not meet: they need a moment of play the walk does not stage.
    private IEnumerable<Type> NotReached() =>
        typeof(WindowTour)
            .Assembly.GetTypes()
            .Where(t => typeof(UIWindowBase).IsAssignableFrom(t) && t is { IsAbstract: false, IsGenericType: false })
            // A window class is met when a window of it, or of a class built on it, was up.
            .Where(t => !_seen.Any(t.IsAssignableFrom))
            .OrderBy(t => t.Name, StringComparer.Ordinal);

    private Node Lobby =>
        Live<UIMainMenuScreen>()?.Node ?? throw new InvalidOperationException("the lobby is not on screen");

    private Node BoardScreen =>
        (Live<UIM2Screen>() ?? throw new InvalidOperationException("the board is not on screen")).Node;

    // The developer's board tools: the walk runs as a developer, so the tab is there.
    private const string DebugPanelToggle = "BoardDebugPanel/Toggle";

    private Node BoardHud =>
        BoardScreen.Find("BoardHud") ?? throw new InvalidOperationException("the board has no HUD");

    private T? Live<T>()
        where T : Component =>
        world
            .ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<T>())
            .FirstOrDefault(c => !c.IsDestroyed && !c.Node.IsDestroyed);

    private Task TapNode(Node root, string path)
    {
        var node = root.Find(path) ?? throw new InvalidOperationException($"no {path} under {root.Name}");
        return TapOn(node);
    }

    private Task TapNamed(Node root, string name)
    {
        var node = root.GetComponentsInChildren<RectTransform>()
            .Select(r => r.Node)
            .FirstOrDefault(n => n.Name == name && n.ActiveInHierarchy)
            ?? throw new InvalidOperationException($"no {name} on screen under {root.Name}");
        return TapOn(node);
    }

    // A finger held on a button, to see how it answers the press; the release follows the picture.
    private async Task HoldDown(Node root, string name)
    {
        var node = root.GetComponentsInChildren<RectTransform>()
            .Select(r => r.Node)
            .FirstOrDefault(n => n.Name == name && n.ActiveInHierarchy)
            ?? throw new InvalidOperationException($"no {name} on screen under {root.Name}");
        _held = ScreenOf(node);
        await UntilPressable(_held, node);
        world.Input.Feed(new RawPointerEvent(RawPointerKind.Down, 0, _held));
        await world.Waits.NextFrame();
    }

    private async Task Release()
    {
        // Off the button, so that the held press ends without a click.
        world.Input.Feed(new RawPointerEvent(RawPointerKind.Move, 0, _held + new Vector2(0, -400)));
        await world.Waits.NextFrame();
        world.Input.Feed(new RawPointerEvent(RawPointerKind.Up, 0, _held + new Vector2(0, -400)));
        await world.Waits.Frames(20);
    }

    // Several events may stand in the lobby's column by now: each icon is tried in turn, and a window of another
    // event is closed again, until the wanted event's window is open.
    private async Task TapEventIcon(string prefab)
    {
        var holder = Lobby.Find("Ui/Events") ?? throw new InvalidOperationException("no Ui/Events under the lobby");
        foreach (var icon in holder.Children.Where(c => c.ActiveInHierarchy).ToList())
        {
            await TapOn(icon);
            await world.Waits.Frames(Settle);
            if (OpenWindows().Any(w => w.Meta.Prefab == prefab))
                return;
            if (OpenWindows().LastOrDefault() is { } other)
                await CloseAsAPlayer(other, other.Meta.Prefab ?? other.GetType().Name);
        }
        throw new InvalidOperationException($"no icon in Ui/Events opens {prefab}");
    }

    private Task TapFirstChild(Node root, string path)
    {
        var holder = root.Find(path) ?? throw new InvalidOperationException($"no {path} under {root.Name}");
        var first = holder.Children.FirstOrDefault(c => c.ActiveInHierarchy)
            ?? throw new InvalidOperationException($"{path} holds nothing to tap");
        return TapOn(first);
    }

    private const string ChoiceChest = "@m2/items/specials/choice_chest";

    // The multiplier's panel, switched once, as a player who has reached x2 does; its close shows the notice.
    private async Task OpenMultiplier()
    {
        await Orvane.Game.Windows.UIFromConfWindow<UIM2GeneratorMultiplierMain>.OpenAsync(
            factory,
            factory.Get<IConfigs>().Find<ConfUIWindow>(UIM2GeneratorMultiplierIcon.MainWindowId),
            []
        );
        await world.Waits.Frames(Settle / 2);
        await TapNamed(TopWindow(), "Next");
    }

    private const string Shell3 = "@m2/items/shells/shell_3";

    private IM2Item Special(string id) =>
        factory.Get<IM2ItemFactory>().Create(factory.Get<IConfigs>().Get<ProtoM2Item>(id));

    private M2Pos _ice = M2Pos.None;

    // A shell frozen in sea ice with its melting time ahead, as ice mode leaves one beside a merge, then selected.
    private Task PlaceIce()
    {
        var screen = Live<UIM2Screen>() ?? throw new InvalidOperationException("the board is not on screen");
        var board = screen.M2E ?? throw new InvalidOperationException("the board has no field");
        var configs = factory.Get<IConfigs>();
        var item = Special("@m2/items/specials/frozen");
        M2Extensions
            .GetComponent<IM2ItemIce>(item)!
            .SetChildren(configs.Get<ProtoM2Item>(Shell3), configs.Get<ProtoM2Item>("@m2/items/stocks/coin_1"));
        M2ItemCooldown.TrySetCooldown(item, board, 300);
        if (!M2Extensions.ExecuteSpawnItemBhv(board, item, true, out _ice))
            throw new InvalidOperationException("the board has no free cell for ice");
        return Tap(world.Camera.WorldToScreen(screen.FieldView!.TileGrid.GridPosToUIPos(_ice)));
    }

    // The tour's ice goes the way a player breaks it, so the later steps meet the board they expect.
    private Task ThawIce()
    {
        if (Live<UIM2Screen>()?.M2E is { } board && !_ice.IsNone())
            if (board.FieldItem.At(EnumM2FieldLayer.Items, _ice) is { IsEmpty: false } item)
                if (M2Extensions.GetComponent<IM2ItemIce>(item) is { } ice)
                    M2Extensions.ExecuteBhv(board, ice.Proto.use_bhv, _ice, true);
        return world.Waits.Frames(Settle);
    }

    private M2Pos _chest = M2Pos.None;

    // A sea chest washes up beside the others and is picked out: the panel says how long it takes to open.
    private Task PlaceChest()
    {
        var board = Live<UIM2Screen>()?.M2E ?? throw new InvalidOperationException("the board is not on screen");
        if (!M2Extensions.ExecuteSpawnItemBhv(board, Special("@m2/items/chests/chest_2"), true, out _chest))
            throw new InvalidOperationException("the board has no free cell for a chest");
        board.Select(_chest);
        return Task.CompletedTask;
    }

    // Tapped once, its lock starts turning and the panel offers to open it at once.
    private Task TapChest()
    {
        var screen = Live<UIM2Screen>() ?? throw new InvalidOperationException("the board is not on screen");
        return Tap(world.Camera.WorldToScreen(screen.FieldView!.TileGrid.GridPosToUIPos(_chest)));
    }

    // The chest leaves the board as a removed item does, so the later steps meet the board they expect.
    private Task PutChestAway()
    {
        if (Live<UIM2Screen>()?.M2E is { } board && !_chest.IsNone())
        {
            M2Extensions.ExecuteDeleteItemBhv(board, _chest);
            board.Deselect();
        }
        return world.Waits.Frames(Settle);
    }

    private IM2ItemBubble? _bubble;
    private M2Pos _bubblePos = M2Pos.None;

    // A bubble around a shell floats onto the board, as a merge can leave one, so its look is seen in place.
    private Task PlaceBubble()
    {
        var board = Live<UIM2Screen>()?.M2E ?? throw new InvalidOperationException("the board is not on screen");
        var configs = factory.Get<IConfigs>();
        var item = Special("@m2/items/specials/bubble");
        _bubble = M2Extensions.GetComponent<IM2ItemBubble>(item)!;
        _bubble.SetChildren(configs.Get<ProtoM2Item>(Shell3), configs.Get<ProtoM2Item>("@m2/items/stocks/coin_1"));
        _bubble.SetPrice(new ItemAmount { proto_id = configs.Get<ConfBase>("@item/stocks/gem").id, amount = 7 });
        // Its time ahead keeps it from popping before the look.
        M2ItemCooldown.TrySetCooldown(item, board);
        if (!M2Extensions.ExecuteSpawnItemBhv(board, item, true, out _bubblePos))
            throw new InvalidOperationException("the board has no free cell for a bubble");
        return Task.CompletedTask;
    }

    // The bubble asked about as a tap on it asks; the step's close answers no.
    private Task AskBubbleBurst()
    {
        var board = Live<UIM2Screen>()?.M2E ?? throw new InvalidOperationException("the board is not on screen");
        var bubble = _bubble ?? throw new InvalidOperationException("no bubble was placed");
        UIBurstBubbleScreen.Open(factory, board, bubble, _bubblePos, false, default);
        return Task.CompletedTask;
    }

    // A captain's trunk filled the way its module fills it when tapped; closing leaves the board as it was.
    private Task OfferChoiceChest()
    {
        var board = Live<UIM2Screen>()?.M2E ?? throw new InvalidOperationException("the board is not on screen");
        var chest = M2Extensions.GetComponent<IM2ItemPendingChoiceChest>(Special(ChoiceChest))!;
        new M2PendingChoiceChestModule(board, new NoPresenter()).FillChestWithUniqueItems(chest);
        UIM2PendingChoiceChestScreen.Open(factory, board, chest, M2Pos.None, default);
        return Task.CompletedTask;
    }

    private sealed class NoPresenter : IPendingChoiceChestPresenter
    {
        public void ShowPendingChoiceChestWindow(IM2ItemPendingChoiceChest chest, M2Pos pos) { }
    }

    // A booster on the first plain item, asked the way a drop asks; the question is answered no when the step closes it.
    private Task AskBoosterUse(string name)
    {
        var screen = Live<UIM2Screen>() ?? throw new InvalidOperationException("the board is not on screen");
        var board = screen.M2E ?? throw new InvalidOperationException("the board has no engine");
        var proto = factory.Get<Records.IConfigs>().Find<ProtoM2Item>("@m2/items/boosters/" + name)
            ?? throw new InvalidOperationException("no booster " + name);
        var booster = M2Extensions.GetComponent<IM2Booster>(factory.Get<IM2ItemFactory>().Create(proto))
            ?? throw new InvalidOperationException("the booster " + name + " has no behaviour");
        for (var y = 0; y < board.FieldItem.Height; y++)
        for (var x = 0; x < board.FieldItem.Width; x++)
            if (booster.CanUse(board, new M2Pos(x, y)))
            {
                UIM2BoosterUseConfirmationScreen.Open(factory, board, booster, new M2Pos(x, y), default, _ => { });
                return Task.CompletedTask;
            }
        throw new InvalidOperationException("no item on the board a booster can act on");
    }

    /// <summary>A picture a few frames into an animation, before it settles.</summary>
    private async Task Moment(string name, Func<Task> action, int frames)
    {
        var number = ++_steps;
        try
        {
            await action();
            await world.Waits.Frames(frames);
            var file = $"{number:D2}-{name}.png";
            await world.Screen.CaptureNextFrame(Path.Combine(folder, file));
            _shots.Add($"{file}  (board animation)");
        }
        catch (Exception error)
        {
            Fail($"{name}: {error.Message}");
        }
        await world.Waits.Frames(Settle);
    }

    // The idle hint's hand shows once the player has rested for the configured time.
    private int IdleHintFrames() => (int)((Live<UIM2Screen>()?.Hints?.HintConf.wait_before_hint ?? 0) * 60) + 60;

    /// <summary>Plays the merge pop again on the first plain item, as if it had just been made.</summary>
    private Task PopFirstItem()
    {
        var screen = Live<UIM2Screen>() ?? throw new InvalidOperationException("the board is not on screen");
        var field = screen.M2E?.FieldItem ?? throw new InvalidOperationException("the board has no field");
        for (var y = 0; y < field.Height; y++)
        for (var x = 0; x < field.Width; x++)
            if (field.At(EnumM2FieldLayer.Items, new M2Pos(x, y)) is { IsEmpty: false, Proto: not ProtoM2ItemSpawner })
            {
                screen.Animator!.MergeEnd(new M2Pos(x, y));
                return Task.CompletedTask;
            }
        throw new InvalidOperationException("the board holds no item to pop");
    }

    /// <summary>Taps the coins of the first order card that has a timer, else of the first card, for its tooltip.</summary>
    private Task TapOrderCoin()
    {
        var strip = Live<Orders.OrdersView>() ?? throw new InvalidOperationException("the board has no order strip");
        var cards = strip.SortedOrders.Select(strip.FindCard).OfType<Orders.OrderViewModelHolder>().ToList();
        var card = cards.FirstOrDefault(c => c.Model?.ShowTimer.Value == true)
            ?? cards.FirstOrDefault()
            ?? throw new InvalidOperationException("the strip shows no card");
        var coin = card.Node.GetComponentInChildren<Orders.OrderCoinViewModelHolder>()
            ?? throw new InvalidOperationException("the card shows no coins");
        return TapOn(coin.Node);
    }

    private Task TapGenerator()
    {
        var screen = Live<UIM2Screen>() ?? throw new InvalidOperationException("the board is not on screen");
        var field = screen.M2E?.FieldItem ?? throw new InvalidOperationException("the board has no field");
        for (var y = 0; y < field.Height; y++)
        for (var x = 0; x < field.Width; x++)
            if (field.At(EnumM2FieldLayer.Items, new M2Pos(x, y)) is { IsEmpty: false, Proto: ProtoM2ItemSpawner })
                return Tap(world.Camera.WorldToScreen(screen.FieldView!.TileGrid.GridPosToUIPos(new M2Pos(x, y))));
        throw new InvalidOperationException("the board holds no generator to tap");
    }

    private Task TapItem()
    {
        var screen = Live<UIM2Screen>() ?? throw new InvalidOperationException("the board is not on screen");
        var field = screen.M2E?.FieldItem ?? throw new InvalidOperationException("the board has no field");
        for (var y = 0; y < field.Height; y++)
        for (var x = 0; x < field.Width; x++)
        {
            var pos = new M2Pos(x, y);
            if (field.At(EnumM2FieldLayer.Items, pos) is { IsEmpty: false, Proto: not ProtoM2ItemSpawner })
                return Tap(world.Camera.WorldToScreen(screen.FieldView!.TileGrid.GridPosToUIPos(pos)));
        }
        throw new InvalidOperationException("the board holds no item to tap");
    }

    private Vector2 ScreenOf(Node node) =>
        world.Camera.WorldToScreen(new Vector3(node.GetComponent<RectTransform>()!.WorldRect.Center, 0));

    private async Task<bool> Within(int frames, Func<bool> condition)
    {
        for (var i = 0; i < frames && !condition(); i++)
            await world.Waits.NextFrame();
        return condition();
    }

    private Task TapOn(Node node) => Tap(ScreenOf(node), node);

    // As a person waits for a window to open and show before touching it, a tap waits until what lies at the point
    // takes a press.
    private async Task Tap(Vector2 at, Node? target = null)
    {
        await UntilPressable(at, target);
        world.Input.Feed(new RawPointerEvent(RawPointerKind.Down, 0, at));
        await world.Waits.NextFrame();
        world.Input.Feed(new RawPointerEvent(RawPointerKind.Up, 0, at));
        await world.Waits.NextFrame();
    }

    private async Task UntilPressable(Vector2 at, Node? target)
    {
        var why = world.Input.WhyPressWouldMiss(at);
        for (var frame = 0; frame < 10 * Settle && why is not null; frame++)
        {
            await world.Waits.NextFrame();
            why = world.Input.WhyPressWouldMiss(at);
        }
        if (why is not null)
            throw new InvalidOperationException(
                $"{target?.Path ?? $"the point {at}"} never took a press in {10 * Settle} frames: {why}"
            );
    }
}
