using System.Globalization;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Shell;
using Orvane.Game.UIComponents.Counters;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tweaks;

/// <summary>The service container a build of the developer menu acts on; every action asks it anew.</summary>
public sealed class TweaksContext(IFactory factory)
{
    public IFactory Fac { get; } = factory;
}

/// <summary>
/// Fills the one developer menu of the process with its tweaks, on every start of the game layer, so that each
/// button acts on the services of the current container.
/// </summary>
public static partial class Tweaks
{
    public const uint Coins = 140136229;
    public const uint Energy = 189904872;
    public const uint Crystals = 17780646;
    public const uint PaidCrystals = 163885984;
    public const uint Experience = 159921373;
    public const uint ExperienceLevel = 110595008;
    public const string StockMapPath = "@item/stock_map";
    public const string ExampleAbOverridePath = "@dev/example_ab_test_override";

    /// <summary>The window that shows a rig played by the tween player's skeletal track.</summary>
    public const string SpineTweenWindowPath = "@windows/test/spine_tween";

    private static TweaksContext? _ctx;

    /// <summary>The process-wide developer menu; none until the first game layer starts.</summary>
    public static TweakerInterface? CurrentInterface { get; private set; }

    /// <summary>The shell's step after the container is built: one interface for the process, refilled each time.</summary>
    public static void Start(IFactory factory)
    {
        // A player build has no developer menu: free coins and a one-click wipe stay behind the developer switch.
        if (!Shell.DeveloperMode.Enabled)
        {
            CurrentInterface?.Buttons.Clear();
            return;
        }
        CurrentInterface ??= new GameTweakerInterface(factory.Get<IConfigs>());
        CurrentInterface.Buttons.Clear();
        Build(CurrentInterface, new TweaksContext(factory));
    }

    /// <summary>Forgets the interface, so that a test starts from no menu as a new process would.</summary>
    public static void ResetForTests()
    {
        CurrentInterface = null;
        Platform.OfflineSimulated = false;
        _ctx = null;
    }

