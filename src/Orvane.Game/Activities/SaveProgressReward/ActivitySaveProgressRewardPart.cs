using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Accounts;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Levels;
using Orvane.Game.Lobby;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Popups.Steps;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.SaveProgressReward;

/// <summary>
/// The save-progress offer: at configured levels, and then every so many levels, it invites the player to save the
/// progress by signing in, showing the gift the sign-in brings. Its popup shows once per offer in the town; signing in
/// ends the offer.
/// </summary>
[ActivityPart(typeof(ProtoActivitySaveProgressRewardPart))]
public sealed class ActivitySaveProgressRewardPart
    : IActivityPart,
        IActivityLobbyIconHandler,
        IActivityActivatePart,
        IActivityLoggedIn,
        IHomeScreenIconShowChecker,
        IActivityLobbyIconVisibility,
        IActivityLobbyWelcomePart,
        IActivityChangeStateListenerPart,
        IActivityFinalizePart,
        IDisposable
{
    private readonly ProtoActivitySaveProgressRewardPart _proto;
    private readonly IFactory _factory;
    private readonly ITimeProvider _time;
    private readonly IActivityManager _activityManager;
    private readonly XpLevel _xpLevel;
    private ActivityFinish? _finish;
    private ActivitySchedulePart? _schedule;
    private bool _readyForActivate;
    private bool _subscribed;

    public ActivitySaveProgressRewardPart(
        ProtoActivitySaveProgressRewardPart proto,
        IActivity activity,
        IFactory factory,
        ITimeProvider time,
        IActivityManager activityManager,
        XpLevel xpLevel
    )
    {
        _proto = proto;
        Activity = activity;
        _factory = factory;
        _time = time;
        _activityManager = activityManager;
        _xpLevel = xpLevel;
    }

    public IActivity Activity { get; }

    public bool ReadyForActivate => _readyForActivate;

    public void Setup()
    {
        _finish = Activity.FindImplementation<ActivityFinish>();
        _schedule = Activity.FindImplementation<ActivitySchedulePart>();
        if (_subscribed)
            return;
        _xpLevel.OnNewLevel += OnNewLevel;
        _subscribed = true;
    }

    public void Tick() { }

    public void OnNewLevel(long level, IReadOnlyList<ItemAmount> rewardsForLevel)
    {
        var n = _xpLevel.CurrentLevel;
        var levels = _proto.level_for_activate;
        // Every level-up decides afresh: a level neither listed nor on the repeat beyond the last clears a readiness
        // that an earlier level left unconsumed.
        _readyForActivate = n is >= 0 and <= uint.MaxValue && levels.Contains((uint)n);
        if (!_readyForActivate && levels.Count > 0 && n > levels[^1])
            _readyForActivate = _proto.repeat_after_level != 0 && (n - levels[^1]) % _proto.repeat_after_level == 0;
    }

    /// <summary>
    /// A waiting offer keeps its end one offer's length ahead, so it lasts that long from the level that activates it.
    /// An offer from a schedule without an end lasts its lifetime part's length.
    /// </summary>
    public bool TryActivate()
    {
        // The offer asks the player to sign in: where no sign-in works on this device it is never made.
        var ready = _readyForActivate && SignInOffer.CanOffer(_factory);
        _readyForActivate = false;
        _finish?.SetFinishStamp(_time.CurrentTimeStamp + Length());
        return ready;
    }

    /// <summary>
    /// The next level whose reaching opens a waiting offer, after the player's level now; none when the list is spent
    /// and nothing repeats.
    /// </summary>
    public long? NextOpeningLevel()
    {
        var n = _xpLevel.CurrentLevel;
        var levels = _proto.level_for_activate;
        foreach (var level in levels)
            if (level > n)
                return level;
        if (levels.Count == 0 || _proto.repeat_after_level == 0)
            return null;
        long last = levels[^1];
        long every = _proto.repeat_after_level;
        return last + ((n - last) / every + 1) * every;
    }

    /// <summary>Why a waiting offer shows nothing yet: the sign-in it asks for, or the level it opens at.</summary>
    public string WaitsFor()
    {
        if (!SignInOffer.CanOffer(_factory))
            return "no sign-in works on this device, so the offer never opens here";
        return NextOpeningLevel() is { } level
            ? $"its offer and icon open when you reach level {level}"
            : "no level ahead opens its offer";
    }

    public bool TryFinalize() =>
        _finish is null || _time.CurrentTimeStamp >= _finish.FinishStamp.Value + _proto.cooldown;

    public void OnActivityChangeState(EnumActivityState prevState, EnumActivityState newState)
    {
        if (newState == EnumActivityState.FINISH)
            EventBus.Fire(new NeedUpdateIconsEvent());
        else if (newState == EnumActivityState.ARCHIVE)
            _activityManager.ForceSetOneTimeWelcomeState(Activity.ActivityType, false);
    }

    public void OnLoggedIn() => Activity.ChangeState(EnumActivityState.FINISH);

    public void FillWelcomeSteps(UIScheduler scheduler)
    {
        if (!CanShowWelcome())
            return;
        scheduler.Add(
            CanShowWelcome,
            () =>
            {
                var sequence = new UIWaitSequencer();
                sequence.Submit(new UIStepTaskAction(ShowStartScreen));
                return sequence;
            },
            EnumUISchedulerPreset.SAVE_PROGRESS_REWARDS_START,
            UIContextFlags.Lobby
        );
    }

    public async Task ShowStartScreen()
    {
        var window = await OpenMainWindowAsync();
        if (window is null)
            return;
        _activityManager.SetOneTimeWelcomeState(Activity.ActivityType, true);
        await Frames.Until(() => !window.HasVisuals());
    }

    public Task<UIFromConfWindow<UISaveProgressPopup>?> OpenMainWindowAsync()
    {
        var configs = _factory.Get<IConfigs>();
        var conf = configs.Find<ConfUIWindow>(_proto.window);
        // The sign-in prize's widgets and icons load with the window, not on the spot while another load is under way.
        var rewards = _factory.Find<AuthRewardService>()?.Rewards ?? [];
        return UIFromConfWindow.SetupAndOpenAsync<UIFromConfWindow<UISaveProgressPopup>>(
            _factory,
            conf,
            null,
            _finish is null ? [] : [_finish],
            new RewardWidgetAssets(configs, new SimpleRewardPrefabSource(), rewards)
        );
    }

    public void OnClickLobbyIcon() => ((Task)OpenMainWindowAsync()).Forget();

    public bool CanShowIcon() => Activity.State == EnumActivityState.ACTIVE;

    public bool IsVisible() => CanShowIcon();

    public void Dispose()
    {
        if (!_subscribed)
            return;
        _xpLevel.OnNewLevel -= OnNewLevel;
        _subscribed = false;
    }

    private bool CanShowWelcome() =>
        !_activityManager.GetOneTimeWelcomeState(Activity.ActivityType) && Activity.State == EnumActivityState.ACTIVE;

    private long Length()
    {
        if (_schedule is { } schedule && schedule.FinishStamp > schedule.StartStamp)
            return schedule.FinishStamp - schedule.StartStamp;
        return Activity.FindImplementation<ActivityLifetime>()?.Lifetime ?? 0;
    }
}

