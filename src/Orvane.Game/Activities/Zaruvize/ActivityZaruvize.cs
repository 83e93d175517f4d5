using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Board;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Orders;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Popups;

namespace Orvane.Game.Activities.Zaruvize;

/// <summary>
/// Rounds on a fixed time grid: every order completed in a round adds a point, and the last point starts the board's
/// ultra mode for a while; when it runs out the round closes and the next begins at the next grid line. The view
/// values change only when published, so the board widget can let a point land before its counter moves.
/// </summary>
[ActivityPart(typeof(ProtoActivityZaruvizePart))]
public sealed class ActivityZaruvize
    : IActivityPart,
        IActivityRound,
        IActivityUltraMode,
        IActivityM2WelcomePart,
        IM2IconViewModel,
        IViewModel,
        IActivityPersistentPart,
        IActivityFinalizePart,
        IOrderStartedDelegate,
        IOrderFinishedDelegate,
        IOrderCompletedDelegate,
        IActivityOrderIconVisibility,
        IDisposable
{
    public const string MainWindowId = "@windows/zaruvize_main";

    private static readonly MergeTaggedLogger Logger = new(nameof(ActivityZaruvize), true);

    private readonly IActivityManager _activityManager;
    private readonly MergeActivityManager? _mergeActivityManager;
    private readonly OrdersPersistent _orders;
    private readonly IFactory _factory;
    private readonly M2ModesManager _modes;
    private readonly ITimeProvider _time;
    private readonly Analytic _analytic;
    private ActivityCumulStatsPart? _cumulStats;
    private IOrderGenerator? _generator;

    private int _progress;
    private long _ultraModeEndTime;
    private long _nextRoundStartTime;
    private long _curRoundStartTime;
    private uint _maxProgress;
    private bool _isActiveRound;
    private bool _isActiveUltraMode;
    private string _textProgress = "";
    private float _progressFill;
    private long _finishUltraModeStamp;

    public ActivityZaruvize(
        ProtoActivityZaruvizePart proto,
        IActivity activity,
        IActivityManager activityManager,
        OrdersPersistent orders,
        IFactory factory,
        M2ModesManager modes,
        ITimeProvider time,
        Analytic analytic
    )
    {
        Proto = proto;
        Activity = activity;
        _activityManager = activityManager;
        _mergeActivityManager = activityManager as MergeActivityManager;
        _orders = orders;
        _factory = factory;
        _modes = modes;
        _time = time;
        _analytic = analytic;
    }

    public IActivity Activity { get; }

    public ProtoActivityZaruvizePart Proto { get; }

    /// <summary>The analytics id of the running round; 0 between rounds.</summary>
    public uint UniqId { get; private set; }

    public Property<string> TextProgress { get; } = new() { Value = "" };
    public Property<float> ProgressFill { get; } = new();
    public Property<bool> IsActiveUltraMode { get; } = new();
    public Property<bool> IsActiveRound { get; } = new();
    public Property<bool> IsTutorialMode { get; } = new();
    public Property<long> FinishUltraModeStamp { get; } = new();

    public event Action? OnUltraModeActivation;
    public event Action? OnStartRound;
    public event Action? OnCompleteRound;

    /// <summary>True once the round's points reached the maximum: the ultra mode runs or is about to.</summary>
    public bool IsActiveMode => _isActiveUltraMode;

    public uint UltraModeTotalDuration => Proto.ultra_mode_duration;

    public int Progress => _progress;

    public uint MaxProgress => _maxProgress;

    /// <summary>The earliest start of the next round; 0 until a round has closed.</summary>
    public long NextRoundStartTime => _nextRoundStartTime;

    /// <summary>
    /// The event's words with its own figures put in: {0} the orders that fill the gauge, {1} how long full steam
    /// lasts and {2} how long a round may take, so what the windows say is what the records count and pay.
    /// </summary>
    public string Words(string text) =>
        string.Format(
            System.Globalization.CultureInfo.InvariantCulture,
            text,
            Proto.orders_to_activate_ultra_mode,
            Span(Proto.ultra_mode_duration),
            Span(Proto.schedule.round_duration)
        );

    // A whole number of hours reads in hours, anything shorter in minutes.
    private static string Span(uint seconds) =>
        seconds >= 3600 && seconds % 3600 == 0
            ? Count(seconds / 3600, "hour")
            : Count(Math.Max(1, seconds / 60), "minute");

    private static string Count(uint n, string unit) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}{2}", n, unit, n == 1 ? "" : "s");

    public EnumActivityRoundState RoundState =>
        _isActiveRound ? EnumActivityRoundState.ACTIVE : EnumActivityRoundState.FINISH;

    public void Setup()
    {
        _maxProgress = Proto.orders_to_activate_ultra_mode;
        Attach();
        _cumulStats = Activity.FindImplementation<ActivityCumulStatsPart>();
        if (!_isActiveRound && _time.CurrentTimeStamp >= _nextRoundStartTime)
            ActivateRound();
        UpdateProgress();
        // A round loaded at full steam has only now learnt so from its points: its orders carry no puff.
        MarkOrders();
        Sync();
    }

    public void Tick()
    {
        Attach();
        var now = _time.CurrentTimeStamp;
        if (!_isActiveRound && now >= _nextRoundStartTime)
            ActivateRound();
        if (_ultraModeEndTime >= 1 && _ultraModeEndTime < now)
            CompleteUltraMode();
    }

    public bool TryFinalize() => false;

    public void Load(DataGame dataGame)
    {
        var row = dataGame.activity_zaruvize;
        _progress = row.progress;
        _ultraModeEndTime = row.mode_ftime;
        _nextRoundStartTime = row.round_stime;
        _curRoundStartTime = row.ctime;
        UniqId = row.uniq_id;
    }

    public void Save(DataGame dataGame)
    {
        var row = dataGame.activity_zaruvize;
        row.progress = _progress;
        row.mode_ftime = _ultraModeEndTime;
        row.round_stime = _nextRoundStartTime;
        row.ctime = _curRoundStartTime;
        row.uniq_id = UniqId;
        dataGame.activity_zaruvize = row;
    }

    public bool IsOrderIconDisabled { get; set; }

    /// <summary>The puff shows only on the cards the round counts, so a card keeps no empty place for it.</summary>
    public bool IsVisible(Order order) => order.ZaruvizeReward > 0;

    public void OnOrderStarted(Order order) => order.ZaruvizeReward = _isActiveRound && !_isActiveUltraMode ? 1 : 0;

    public void OnOrderFinished(Order order) => order.ZaruvizeReward = 0;

    public void OnOrderCompleted(Order order)
    {
        if (!_isActiveRound || _progress >= _maxProgress)
            return;
        _progress++;
        Report(EnumZaruvizeAction.ClampMilestone, (byte)Math.Min(_progress, byte.MaxValue));
        UpdateProgress();
    }

    /// <summary>The board's opening: the main window, once the round after an ultra mode has begun.</summary>
    public void FillWelcomeSteps(UIScheduler scheduler) =>
        scheduler.Add(CanShowWelcomeScreen, GetWelcomeActionStep, EnumUISchedulerPreset.ZARUVIZE, UIContextFlags.Board);

    private bool CanShowWelcomeScreen() =>
        _isActiveRound && _activityManager.GetOneTimeWelcomeState(Activity.ActivityType);

    private IUIWaitSequenceStep GetWelcomeActionStep() =>
        CanShowWelcomeScreen()
            ? new Orvane.UIKit.Popups.Steps.UIStepTaskAction(AsyncPerformWelcomeAction)
            : UIWaitSequencer.EMPTY;

    /// <summary>Publishes every view value: progress, ultra mode, its end and the round.</summary>
    public void Sync()
    {
        TextProgress.Value = _textProgress;
        ProgressFill.Value = _progressFill;
        IsActiveUltraMode.Value = _isActiveUltraMode;
        FinishUltraModeStamp.Value = _finishUltraModeStamp;
        IsActiveRound.Value = _isActiveRound;
    }

    /// <summary>Publishes the progress only: the ultra mode shows after its activation banner.</summary>
    public void SyncOnlyProgress()
    {
        TextProgress.Value = _textProgress;
        ProgressFill.Value = _progressFill;
    }

    /// <summary>One point, as a completed order gives it, shown at once.</summary>
    public void AddProgress()
    {
        if (_isActiveRound && _progress < _maxProgress)
        {
            _progress++;
            UpdateProgress();
        }
        Sync();
    }

    /// <summary>Progress and timers cleared, the main window marked due, and the round begun again.</summary>
    public void ResetProgress()
    {
        _progress = 0;
        _ultraModeEndTime = 0;
        _nextRoundStartTime = 0;
        _activityManager.ForceSetOneTimeWelcomeState(Activity.ActivityType, true);
        Tick();
        UpdateProgress();
        MarkOrders();
        Sync();
    }

    public void SetTutorialMode(bool value) => IsTutorialMode.Value = value;

    /// <summary>The welcome: the main window, with the welcome flag taken down.</summary>
    public Task AsyncPerformWelcomeAction()
    {
        _activityManager.ForceSetOneTimeWelcomeState(Activity.ActivityType, false);
        return ShowMainScreen();
    }

    /// <summary>The tap on the board widget.</summary>
    [BindableMethod]
    public void Action_ClickMainScreen() => AsyncPerformWelcomeAction().Forget();

    /// <summary>Opens the main window and waits until it has gone.</summary>
    public async Task ShowMainScreen()
    {
        var window = await UIZaruvizeMainScreen.Open(_factory);
        if (window is null)
            return;
        while (window.Visuals is { IsDestroyed: false })
            await Frames.Tick();
    }

    // An archived event hears no more orders.
    public void Dispose()
    {
        _generator?.Notifications.Remove(this);
        _generator = null;
    }

    private void ActivateRound()
    {
        if (_curRoundStartTime == 0)
        {
            _curRoundStartTime = _time.CurrentTimeStamp;
            UniqId = MergeAnalyticsExtensions.GetActivityUniqId(
                Activity,
                _curRoundStartTime - Remainder(_curRoundStartTime)
            );
            _cumulStats?.Reset();
            _cumulStats?.Init();
            Report(EnumZaruvizeAction.StartActivity, 0);
        }
        _isActiveRound = true;
        MarkOrders();
        Sync();
        OnStartRound?.Invoke();
    }

    private void UpdateProgress()
    {
        if (_progress >= _maxProgress && _ultraModeEndTime == 0)
        {
            StartUltraMode();
            return;
        }
        _textProgress = string.Format("{0}/{1}", _progress, _maxProgress);
        _isActiveUltraMode = _progress >= _maxProgress;
        _finishUltraModeStamp = _ultraModeEndTime;
        _progressFill = _maxProgress == 0 ? 1f : (float)_progress / _maxProgress;
    }

    private void StartUltraMode()
    {
        Report(EnumZaruvizeAction.StartUltraMode, 0);
        _ultraModeEndTime = _time.CurrentTimeStamp + Proto.ultra_mode_duration;
        _modes.Add(EnumM2Mode.UltraMode, EnumM2ModeSource.Zaruvize, Proto.ultra_mode_duration);
        UpdateProgress();
        MarkOrders();
        OnUltraModeActivation?.Invoke();
        _mergeActivityManager?.OnZaruvizeUltraModeActivation();
    }

    private void CompleteUltraMode()
    {
        Report(EnumZaruvizeAction.CompleteUltraMode, 0);
        _progress = 0;
        _ultraModeEndTime = 0;
        var now = _time.CurrentTimeStamp;
        _nextRoundStartTime = now + Proto.schedule.round_duration - Remainder(now);
        UniqId = 0;
        _isActiveRound = false;
        _curRoundStartTime = 0;
        // Here the flag means that the main window is due at the next round.
        _activityManager.ForceSetOneTimeWelcomeState(Activity.ActivityType, true);
        UpdateProgress();
        MarkOrders();
        Sync();
        OnCompleteRound?.Invoke();
    }

    // Where a time stands in the round grid; negative before the grid's origin.
    private long Remainder(long t) =>
        Proto.schedule.round_duration == 0 ? 0 : (t - Proto.schedule.first_round_date) % Proto.schedule.round_duration;

    private void MarkOrders()
    {
        if (_orders.Generator is not { } generator)
            return;
        var value = _isActiveRound && !_isActiveUltraMode ? 1 : 0;
        foreach (var order in generator.PAZ)
            order.ZaruvizeReward = value;
    }

    // The orders are rebuilt at every load of the game: follow the generator that runs now, and mark its orders
    // again, since a stored order keeps only its coins.
    private void Attach()
    {
        if (_orders.Generator is not { } generator || ReferenceEquals(generator, _generator))
            return;
        _generator?.Notifications.Remove(this);
        _generator = generator;
        generator.Notifications.Add(this, false);
        MarkOrders();
    }

    private void Report(EnumZaruvizeAction action, byte step)
    {
        var e = _analytic.New<Analytics.Catalogue.Zaruvize>();
        _cumulStats?.FillEvent(e);
        e.action = (byte)action;
        e.step = step;
        e.zaruvize_id = UniqId;
        e.zaruvize_stime = _curRoundStartTime;
        _analytic.Fire(e);
        Logger.Debug(
            string.Format(
                "SendAnalyticEvent {0}, {1}, step {2}, zaruvize_stime: {3}",
                UniqId,
                action,
                step,
                DateTimeOffset.FromUnixTimeSeconds(_curRoundStartTime).UtcDateTime
            )
        );
    }
}