    public static void Build(TweakerInterface ti, TweaksContext ctx)
    {
        _ctx = ctx;
        const TweakOpts Listed = TweakOpts.ShowOnDevice | TweakOpts.Repetitive;
        Resource(
            ti,
            ctx,
            "Money",
            Listed,
            TweakerTag.TECH,
            "Начисление монет",
            Stock(ctx, s => s.money, Coins),
            [100, 1000, 1000000, -100, -1000, -1000000]
        );
        Resource(
            ti,
            ctx,
            "Energy",
            Listed,
            TweakerTag.TECH,
            "Начисление энергии",
            Stock(ctx, s => s.energy, Energy),
            [100, 1000, -100, -1000]
        );
        Resource(
            ti,
            ctx,
            "Crystal",
            Listed,
            TweakerTag.ITEMS,
            "Начисление кристалов",
            Stock(ctx, s => s.crystal, Crystals),
            [100, 1000, -100, -1000]
        );
        Resource(
            ti,
            ctx,
            "CrystalPaid",
            TweakOpts.None,
            TweakerTag.ITEMS,
            "Начисление кристалов",
            Stock(ctx, s => s.crystal_paid, PaidCrystals),
            [50, -50]
        );
        // Its minus rows take the glass alone, as the gems' take the gems alone.
        Resource(
            ti,
            ctx,
            "Sea glass",
            Listed,
            TweakerTag.ITEMS,
            "Grants sea glass",
            () => PairedCrystal(ctx),
            [10, 100, -10, -100]
        );
        Resource(ti, ctx, "xp", Listed, TweakerTag.ITEMS, "Начисление опыта", Stock(ctx, s => s.xp, Experience), [50]);
        Resource(
            ti,
            ctx,
            "xp level",
            Listed,
            TweakerTag.ITEMS,
            "Начисление уровня опыта",
            Stock(ctx, s => s.xp_level, ExperienceLevel),
            [1, -1]
        );
        BoardTweaks(ti, ctx);
        Group(
            ti,
            "Generator mode",
            TweakOpts.ShowOnDevice,
            TweakerTag.TECH,
            "",
            [
                ("x1", "", () => SetGeneratorMode(ctx, EnumM2GeneratorMode.x1)),
                ("x2", "", () => SetGeneratorMode(ctx, EnumM2GeneratorMode.x2)),
                ("x4", "", () => SetGeneratorMode(ctx, EnumM2GeneratorMode.x4)),
                ("x8", "", () => SetGeneratorMode(ctx, EnumM2GeneratorMode.x8)),
            ]
        );
        SpeedTweaks(ti);
        Group(
            ti,
            "+Time",
            TweakOpts.ShowOnDevice,
            TweakerTag.TECH,
            "Добавляет время в игре",
            [
                ("+5s", "Добавить 5 секунд", () => AddTime(5)),
                ("+30s", "Добавить 30 секунд", () => AddTime(30)),
                ("+5m", "Добавить 5 минут", () => AddTime(300)),
                ("+30m", "Добавить 30 минут", () => AddTime(1800)),
                ("+1h", "Добавить 1 час", () => AddTime(3600)),
                ("+5h", "Добавить 5 часов", () => AddTime(18000)),
                ("+1d", "Добавить 1 день", () => AddTime(86400)),
                ("+5d", "Добавить 5 дней", () => AddTime(432000)),
            ]
        );
        SupportTweaks(ti);
        foreach (var liveEvent in Activities.LiveEvents.ByPlace(e => e.TweaksPlace))
            liveEvent.AddTweaks(ti, ctx);
        LuckyClickTweaks(ti, ctx);
        TechnicalButtons(ti, ctx);
        HintTweaks(ti, ctx);
        BubbleTweaks(ti);
        Group(
            ti,
            "Error",
            TweakOpts.Repetitive,
            TweakerTag.TECH,
            "Вызвать ошибку",
            [
                ("Crash", "", () => throw new InvalidOperationException("You've made the game crash! :'(")),
                ("CrashHard", "", () => Environment.FailFast("A forced crash from the developer menu")),
            ],
            childOpts: TweakOpts.ShowOnDevice
        );
        Group(
            ti,
            "Pendings",
            TweakOpts.None,
            TweakerTag.TECH,
            "",
            [
                ("Handle", "", () =>
                    (ctx.Fac.GetIfBound<Pendings.IPendingsService>() as Pendings.PendingsService)?.HandlePendings()
                ),
            ]
        );
        AdvertisingTweaks(ti, ctx);
        Group(
            ti,
            "Test Change Nickname",
            TweakOpts.ShowOnDevice,
            TweakerTag.TECH,
            "",
            [
                ("1", "", () => ShowChageNickname(Profile.ProfileChangeNameContext.FirstFreeOpen(null))),
                ("2", "", () => ShowChageNickname(Profile.ProfileChangeNameContext.FirstFreeChange(null))),
                ("3", "", () => ShowChageNickname(Profile.ProfileChangeNameContext.Change(null))),
            ],
            TweakerTag.ITEMS,
            TweakOpts.ShowOnDevice
        );
        SelfTests(ti, ctx);
        Group(
            ti,
            "Auth",
            TweakOpts.None,
            TweakerTag.ITEMS,
            "",
            [
                ("GoogleSignIn", "", () =>
                    ctx
                        .Fac.GetIfBound<Accounts.IAuthService>()
                        ?.SignIn(Accounts.EnumAuthProviderType.Google, default)
                        .Forget()
                ),
                ("GoogleSignOut", "", () =>
                    ctx
                        .Fac.GetIfBound<Accounts.IAuthService>()
                        ?.SignOut(Accounts.EnumAuthProviderType.Google, default)
                        .Forget()
                ),
            ],
            TweakerTag.ITEMS
        );
        Group(
            ti,
            "Window",
            TweakOpts.None,
            TweakerTag.TECH,
            "",
            [
                ("Comix", "", () => Comic.UIComixWindow.OpenAsync(ctx.Fac, () => { }).Forget()),
                ("SplashScreen", "", () => Orvane.Game.Shell.Splash.UISplashScreen.TestOpen(ctx.Fac, 2000)),
                ("Rewards", "", () => ShowTestRewards(ctx)),
                ("DevLocation", "", () =>
                    Orvane.Game.Windows.UIWindowExtensions.ShowLocationDevelopmentWindowAsync(ctx.Fac).Forget()
                ),
                ("Request Email", "", () =>
                    ctx.Fac.GetIfBound<Email.IEmailRequester>()?.RequestEmailAsync(default, useCached: false).Forget()
                ),
            ],
            childTags: [TweakerTag.ITEMS, TweakerTag.TECH, TweakerTag.ITEMS, TweakerTag.TECH, TweakerTag.TECH]
        );
        Button(ti, "Energy Analytic Debug", TweakOpts.ShowOnDevice, () =>
            WriteDump(
                ctx,
                "energy analytics",
                (ctx.Fac.GetIfBound<IM2EnergyAnalytics>() as Analytics.EnergySpendTracker)?.Counter.DebugInfo()
            )
        );
        Button(ti, "Player Filter Debug", TweakOpts.ShowOnDevice, () =>
            WriteDump(ctx, "player filter", ctx.Fac.GetIfBound<PlayerSegments.IPlayerSegmentFilter>()?.DebugInfo())
        );
        Button(
            ti,
            "List edits check",
            TweakOpts.ShowOnDevice,
            () => DebugReorderListWindow.OpenAsync(ctx.Fac).Forget(),
            tag: TweakerTag.TECH
        );
        NotchTweaks(ti);
        LiveEvents(ti, ctx);
    }

