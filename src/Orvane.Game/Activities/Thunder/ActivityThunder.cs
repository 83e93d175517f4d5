using System.Globalization;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Orders;
using Orvane.Game.PlayerSegments;
using Orvane.Game.Shell.States;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Popups;

namespace Orvane.Game.Activities.Thunder;

/// <summary>
/// The thunder energy event: for one round every shown order pays extra energy, worked out by its linker. The part
/// keeps the round's end and its session state, and greets, starts and closes the round with its three windows. The
/// round's hours begin as its start window opens on the board, so they are the player's whenever the player comes
/// while the event runs; until then the countdown tells how long the round may still be taken.
/// </summary>
[ActivityPart(typeof(ProtoActivityThunderPart))]
public sealed class ActivityThunder
    : IViewModel,
        IActivityPart,
        IActivityLobbyWelcomePart,
        IActivityM2WelcomePart,
        IActivityStartEventPart,
        IActivityPersistentPart,
        IActivityIconVisibility,
        IActivityIconChangeVisibility,
        IActivityResourceMap,
        IActivityOrderIconVisibility,
        Icons.IHomeScreenIconShowChecker,
        IDisposable
{
    private readonly ProtoActivityThunderPart _proto;
    private readonly IActivityManager _activityManager;
    private readonly IFactory _factory;
    private readonly ITimeProvider _time;
    private readonly ConfStockMap _stockMap;
    private readonly UIScheduler _scheduler;
    private readonly Analytic _analytic;
    private readonly ActivityThunderRewardsLinker _linker;
    private ActivityCumulStatsPart? _cumulStats;
    private ulong _finishTime;
    private EnumActivitySessionState _sessionState;
    private uint _thunderId;

    public ActivityThunder(
        ProtoActivityThunderPart proto,
        IActivity activity,
        IActivityManager activityManager,
        IFactory factory,
        ITimeProvider time,
        ConfStockMap stockMap,
        OrdersPersistent orders,
        IPlayerSegmentFilter segments,
        UIScheduler scheduler,
        Analytic analytic
    )
    {
        _proto = proto;
        Activity = activity;
        _activityManager = activityManager;
        _factory = factory;
        _time = time;
        _stockMap = stockMap;
        _scheduler = scheduler;
        _analytic = analytic;
        _linker = new ActivityThunderRewardsLinker(
            orders,
            stockMap.energy,
            segments,
            proto.reward_segment_multipliers,
            proto.reward_difficulty_multipliers,
            Report,
            () => World.Current?.Random.Value() ?? Random.Shared.NextSingle()
        );
    }

    public IActivity Activity { get; }

    public ProtoActivityThunderPart Proto => _proto;

    public ActivityThunderRewardsLinker Linker => _linker;

    public EnumActivitySessionState SessionState => _sessionState;

    /// <summary>
    /// The end of the round, for the countdowns of the windows and the icon. While the round waits to be taken its hours
    /// have not begun: it reads as the end a round taken now would have, so the countdowns show the whole round and
    /// stand still until it breaks, rather than count down the time left to take it and leap up as it is taken.
    /// </summary>
    public Property<long> FinishTime { get; } = new();

    /// <summary>Where the round's own clock runs to: while it waits, the last moment it may be taken; once taken, its end.</summary>
    public long TakeBy => (long)_finishTime;

    public event Action? OnChangeVisibility;

    public void Setup()
    {
        _cumulStats = Activity.FindImplementation<ActivityCumulStatsPart>();
        FinishTime.Value = (long)_finishTime;
        ShowWaitingRound();
        // A round saved while it ran pays its energy again; one still waiting for its start pays none yet.
        if (_sessionState == EnumActivitySessionState.Active)
            _linker.Start();
        if (_thunderId == 0)
            _thunderId = MergeAnalyticsExtensions.GetActivityUniqId(Activity, _time.CurrentTimeStamp);
    }

    public void OnStart()
    {
        // The event may open while nobody is at the game (a device left on in the night): the round waits for its
        // start window, and may be taken until the event ends.
        var eventEnd = Activity.FindImplementation<ActivityFinish>()?.FinishStamp.Value ?? -1;
        SetRoundEnd(eventEnd >= 0 ? eventEnd : _time.CurrentTimeStamp + _proto.round_lifetime);
        _sessionState = EnumActivitySessionState.ReadyToActivate;
        SetStartUntold(false);
        ShowWaitingRound();
        _activityManager.ForceSetOneTimeWelcomeState(Activity.ActivityType, false);
        _cumulStats?.Reset();
        _cumulStats?.Init();
        Report(EnumThunderAction.StartActivity, 0);
    }

    public void Tick()
    {
        ShowOnPlate();
        // The greeting said the storm breaks at the board: once it has been read, coming to the board breaks it, though
        // a lesson's step or another window takes that entry and holds the start window back for a later one.
        if (_sessionState == EnumActivitySessionState.ReadyToActivate && CanShowTimer() && OnTheBoard)
        {
            BeginRound();
            SetStartUntold(true);
        }
        ShowWaitingRound();
        // The orders pay the round's energy only through its two hours, from its start window on: a round waiting
        // for its player through the event's day pays nothing while it waits.
        if (_sessionState == EnumActivitySessionState.Active)
        {
            // The orders are rebuilt at every load of the game: the linker follows the generator that runs now.
            if (_linker.IsStarted)
                _linker.Follow();
            else
                _linker.Start();
        }
        // The round ends by its clock; one never taken ends with the time to take it.
        if (
            _sessionState is not (EnumActivitySessionState.Active or EnumActivitySessionState.ReadyToActivate)
            || _time.CurrentTimeStamp <= (long)_finishTime
        )
            return;
        EndRound();
    }

    // Moved on with the clock at every tick, so the countdowns read the round's full length and stand still.
    private void ShowWaitingRound()
    {
        if (_sessionState == EnumActivitySessionState.ReadyToActivate)
            FinishTime.Value = _time.CurrentTimeStamp + _proto.round_lifetime;
    }

    private void SetRoundEnd(long stamp)
    {
        _finishTime = (ulong)Math.Max(0, stamp);
        FinishTime.Value = (long)_finishTime;
        if (Activity.FindImplementation<ActivityFinish>() is { } finish)
            finish.SetFinishStamp(Math.Max(finish.FinishStamp.Value, FinishTime.Value));
    }

    // The home icon's plate tells the phase of the round; a round whose start the player has not yet seen waits for them.
    private void ShowOnPlate()
    {
        if (Activity.FindImplementation<Icons.ActivityMainMenuIconPart>()?.PlateStateViewModel is not { } plate)
            return;
        plate.IsStartState.Value = _sessionState == EnumActivitySessionState.ReadyToActivate;
        plate.IsOpenState.Value = _sessionState == EnumActivitySessionState.Active;
        plate.IsCloseState.Value = _sessionState == EnumActivitySessionState.ReadyToFinish;
        plate.WarnNotificator.Value = plate.IsStartState.Value;
    }

    /// <summary>
    /// Ends the round now: the energy leaves the orders and, for a round the player took, the end window is queued on
    /// the board; a storm the player never met passes without a word.
    /// </summary>
    public void EndRound()
    {
        var taken = _sessionState == EnumActivitySessionState.Active;
        _sessionState = EnumActivitySessionState.ReadyToFinish;
        _linker.Stop();
        OnChangeVisibility?.Invoke();
        Report(EnumThunderAction.FinishActivity, 0);
        if (!taken)
            return;
        _scheduler.Add(
            () => true,
            () => new UIStepWaitUIFromConfWindow<ActivityThunder>(_proto.end_window, _factory, this),
            EnumUISchedulerPreset.THUNDER_END,
            UIContextFlags.Board
        );
    }

    public void FillWelcomeSteps(UIScheduler scheduler)
    {
        // A round over before its greeting was seen greets no one: its greeting would take the player to a board
        // where only its end waits.
        scheduler.Add(
            () => !_activityManager.GetOneTimeWelcomeState(Activity.ActivityType) && IsVisible(),
            () => WelcomeStep(),
            EnumUISchedulerPreset.THUNDER_WELCOME,
            UIContextFlags.AnyState
        );
        QueueStart(scheduler, instantly: false);
    }

    // The start follows the greeting, never comes before it: the round is told before it is started. Asked for by the
    // greeting's button, it is the player's own press: it opens first on the board, ahead of what else waits there
    // for that entry, rather than wait its turn among the greetings.
    private void QueueStart(UIScheduler scheduler, bool instantly) =>
        scheduler.Add(
            () =>
                (_sessionState == EnumActivitySessionState.ReadyToActivate || _startUntold && IsVisible())
                && CanShowTimer(),
            () => StartStep(),
            EnumUISchedulerPreset.THUNDER_START,
            UIContextFlags.Board,
            instantly: instantly
        );

    // Seen is seen however it closes; only its button takes the player on to the board, the close and the back key
    // leave the player where the greeting found them.
    private IUIWaitSequenceStep WelcomeStep()
    {
        var sequence = new UIWaitSequencer();
        sequence.Submit(new Orvane.UIKit.Popups.Steps.UIStepAction(() => _welcomeAccepted = false));
        sequence.Submit(new UIStepWaitUIFromConfWindow<ThunderWelcomeScreen>(_proto.welcome_window, _factory, this));
        sequence.SubmitSimpleCallback(new Orvane.UIKit.Popups.Steps.UIStepAction(WelcomeSeen));
        return sequence;
    }

    // The greeting closed, from its queue or its icon. Read on the board before the round was taken, its word holds:
    // the storm breaks as it closes, rather than once the player has left the board and come back for the start
    // window, which would be a second window of the entry and tells nothing the greeting did not.
    private void WelcomeSeen()
    {
        var onTheBoard = OnTheBoard;
        _activityManager.SetOneTimeWelcomeState(Activity.ActivityType, true);
        GoToBoardIfAccepted();
        if (onTheBoard)
            BeginRound();
    }

    private bool _welcomeAccepted;

    // The storm broke as the player came to the board, and its start window has not yet told of it. Whether a window
    // has shown is this device's own matter, so it is kept in the preferences, under the end of the round it tells of:
    // a restart before the next entry still shows it, and the player state and its checksum stay as they were.
    private bool _startUntold;

    private readonly PrefString _untoldRound = new("thunder_start_untold", "");

    private void SetStartUntold(bool untold)
    {
        _startUntold = untold;
        _untoldRound.Update(untold ? _finishTime.ToString(CultureInfo.InvariantCulture) : "");
    }

    /// <summary>The greeting's own button: once the window has closed, the player goes on to the board.</summary>
    public void AcceptWelcome() => _welcomeAccepted = true;

    /// <summary>Whether the greeting's button would take the player on to the board: only from the town.</summary>
    public bool LeadsToBoard => _factory.Find<GameplayStateMachine>() is { } states && states.StateIs<LobbyState>();

    // On the harbour's own board, where the round's orders are.
    private bool OnTheBoard => _factory.Find<GameplayStateMachine>() is { } states && states.StateIs<M2State>();

    private void GoToBoardIfAccepted()
    {
        if (!_welcomeAccepted)
            return;
        _welcomeAccepted = false;
        if (!LeadsToBoard)
            return;
        QueueStart(_scheduler, instantly: true);
        _factory.Find<GameplayStateMachine>()!.EnterAsync<M2State>(waitOpenSplash: true).Forget();
    }

    // The round's hours run from the moment its start window opens, which counts them down from their full length.
    private IUIWaitSequenceStep StartStep()
    {
        var sequence = new UIWaitSequencer();
        sequence.Submit(
            new Orvane.UIKit.Popups.Steps.UIStepAction(() =>
            {
                BeginRound();
                SetStartUntold(false);
            })
        );
        sequence.Submit(new UIStepWaitUIFromConfWindow<ThunderStartScreen>(_proto.start_window, _factory, this));
        return sequence;
    }

    private void BeginRound()
    {
        // The time to take the round ran out while its start was queued: the round stays over.
        if (_sessionState != EnumActivitySessionState.ReadyToActivate)
            return;
        SetRoundEnd(_time.CurrentTimeStamp + _proto.round_lifetime);
        _sessionState = EnumActivitySessionState.Active;
        _linker.Start();
        OnChangeVisibility?.Invoke();
    }

    /// <summary>The icon's tap: the round's greeting again, with its countdown.</summary>
    [BindableMethod]
    public void Action_ClickIcon() => OpenFromIconAsync().Forget();

    private async Task OpenFromIconAsync()
    {
        _welcomeAccepted = false;
        var window = await UIFromConfWindow<ThunderWelcomeScreen>.OpenAsync(_factory, _proto.welcome_window, [this]);
        if (window is null)
            return;
        window.DelegateOnClose += WelcomeSeen;
    }

    public bool IsVisible() =>
        _sessionState is EnumActivitySessionState.ReadyToActivate or EnumActivitySessionState.Active;

    // The storm's icon in the town stands as long as the one beside the board: a round over leaves with it, though the
    // event's day runs on, where the icon stood with its countdown at nought and its greeting promised a storm to come.
    public bool CanShowIcon() => IsVisible();

    public bool IsOrderIconDisabled { get; set; }

    /// <summary>The bolt shows on a card while the round pays energy on it.</summary>
    public bool IsVisible(Order order) => _linker.IsStarted && order.GetRewardAmount(_stockMap.energy) > 0;

    /// <summary>The countdown shows once the player has been greeted.</summary>
    public bool CanShowTimer() => _activityManager.GetOneTimeWelcomeState(Activity.ActivityType);

    public bool IsResource(uint protoId) => protoId == _stockMap.energy;

    public ConfStockVfxPath? GetVFX(uint protoId) => _stockMap.vfxs.Find(v => v.proto_id == protoId);

    public ConfStockVfxPath? GetOrderVFX(uint protoId) => GetVFX(protoId);

    public void Load(DataGame dataGame)
    {
        var row = dataGame.activity_energy_mania;
        _finishTime = row.finish_time;
        _sessionState = row.session_state;
        _thunderId = row.thunder_id;
        _startUntold =
            _sessionState == EnumActivitySessionState.Active
            && _untoldRound.Get() == _finishTime.ToString(CultureInfo.InvariantCulture);
        _linker.Load(row);
    }

    public void Save(DataGame dataGame)
    {
        var row = dataGame.activity_energy_mania;
        row.finish_time = _finishTime;
        row.session_state = _sessionState;
        row.thunder_id = _thunderId;
        _linker.Save(ref row);
        dataGame.activity_energy_mania = row;
    }

    // An event that ends before its round did takes its energy off the orders with it.
    public void Dispose() => _linker.Stop();

    private void Report(EnumThunderAction action, uint energy)
    {
        var e = _analytic.New<Analytics.Catalogue.Thunder>();
        _cumulStats?.FillEvent(e);
        e.thunder_id = _thunderId;
        e.segment_id = _linker.SegmentId;
        e.energy_cashback = energy;
        e.action = (byte)action;
        _analytic.Fire(e);
    }
}