/// <summary>The save-progress offer's popup: what signing in brings, and a button to the save-progress window.</summary>
public sealed class UISaveProgressPopup : ModelHolder<UISaveProgressPopup>, IViewModel, IUISelf, IInjectionTarget
{
    [Inject, NotCopied]
    private IFactory _factory = null!;

    [Inject, NotCopied]
    private ConfUISaveProgressPopupLocalization _localization = null!;

    [InjectOptional, NotCopied]
    private AuthRewardService? _authRewardService = null;

    [NotCopied]
    private UIWindowBase? _self;

    public Property<string> TextTitle { get; } = new();
    public Property<string> TextDescription { get; } = new();
    public Property<string> TextRewardDescription { get; } = new();
    public Property<string> TextBtn { get; } = new();
    public Property<List<IReadOnlyItemAmount>> Rewards { get; } = new() { Value = [] };

    public void BeforeInjection() { }

    public void FinishInjection() { }

    public void BindSelf(UIWindowBase self) => _self = self;

    protected override void OnStarted()
    {
        TextTitle.Value = _localization.title;
        TextDescription.Value = _localization.description;
        TextRewardDescription.Value = _localization.reward_description;
        TextBtn.Value = _localization.btn;
        var service = _authRewardService ?? _factory.Find<AuthRewardService>();
        Rewards.Value = service is null ? [] : [.. service.Rewards];
        SetViewModel(this, false);
    }

    [BindableMethod]
    public void OnClickSaveProgress()
    {
        UIWindowExtensions.ShowSaveProgressWindowAsync(_factory).Forget();
        _self?.Close();
    }
}