    // A developer's dump goes where the log file keeps it (the file leaves out plain information), and the screen says
    // where it went.
    private static void WriteDump(TweaksContext ctx, string what, string? dump)
    {
        if (dump is null)
        {
            Notice(ctx.Fac, "There is no " + what + " in this game");
            return;
        }
        Log.Warn("[Tweaks] " + what + ":\n" + dump);
        Notice(ctx.Fac, "Written to the log: the " + what);
    }

    /// <summary>"ON" reads every hint switch as on, whatever the player's own switches say; "OFF" reads them again.</summary>
    private static void HintTweaks(TweakerInterface ti, TweaksContext ctx) =>
        Group(
            ti,
            "Hint",
            TweakOpts.None,
            TweakerTag.TECH,
            "",
            [
                ("ON", "", () => ctx.Fac.GetIfBound<Board.Hints.M2HintManager>()?.EnableAll(true)),
                ("OFF", "", () => ctx.Fac.GetIfBound<Board.Hints.M2HintManager>()?.EnableAll(false)),
            ]
        );

    /// <summary>Every live event's own group, after the fixed entries: start it now, move it on, end it.</summary>
    private static void LiveEvents(TweakerInterface ti, TweaksContext ctx)
    {
        List<(int Order, Action Add)> groups =
        [
            (0, () => EveryEventGroup(ti, ctx)),
            .. Activities.LiveEvents.All.Select(e => (e.Order, (Action)(() => e.AddLiveTweaks(ti, ctx)))),
            (FestivalOrder, () => FestivalGroup(ti, ctx)),
        ];
        foreach (var (_, add) in groups.OrderBy(g => g.Order))
            add();
    }

    // Every event at once, first of the events' groups: the lobby's and the board's icons all together.
    private static void EveryEventGroup(TweakerInterface ti, TweaksContext ctx) =>
        Group(
            ti,
            EventTweaks.GroupPrefix + "Every event",
            TweakOpts.ShowOnDevice,
            TweakerTag.TECH,
            "",
            [
                ("Start", "", () =>
                    Notice(ctx.Fac, EventTweaks.StartEvery(ctx, 3 * 86400) + " events started for three days")
                ),
                ("End", "", () => EventTweaks.EndEvery(ctx)),
            ]
        );

    // The festival's group stands among the events' own, after the league's.
    private const int FestivalOrder = 160;

    private static void FestivalGroup(TweakerInterface ti, TweaksContext ctx) =>
        EventTweaks.Group(
            ti,
            ctx,
            FestivalPath,
            "Harbour festival",
            [
                ("Start", () => EventTweaks.Start(ctx, FestivalPath, 259200)),
                ("Add 100 points", () =>
                    EventTweaks.Part<Activities.Parts.ActivityScore>(ctx, FestivalPath)?.DebugChangeScore(100)
                ),
                ("End", () => EventTweaks.End(ctx, FestivalPath)),
            ]
        );

    /// <summary>The festival is made of shared parts only, so its group lives here.</summary>
    public const string FestivalPath = "@liveops/festival/event";

    // The game's technical side: music, a restart from scratch, the quest jumps, system screens, a simulated pause,
    // payments, the device id, the tutorial skip and the save lock.
    private static void TechnicalButtons(TweakerInterface ti, TweaksContext ctx)
    {
        Button(ti, "Toggle Music", TweakOpts.None, () =>
            ctx.Fac.GetIfBound<PlayerSettings.SettingsViewModel>()?.ToggleMusic()
        );
        Button(
            ti,
            "Sys From Scratch",
            TweakOpts.ShowOnDevice | TweakOpts.Repetitive,
            () => StartFromScratch(ctx),
            "Перезапуск со сбросом прогресса"
        );
        Button(ti, "RESET GAME", TweakOpts.None, () => StartFromScratch(ctx));
        Button(
            ti,
            "QuestsWindow",
            TweakOpts.ShowOnDevice,
            () => DebugQuestWindow.OpenAsync(ctx.Fac).Forget(),
            tag: TweakerTag.ITEMS
        );
        Button(
            ti,
            "List check",
            TweakOpts.ShowOnDevice,
            () => DebugListWindow.OpenAsync(ctx.Fac).Forget(),
            tag: TweakerTag.TECH
        );
        Button(ti, "Last Chapter Quest", TweakOpts.None, () => LastChapterQuest(ctx));
        Button(ti, "Test Quests Price", TweakOpts.None, () => LogQuestsPrice(ctx));
        Button(ti, "Test AB Override", TweakOpts.None, () =>
            Log.Info(
                string.Format(
                    "--- {0} ---",
                    ctx.Fac.Get<IConfigs>()
                        .Get<Orvane.Schema.ConfExampleABTestOverride>(ExampleAbOverridePath)
                        .test_text.Str
                )
            )
        );
        Button(ti, "Test Spin Tween", TweakOpts.None, () =>
            Windows
                .UIFromConfWindow<CutoutRig>.OpenAsync(
                    ctx.Fac,
                    ctx.Fac.Get<IConfigs>().Get<Orvane.Schema.ConfUIWindow>(SpineTweenWindowPath),
                    []
                )
                .Forget()
        );
        Button(ti, "Reset Min Max Stats", TweakOpts.ShowOnDevice, () =>
            ctx
                .Fac.GetIfBound<Sessions.IGameSessionDataProvider>()
                ?.UpdateLastFirstSessionResourceBalance(DateTime.Now.AddDays(-2))
        );
        Button(ti, "Soft Update", TweakOpts.None, () => OpenUpdate(ctx, v => v.soft_update_ui));
        Button(ti, "Hard Update", TweakOpts.None, () => OpenUpdate(ctx, v => v.hard_update_ui));
        Button(ti, "Up Force", TweakOpts.None, () => ctx.Fac.GetIfBound<Quests.QuestsManager>()?.SetForceUpdate());
        Button(ti, "Save Conflict", TweakOpts.None, () =>
            Orvane.Game.Server.UIConflictState.ShowAndWaitClose(ctx.Fac).Forget()
        );
        Button(
            ti,
            "Toggle Internet",
            TweakOpts.None,
            () => ToggleInternet(ctx),
            toggled: () => Platform.OfflineSimulated
        );
        Button(ti, "No Internet", TweakOpts.None, () =>
            Orvane.Game.Server.UINoInternet.ShowAsync(ctx.Fac, ctx.Fac.Get<IConfigs>()).Forget()
        );
        Button(ti, "Pause", TweakOpts.None, () =>
        {
            var loop = ctx.Fac.GetIfBound<Shell.Loops.IGameLoop>();
            loop?.OnApplicationPause(true);
            loop?.OnApplicationPause(false);
        });
        Button(
            ti,
            "Clear payments",
            TweakOpts.None,
            () => ctx.Fac.GetIfBound<Orvane.IAP.PaymentsHistory>()?.Clear(),
            "Clean payment history"
        );
        Button(ti, "New Device ID", TweakOpts.None, () => ClearDeviceId(ctx));
        Button(ti, "CLEAR EDITOR PREFS", TweakOpts.None, () => ClearDeveloperPrefs(ctx));
        Button(
            ti,
            "TUTORIAL SKIP",
            TweakOpts.None,
            () => Tutorial.TutorialManager.DebugSkipAll.Set(!Tutorial.TutorialManager.DebugSkipAll.IsSet()),
            toggled: () => Tutorial.TutorialManager.DebugSkipAll.IsSet()
        );
        Group(
            ti,
            "Save",
            TweakOpts.None,
            TweakerTag.TECH,
            "",
            [("ON", "", () => SaveLock(ctx, allow: true)), ("OFF", "", () => SaveLock(ctx, allow: false))]
        );
    }

    // Rewarded video: the daily limits, the game's placements, the ad network's own debug panel and the test units
    // of the networks it mediates.
    private static void AdvertisingTweaks(TweakerInterface ti, TweaksContext ctx)
    {
        Group(
            ti,
            "Advertising",
            TweakOpts.ShowOnDevice,
            TweakerTag.TECH,
            "",
            [
                ("сброс дня", "", () => ctx.Fac.GetIfBound<Ads.IAdLimitService>()?.ResetAllLimits()),
                ("Show Energy", "", () => ShowPlacementAd(ctx, "EnergyShop")),
                ("Show Bubble", "", () => ShowPlacementAd(ctx, "M2Bubble")),
                ("Show Chest", "", () => ShowPlacementAd(ctx, "M2Chest")),
                ("Yandex Debug", "", Ads.Yandex.YandexAds.ShowDebugPanel),
            ],
            childOpts: TweakOpts.ShowOnDevice,
            childTags: [TweakerTag.TECH, TweakerTag.ITEMS, TweakerTag.ITEMS, TweakerTag.ITEMS, TweakerTag.TECH]
        );

        var units = new List<(string, string, Action)>
        {
            ("Skip Seg ON", "", () => Ads.PlayerSegmentAdPicker.SkipSegmentCheck = true),
            ("Skip Seg OFF", "", () => Ads.PlayerSegmentAdPicker.SkipSegmentCheck = false),
        };
        foreach (var (name, unit) in DemoAdUnits)
            units.Add((name, "", () => ShowDemoAd(unit)));
        for (var number = LiveAdUnitCount; number >= 1; number--)
        {
            var index = number - 1;
            units.Add(($"R-M-{number}", "", () => ShowDemoAd(LiveAdUnit(ctx, index))));
        }
        Group(
            ti,
            "Ad Demo Units",
            TweakOpts.ShowOnDevice,
            TweakerTag.TECH,
            "",
            units,
            childOpts: TweakOpts.ShowOnDevice
        );
    }

    /// <summary>How many of the game's own rewarded units the menu offers, last first.</summary>
    public const int LiveAdUnitCount = 3;

    /// <summary>The path of the ad network's record that lists the game's rewarded units.</summary>
    public const string AdProviderPath = "@advertising/yandex";

    /// <summary>The test units of the ad network and of the networks it mediates.</summary>
    public static readonly (string Name, string AdUnitId)[] DemoAdUnits =
    [
        ("yandex", "demo-rewarded-yandex"),
        ("admob", "demo-rewarded-admob"),
        ("applovin", "demo-rewarded-applovin"),
        ("appnext", "demo-rewarded-appnext"),
        ("bigoads", "demo-rewarded-bigoads"),
        ("chartboost", "demo-rewarded-chartboost"),
        ("inmobi", "demo-rewarded-inmobi"),
        ("ironsource", "demo-rewarded-ironsource"),
        ("mintegral", "demo-rewarded-mintegral"),
        ("pangle", "demo-rewarded-pangle"),
        ("pangle-land", "demo-rewarded-pangle-land"),
        ("startapp", "demo-rewarded-startapp"),
        ("tapjoy", "demo-rewarded-tapjoy"),
        ("vungle", "demo-rewarded-vungle"),
        ("mytarget", "demo-rewarded-mytarget"),
        ("unityads", "demo-rewarded-unityads"),
    ];

    /// <summary>
    /// The game's own rewarded unit of that place in the ad network's record (the first is number one), or a name
    /// that says there is none, which the ad service then reports as not ready.
    /// </summary>
    public static string LiveAdUnit(TweaksContext ctx, int index)
    {
        var units = ctx
            .Fac.Find<IConfigs>()
            ?.Find<ConfAdvertisingProvider>(AdProviderPath)
            ?.formats.FirstOrDefault(f => f.format == EnumAdvertisingFormat.RewardedVideo)
            ?.ad_units;
        return units is not null && index < units.Count ? units[index].id : $"no rewarded unit number {index + 1}";
    }

    /// <summary>Shows a ready rewarded video of one ad unit, or says on screen and in the log that the unit has none.</summary>
    public static void ShowDemoAd(string adUnitId)
    {
        if (
            _ctx?.Fac.GetIfBound<Ads.IAdService>() is { } ads
            && ads.TryGetReadyAdFormat<Ads.IRewardedVideoAd>(adUnitId, out var video)
            && video is not null
        )
            video.ShowAsync(null).Forget();
        else
        {
            Log.Debug("[Advertising] Ad unit not ready: " + adUnitId);
            if (_ctx is { } ctx)
                Notice(ctx.Fac, "No ad is ready for " + adUnitId);
        }
    }

    private static void ShowPlacementAd(TweaksContext ctx, string placementId)
    {
        if (
            ctx.Fac.GetIfBound<Ads.IAdService>() is { } ads
            && ads.TryGetReadyAdFormatForPlacement<Ads.IRewardedVideoAd>(placementId, out var video)
            && video is not null
        )
            video.ShowAsync(null).Forget();
        else
            Notice(ctx.Fac, "No ad is ready for the " + placementId + " place");
    }

    /// <summary>Opens the nickname window for one purpose, without waiting for it.</summary>
    public static void ShowChageNickname(Profile.ProfileChangeNameContext context)
    {
        if (_ctx is { } ctx)
            Orvane.Game.Windows.UIWindowExtensions.ShowChangeNicknameWindowAsync(ctx.Fac, context).Forget();
    }

    /// <summary>The board find the test reward window shows third: a conch.</summary>
    public const string TestRewardItemPath = "@m2/items/shells/shell_3";

    // The reward window alone: it shows three rewards and adds nothing to the inventory.
    private static void ShowTestRewards(TweaksContext ctx)
    {
        var rewards = new[]
        {
            new ItemAmount { proto_id = Crystals, amount = 50 },
            new ItemAmount { proto_id = Energy, amount = 25 },
            new ItemAmount { proto_id = ConfigHash.NumericId(TestRewardItemPath), amount = 1 },
        };
        new Rewards.RewardWindowBuilder(ctx.Fac, rewards)
            .WithTitle("Well done!")
            .WithDescription("The reward window alone, as a test: nothing is added.")
            .WithTapToContinueText("Tap to continue")
            .ShowSequence(null)
            .StartPlayback(null);
    }

    /// <summary>
    /// A new player from scratch: the server hub's own reset when the game plays against a server, else the same steps
    /// on the local save, and the layer is rebuilt on the fresh state.
    /// </summary>
    public static void StartFromScratch(TweaksContext ctx)
    {
        if (ctx.Fac.Find<Orvane.Rpc.GameServerHub>() is { } hub)
        {
            hub.StartGameFromScratch();
            return;
        }
        if (ctx.Fac.GetIfBound<Saves.CustomSaveController>()?.Controller is not { } save)
        {
            Notice(ctx.Fac, "Sys From Scratch: there is no save to reset");
            return;
        }
        Orvane.Rpc.GameServerHub.EmergencyRestoreAllow(false);
        if (save.ResetProgress(preserveIdentity: false) is { } error)
        {
            Notice(ctx.Fac, "Sys From Scratch: the fresh state could not be written: " + error);
            return;
        }
        save.PushForbidSaves();
        EventBus.Fire(new RestartSignal(false));
    }

    private static void ToggleInternet(TweaksContext ctx)
    {
        Platform.OfflineSimulated = !Platform.OfflineSimulated;
        Notice(ctx.Fac, Platform.OfflineSimulated ? "Internet: off, network calls fail" : "Internet: back on");
    }

    /// <summary>
    /// The switches kept for the developer across runs go back to their defaults: the tutorial skip, the clock's
    /// shift and the simulated offline state. The player's own settings and progress stay.
    /// </summary>
    public static void ClearDeveloperPrefs(TweaksContext ctx)
    {
        Tutorial.TutorialManager.DebugSkipAll.Reset();
        Platform.OfflineSimulated = false;
        ctx.Fac.Find<WallClock>()?.DebugClearShift();
        Prefs.Store.DeleteKey(WallClock.SHIFT_PREF_KEY);
        Notice(ctx.Fac, "Developer preferences cleared");
    }

    // Only a device id the container shares has a cache worth clearing; each other reader derives its own.
    private static void ClearDeviceId(TweaksContext ctx)
    {
        if (ctx.Fac.GetIfBound<IDeviceID>() is DeviceUUID device)
            device.ClearCache();
        else
            Notice(ctx.Fac, "New Device ID: this build keeps no shared device id to clear");
    }

    /// <summary>"ON" lifts one forbid when saving is forbidden; "OFF" forbids once when saving is allowed.</summary>
    private static void SaveLock(TweaksContext ctx, bool allow)
    {
        if (ctx.Fac.GetIfBound<Saves.CustomSaveController>()?.Controller is not { } controller)
            return;
        if (allow && !controller.CanSave())
            controller.PopAllowSaves();
        else if (!allow && controller.CanSave())
            controller.PushForbidSaves();
    }

    private static void OpenUpdate(TweaksContext ctx, Func<Orvane.Schema.ConfVersion, uint> pick)
    {
        if (ctx.Fac.GetIfBound<Orvane.Schema.ConfVersion>() is { } version)
            Windows.UIFromConfWindow<Shell.Version.UIUpdateGame>.OpenAsync(ctx.Fac, pick(version), []).Forget();
    }

    /// <summary>Sets the generator power of the open board; without an open board nothing happens.</summary>
    public static void SetGeneratorMode(TweaksContext ctx, EnumM2GeneratorMode mode) =>
        OpenBoard(ctx)?.SetGeneratorMode(mode);

    private static void Button(
        TweakerInterface ti,
        string name,
        TweakOpts opts,
        Action action,
        string tooltip = "",
        Func<bool>? toggled = null,
        TweakerTag tag = TweakerTag.TECH
    ) => ti.AddButton(new TweakDescription(name, tooltip, [tag.ToString()], opts, null), action, toggled);

    // The resources are the content's own, as its stock map names them; the map is read when a button is clicked,
    // since the menu is built before the configuration is loaded.
    private static Func<uint> Stock(TweaksContext ctx, Func<Orvane.Schema.ConfStockMap, uint> pick, uint fallback) =>
        () =>
            ctx.Fac.Find<IConfigs>()?.Find<Orvane.Schema.ConfStockMap>(StockMapPath) is { } stocks && pick(stocks) > 0
                ? pick(stocks)
                : fallback;

    // What makes up the gems a price lacks: the second item of the crystal's pair, read when the button is clicked.
    private static uint PairedCrystal(TweaksContext ctx)
    {
        var crystal = Stock(ctx, s => s.crystal, Crystals)();
        return ctx.Fac.Find<PairsItemHandler>()?.PairOf(crystal) is { } pair && pair.priority == crystal
            ? pair.second
            : 0;
    }

    /// <summary>Grants an amount through an economics transaction opened with the debug event.</summary>
    public static void ItemAddDebug(TweaksContext ctx, uint protoId, long amount)
    {
        var analytic = ctx.Fac.Get<Analytic>();
        var economics = ctx.Fac.Get<IEconomics>();
        using (var info = analytic.BeginEconomics<EventDebug>())
        using (var transaction = economics.GetContext(info))
            transaction.Add(protoId, amount);
        UpdateAllResourceWidgets(ctx);
    }

    /// <summary>
    /// Takes an amount of the item itself, never more than its balance. A spend through the economy of the second item
    /// of a pair would take the first item before it, so that item is taken straight from the inventory.
    /// </summary>
    public static void ItemSpendDebug(TweaksContext ctx, uint protoId, long amount)
    {
        if (ctx.Fac.Find<PairsItemHandler>()?.PairOf(protoId) is { } pair && pair.second == protoId)
        {
            var inventory = ctx.Fac.Get<IInventory>();
            inventory.Spend(protoId, Math.Min(amount, inventory.Amount(protoId)));
            UpdateAllResourceWidgets(ctx);
            return;
        }
        var analytic = ctx.Fac.Get<Analytic>();
        var economics = ctx.Fac.Get<IEconomics>();
        using (var info = analytic.BeginEconomics<EventDebug>())
        using (var transaction = economics.GetContext(info))
            transaction.Spend(protoId, Math.Min(amount, economics.Amount(protoId)));
        UpdateAllResourceWidgets(ctx);
    }

    /// <summary>
    /// Opens the next level as play opens it: the experience it still costs is granted, and the level spends it, pays
    /// its gift and shows its window, once the menu is closed. At the last level there is none to open, and the menu
    /// says so.
    /// </summary>
    public static void NextLevelDebug(TweaksContext ctx)
    {
        if (ctx.Fac.Find<Levels.XpLevel>() is not { } level)
            return;
        var next = level.CurrentLevel + 1;
        if (level.Conf.items.FirstOrDefault(i => i.level == next) is not { } conf)
        {
            Notice(ctx.Fac, $"Level {level.CurrentLevel} is the last level");
            return;
        }
        var missing = conf.opening_price_xp - ctx.Fac.Get<IEconomics>().Amount(level.Conf.xp_id);
        ItemAddDebug(ctx, level.Conf.xp_id, Math.Max(0, missing));
    }

    /// <summary>
    /// Takes the last level back: the level falls by one, never below the first, and the experience held is cut below
    /// that level's price, so the level does not open again at once and pay its gift a second time. The gifts it paid
    /// stay with the player, and a "+1" after it opens the level anew and pays them again: the menu says so on screen.
    /// At the first level the menu says there is none to take.
    /// </summary>
    public static void PreviousLevelDebug(TweaksContext ctx)
    {
        if (ctx.Fac.Find<Levels.XpLevel>() is not { } level)
            return;
        var current = level.CurrentLevel;
        var first = level.Conf.items.Count > 0 ? level.Conf.items.Min(i => i.level) : 1;
        if (current <= first)
        {
            Notice(ctx.Fac, $"Level {current} is the first level");
            return;
        }
        var price = level.Conf.items.FirstOrDefault(i => i.level == current)?.opening_price_xp ?? 0;
        var xp = ctx.Fac.Get<IEconomics>().Amount(level.Conf.xp_id);
        if (xp >= price)
            ItemSpendDebug(ctx, level.Conf.xp_id, xp - Math.Max(0, price - 1));
        ItemSpendDebug(ctx, level.Conf.level_id, 1);
        Notice(ctx.Fac, $"Back to level {current - 1}: level {current}'s gifts stay, and +1 pays them again");
    }

    public static void UpdateAllResourceWidgets(TweaksContext ctx) =>
        Orvane.Game.Windows.UIWindowExtensions.UpdateItemAmountWidgets(ctx.Fac);

    /// <summary>Moves the game's time forward; a clock that does not follow the trusted one has nothing to move.</summary>
    public static void AddTime(double seconds)
    {
        if (_ctx?.Fac.Find<GameTime>() is not Shell.GameTimeBridge clock)
            return;
        clock.DebugAddTime(seconds);
        clock.Tick();
        var now = _ctx.Fac.Get<ITimeProvider>().CurrentTimeStamp;
        var culture = CultureInfo.InvariantCulture;
        Log.Debug(
            "Current local time: "
                + DateTimeOffset.FromUnixTimeSeconds(now).LocalDateTime.ToString("t", culture)
                + ". Current UTC time: "
                + DateTimeOffset.FromUnixTimeSeconds(now).UtcDateTime.ToString("t", culture)
        );
    }

    private static void Resource(
        TweakerInterface ti,
        TweaksContext ctx,
        string name,
        TweakOpts opts,
        TweakerTag tag,
        string tooltip,
        Func<uint> protoId,
        long[] amounts
    )
    {
        var children = new List<(string, string, Action)>();
        foreach (var amount in amounts)
            children.Add(
                amount > 0 && name == "xp level" ? ($"+{amount}", "", () => NextLevelDebug(ctx))
                : name == "xp level" ? ($"{amount}", "", () => PreviousLevelDebug(ctx))
                : amount > 0 ? ($"+{amount}", "", () => ItemAddDebug(ctx, protoId(), amount))
                : ($"{amount}", "", () => ItemSpendDebug(ctx, protoId(), -amount))
            );
        if (name == "Energy")
            children.Add(
                ("Reset CD", "Сбрасывает кулдаун на покупку энергии", () =>
                    ctx.Fac.GetIfBound<M2EnergyShop>()?.DevResetEnergyPrice()
                )
            );
        Group(ti, name, opts, tag, tooltip, children, TweakerTag.ITEMS);
    }

    internal static void Group(
        TweakerInterface ti,
        string name,
        TweakOpts opts,
        TweakerTag tag,
        string tooltip,
        List<(string Name, string Tooltip, Action Action)> children,
        TweakerTag childTag = TweakerTag.TECH,
        TweakOpts childOpts = TweakOpts.None,
        TweakerTag[]? childTags = null
    )
    {
        var buttons = new List<TweakButtonBase>();
        for (var i = 0; i < children.Count; i++)
        {
            var (childName, childTooltip, action) = children[i];
            var ownTag =
                childTags is not null ? childTags[i]
                : childName == "Reset CD" ? TweakerTag.TECH
                : childTag;
            buttons.Add(
                ti.GetButton(
                    new TweakDescription(childName, childTooltip, [ownTag.ToString()], childOpts, null),
                    action
                )
            );
        }
        ti.AddToolbarButtons(new TweakDescription(name, tooltip, [tag.ToString()], opts, null), buttons);
    }
}
