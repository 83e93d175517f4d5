using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Profile;
using Orvane.Game.Quests.Locations;
using Orvane.Game.Saves;
using Orvane.Game.Sessions;
using Orvane.Game.Shell;
using Orvane.Game.Shell.Errors;
using Orvane.Game.Tutorial;
using Orvane.Game.Windows;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.Schema.RoyalLeagueService;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Popups;
using LeagueEvent = Orvane.Game.Analytics.Catalogue.RoyalLeague;

namespace Orvane.Game.Activities.RoyalLeague;

/// <summary>
/// Makes an activity a league: reports the activity's points to the group's server (or the offline league), keeps the
/// score the server acknowledged, refreshes the standings on a cooldown and follows the server's tour state; at the
/// finish it pays the player's place and shows the finish windows. It is the view model of the league's lobby icon
/// and what the league windows talk to.
/// </summary>
[ActivityPart(typeof(ProtoActivityRoyalLeague))]
public sealed partial class ActivityRoyalLeague
    : IActivityPart,
        IDisposable,
        IRoyalLeagueManager,
        IRoyalLeagueRewardsHolder,
        IRoyalLeaguePointsExchange,
        IActivityPersistentPart,
        IActivityActivatePart,
        IActivityFinalizePart,
        IViewModel,
        IActivityNeedHistoryPart,
        IActivityChangeStateListenerPart,
        IActivityLocalPersistentPart,
        IActivityTutorialFunnel
{
    private readonly ProtoActivityRoyalLeague _proto;
    private readonly ProfileManager _profileManager;
    private readonly IEconomics _economics;
    private readonly ConfStockMap _stockMap;
    private readonly Analytic _analytic;
    private readonly UIScheduler _uiScheduler;
    private readonly IFactory _factory;
    private readonly ITimeProvider _timeProvider;
    private readonly IServerTie _serverTie;
    private readonly IGameSessionManager _gameSessionManager;
    private readonly TutorialManager _tutorialManager;
    private readonly CustomSaveController _customSaveController;
    private readonly CancellationTokenSource _cancellationTokenSource = new();
    private readonly CancellationToken _cancellationToken;
    private readonly TimerCooldown _cooldownCheckParticipants;

    private IRoyalLeagueAPI _api = null!;
    private ActivityScore? _score;
    private ActivityFinish? _activityFinish;
    private ActivityCumulStatsPart? _cumulStatsPart;
    private ActivityServerId? _serverId;
    private long _exchangeCounter;
    private ulong _groupId;
    private long _serverScore;
    private int _lastPlaceIndex;
    private bool _readyToFinish;
    private bool _finishSync;
    private bool _lostScore;
    private long _scoreDelta;
    private List<DataActivityRoyalLeagueCache> _leaderboardCache = [];
    private List<ulong> _lastParticipantsOrder = [];

    // What the saves hand out, kept from save to save so that a steady save builds nothing: the game state's row
    // carries no standings, and the local cache's row is written over in place.
    private List<DataActivityRoyalLeagueCache> _noCache = [];
    private List<ulong> _noOrder = [];
    private DataActivityRoyalLeagueLocal? _savedLocal;
    private bool _haveCache;
    private bool _welcomeDone;
    private bool _inJoin;
    private bool _inFinishSync;
    private UISchedulerUser _startWindow = null!;
    private UISchedulerUser _finishWindow = null!;
    private object[]? _deps;
    private bool _disposed;
    private bool _saveDue;

    public ActivityRoyalLeague(IActivity activity, ProtoActivityRoyalLeague proto, IFactory factory)
    {
        Activity = activity;
        _proto = proto;
        _factory = factory;
        _profileManager = factory.Get<ProfileManager>();
        _economics = factory.Get<IEconomics>();
        _stockMap = factory.Get<ConfStockMap>();
        _analytic = factory.Get<Analytic>();
        _uiScheduler = factory.Get<UIScheduler>();
        _timeProvider = factory.Get<ITimeProvider>();
        _customSaveController = factory.Get<CustomSaveController>();
        _serverTie = _customSaveController.Controller;
        _gameSessionManager = factory.Get<IGameSessionManager>();
        _tutorialManager = factory.Get<TutorialManager>();
        // The league's lesson plays over the league's own windows; left halfway it holds no other greeting back.
        _tutorialManager.SetWindowLesson(proto.tutorial);
        _cancellationToken = _cancellationTokenSource.Token;
        _cooldownCheckParticipants = new TimerCooldown(proto.update_timeout_in_sec, false);
    }

    public IActivity Activity { get; }

    public ProtoActivityRoyalLeague Proto => _proto;

    /// <summary>The league API in use: the server's, or the offline one.</summary>
    public IRoyalLeagueAPI Api => _api;

    public Property<bool> IconNotify { get; } = new();

    public Property<long> YourPlace { get; } = new();

    public Property<bool> ShowPlace { get; } = new();

    public Property<string> IconStart { get; } = new();

    public bool FinishSynced => _finishSync;

    public bool IsActive => Activity.State == EnumActivityState.ACTIVE;

    public long Score => _score?.Score ?? 0;

    public long ServerScore => _serverScore;

    public ulong GroupId => _groupId;

    public bool ReadyToFinish => _readyToFinish;

    public bool LostScore => _lostScore;

    public void Setup()
    {
        IconStart.Value = _proto.localization.icon_start;
        _activityFinish = Activity.FindImplementation<ActivityFinish>();
        _cumulStatsPart = Activity.FindImplementation<ActivityCumulStatsPart>();
        _serverId = Activity.FindImplementation<ActivityServerId>();
        _api = MakeApi();
        _api.OnUpdate += SyncProperty;
        if (Activity.State == EnumActivityState.ACTIVE)
            _gameSessionManager.SetRLTourId(GetTourID());
        _api.LoadCache(_leaderboardCache, _haveCache);
        _api.SetPreviousYourIndex(_lastPlaceIndex);
        _api.SetPreviousParticipantsOrder(_lastParticipantsOrder);
        _score = Activity.FindImplementation<ActivityScore>();
        if (_score is not null)
        {
            _score.OnScoreUpdate += OnScoreUpdate;
            _api.UpdateScore(_score.Score, _timeProvider.CurrentTimeStamp);
        }
        SyncProperty();
        _startWindow = new UISchedulerUser(_uiScheduler).Init(
            () => Activity.State == EnumActivityState.INCOMING,
            () => new UIStepWaitUIFromConfWindow<ActivityRoyalLeague>(_proto.start_window, _factory, Deps),
            EnumUISchedulerPreset.ROYAL_LEAGUE_WELCOME,
            0x8000,
            "Setup"
        );
        _finishWindow = new UISchedulerUser(_uiScheduler).Init(
            () => !_readyToFinish && Activity.State == EnumActivityState.FINISH,
            FinishSequence,
            EnumUISchedulerPreset.ROYAL_LEAGUE_FINISH,
            0x8000,
            "Setup"
        );
    }

    private IRoyalLeagueAPI MakeApi()
    {
        var own = _profileManager.MyProfile;
        if (_serverId is null || _serverId.IsFakeApi || _factory.Find<RPCCaller>() is not { } caller)
            return new DebugRoyalLeagueAPI(own, _factory.Get<PlayerAvatarProvider>(), _serverTie, _activityFinish);
        return new RPCRoyalLeagueAPI(
            own,
            _factory.Get<AsyncQueueExecutor>(),
            _serverId.ServerId,
            _cancellationToken,
            _timeProvider,
            _serverTie,
            _factory.Get<ProfileCache>(),
            _profileManager,
            caller
        );
    }

    /// <summary>The activity followed by all its parts: what every league window is handed.</summary>
    public object[] Deps => _deps ??= [Activity, .. Activity.Parts];

    public void Tick()
    {
        if (_disposed)
            return;
        if (_saveDue)
        {
            _saveDue = false;
            _customSaveController.SaveLocal();
        }
        if (Activity.State == EnumActivityState.HISTORY)
            return;
        _cooldownCheckParticipants.Tick();
        if (_groupId != 0 && _cooldownCheckParticipants.TryApply())
            _api.UpdateParticipantsInBackground(UpdateStateFromServer);
        // Queued once while the league is offered (the request guards itself while it waits); once the greeting has
        // been closed it is not queued again in the frames before the league turns active.
        if (Activity.State == EnumActivityState.INCOMING && !_welcomeDone)
            _startWindow.TryApply();
        else
            // An offer that ran out unanswered takes its greeting back, so the next league can ask for its own.
            _startWindow.Withdraw();
        if (_groupId == 0)
        {
            if (Activity.State is EnumActivityState.INCOMING or EnumActivityState.ACTIVE)
                Join().Forget();
            if (_groupId == 0)
                return;
        }
        if (_score is null || _score.Score != _serverScore)
            _api.SendScore(OnUpdateServerScore);
    }

    public bool TryActivate() => _welcomeDone;

    public bool NeedHistory() => true;

    /// <summary>The standings, from the icon or the invitation's Join: the group is joined first if need be.</summary>
    [BindableMethod]
    public void OpenLeaderboard()
    {
        AcceptInvitation();
        _uiScheduler.Execute(LeaderboardStep);
    }

    /// <summary>
    /// The invitation has been seen, however it closed: the player is in the league and its icon opens the standings.
    /// </summary>
    public void AcceptInvitation()
    {
        if (!_welcomeDone)
            SendTutorialFunnel(EnumRoyalLeagueTutorialFunnelAction.STEP_1_JOIN);
        _welcomeDone = true;
        if (_groupId == 0)
            Join().Forget();
    }

    private IUIWaitSequenceStep LeaderboardStep() =>
        new UIWaitSequencer()
            .Submit(new Orvane.UIKit.Popups.Steps.UIStepTaskAction(WaitForSettledTint))
            .Submit(new UIStepWaitUIFromConfWindow<ActivityRoyalLeague>(_proto.leaderboard_window, _factory, Deps));

    // The start window is still closing when it hands over, and its tint fades after it: the standings open once
    // both have settled, so the tint is not asked to appear while it disappears.
    private async Task WaitForSettledTint()
    {
        var ui = _factory.Find<Orvane.UIKit.Windows.UI>();
        var helper = ui?.BackgroundTint?.Node.GetComponent<Orvane.UIKit.Windows.Animations.UIAnimHelper>();
        if (ui is null || World.Current is not { } world)
            return;
        bool Settled() =>
            ui.Windows.All(w => w.State != Orvane.UIKit.Windows.UIWindowState.Closing)
            && (helper is null || helper.IsDestroyed || !helper.IsBusy());
        try
        {
            await world.Waits.Until(Settled, _cancellationToken);
        }
        catch (OperationCanceledException) { }
    }

    private void SyncProperty()
    {
        IconNotify.Value = _api.PreviousYourIndex < 0;
        YourPlace.Value = _api.CurrentYourIndex + 1;
        ShowPlace.Value = _api.CurrentYourIndex >= 0;
    }

    private void OnScoreUpdate(long newScore)
    {
        _api.UpdateScore(newScore, _timeProvider.CurrentTimeStamp);
        if (_groupId != 0 && Activity.State != EnumActivityState.HISTORY)
            _api.SendScore(OnUpdateServerScore);
        // The score changes inside the transaction that adds its item, before the item reaches the inventory and
        // before a purchase of points is counted: saved now, the state would keep the points without what paid for
        // them. The next tick saves, once the transaction is whole.
        _saveDue = true;
    }

    public Task SendPendingPoints()
    {
        if (Score == _serverScore || _groupId == 0 || Activity.State == EnumActivityState.HISTORY)
            return Task.CompletedTask;
        return _api.SendPendingPoints(OnUpdateServerScore);
    }

    private void OnUpdateServerScore(long newScore)
    {
        var delta = Math.Max(0, newScore - _serverScore);
        _serverScore = newScore;
        _profileManager.UpdateRoyalLeaguePoints(newScore, delta);
        if (delta >= 1)
            Report(EnumRoyalLeagueAction.CLAIM_SCORE, delta, _serverScore, 0);
    }

    public async Task<List<RoyalLeaguePlayer>> GetUpdatedParticipants(CancellationToken token) =>
        (await DoGetUpdatedParticipants(token)).Participants;

    /// <summary>Joins if need be, fetches the standings and applies the tour state; a cancelled fetch answers the cache.</summary>
    public async Task<(List<RoyalLeaguePlayer> Participants, bool FromCache)> DoGetUpdatedParticipants(
        CancellationToken token
    )
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_cancellationToken, token);
        var cancel = linked.Token;
        if (Activity.State == EnumActivityState.HISTORY && _api.HaveCache)
            return (GetCachedParticipants(), true);
        while (_groupId == 0)
        {
            await Join();
            if (cancel.IsCancellationRequested)
                return (GetCachedParticipants(), true);
            if (_groupId == 0)
            {
                try
                {
                    await NextFrame(cancel);
                }
                catch (OperationCanceledException) { }
                if (cancel.IsCancellationRequested)
                    return (GetCachedParticipants(), true);
            }
        }
        var result = await _api.GetParticipants(cancel);
        if (cancel.IsCancellationRequested)
            return (GetCachedParticipants(), true);
        UpdateStateFromServer(result.TourState, result.FinishTimestamp);
        return (result.Participants, result.IsCache);
    }

    public List<RoyalLeaguePlayer> GetCachedParticipants() => _api.GetCachedParticipants();

    /// <summary>The cached entries reordered as they were last shown; entries new since then follow.</summary>
    public List<RoyalLeaguePlayer> GetPreviousParticipants()
    {
        var current = _api.GetCachedParticipants();
        var order = _api.PreviousParticipantsOrder;
        if (order is null || order.Count == 0)
            return current;
        var byId = new Dictionary<ulong, RoyalLeaguePlayer>();
        foreach (var entry in current)
            byId[entry.PlayerId] = entry;
        var result = new List<RoyalLeaguePlayer>(current.Count);
        var placed = new HashSet<ulong>();
        foreach (var id in order)
            if (byId.TryGetValue(id, out var entry) && placed.Add(id))
                result.Add(entry);
        foreach (var entry in current)
            if (!order.Contains(entry.PlayerId))
                result.Add(entry);
        return result;
    }

    public int GetPreviousYourIndex() => _api.PreviousYourIndex < 0 ? _api.CurrentYourIndex : _api.PreviousYourIndex;

    public void UpdatePreviousData()
    {
        _api.SetPreviousYourIndex(_api.CurrentYourIndex);
        _api.SetPreviousParticipantsOrder([.. _api.Participants.Select(p => p.PlayerId)]);
    }

    public long GetMissedPoints() => Math.Max(0, _scoreDelta);

    /// <summary>Maps the server's tour state onto the activity: a new finish, an early end, a stop, a re-join.</summary>
    public void UpdateStateFromServer(RoyalLeagueTourState state, long finishStamp)
    {
        if (_disposed)
            return;
        var finish = _activityFinish;
        switch (state)
        {
            case RoyalLeagueTourState.Active when Activity.State == EnumActivityState.ACTIVE:
                if (finish is not null && finish.FinishStamp.Value != finishStamp)
                    finish.SetFinishStamp(finishStamp);
                break;
            case RoyalLeagueTourState.Active when Activity.State == EnumActivityState.FINISH:
                if (
                    finish is not null
                    && Math.Abs(finish.FinishStamp.Value - finishStamp) > _proto.reactivate_threshold_sec
                )
                {
                    finish.SetFinishStamp(finishStamp);
                    // A finish synchronised before the tour was re-opened no longer holds: the next finish syncs again.
                    _finishSync = false;
                    Activity.ChangeState(EnumActivityState.ACTIVE);
                    _uiScheduler.Execute(() =>
                        new UIStepWaitUIFromConfWindow<ActivityRoyalLeague>(_proto.continue_window, _factory, Deps)
                    );
                }
                break;
            case RoyalLeagueTourState.Finished when Activity.State == EnumActivityState.ACTIVE:
                finish?.SetFinishStamp(_timeProvider.CurrentTimeStamp);
                break;
            case >= RoyalLeagueTourState.Stopped and <= RoyalLeagueTourState.Deleted:
                ExceptionHandling.SendRemoteErrorMessage(
                    string.Format("Royal League (SERVER ID:{0}) force stop from {1}", _serverId?.ServerId ?? 0, state),
                    "",
                    false
                );
                Activity.ChangeState(EnumActivityState.ARCHIVE);
                break;
            case RoyalLeagueTourState.ParticipantNotFound:
                _groupId = 0;
                break;
        }
    }

    public void OnActivityChangeState(EnumActivityState prevState, EnumActivityState newState)
    {
        switch (newState)
        {
            case EnumActivityState.ACTIVE:
                _gameSessionManager.SetRLTourId(GetTourID());
                break;
            case EnumActivityState.INCOMING:
                _cumulStatsPart?.Init();
                Report(EnumRoyalLeagueAction.START, 0, 0, 0);
                SendTutorialFunnel(EnumRoyalLeagueTutorialFunnelAction.RUN);
                _gameSessionManager.SetRLTourId(0);
                break;
            default:
                _gameSessionManager.SetRLTourId(0);
                break;
        }
    }

    private async Task Join()
    {
        if (_inJoin || _groupId != 0)
            return;
        _inJoin = true;
        try
        {
            if (_api is RPCRoyalLeagueAPI && !Reachability.IsOnline())
            {
                try
                {
                    if (World.Current is { } world)
                        await world.Waits.DelayMilliseconds(_proto.offline_pause_ms, _cancellationToken);
                }
                catch (OperationCanceledException) { }
            }
            if (_cancellationToken.IsCancellationRequested)
                return;
            _groupId = await _api.Join();
            if (_groupId != 0 && !_disposed)
                Report(EnumRoyalLeagueAction.JOIN, 0, 0, 0);
        }
        finally
        {
            _inJoin = false;
        }
    }

    public ulong GetTourID() => _serverId?.ServerId ?? Activity.Id;

    public void SendTutorialFunnel(EnumRoyalLeagueTutorialFunnelAction action)
    {
        var e = _analytic.New<Orvane.Game.Analytics.Catalogue.RoyalLeagueTutorialFunnel>();
        e.tour_id = GetTourID();
        e.group_id = _groupId;
        e.action = (byte)action;
        _analytic.Fire(e);
    }

    private void Report(EnumRoyalLeagueAction action, long score, long cumulScore, long place)
    {
        var e = _analytic.New<LeagueEvent>();
        _cumulStatsPart?.FillEvent(e);
        e.tour_id = GetTourID();
        e.group_id = _groupId;
        e.action = (byte)action;
        e.score = score;
        e.cumul_score = cumulScore;
        e.place = place;
        _analytic.Fire(e);
    }

    public void Load(DataGame dataGame)
    {
        foreach (var row in dataGame.activity_royal_league)
        {
            if (row.activity_id != Activity.Id)
                continue;
            // A count of purchases below none would bring the price under a coin, and so make every pack free.
            _exchangeCounter = Math.Max(0, row.exchange_count);
            _groupId = row.group_id;
            _serverScore = row.server_score;
            _lastPlaceIndex = row.last_place_index;
            _scoreDelta = row.score_delta;
            _readyToFinish = row.ready_to_finish;
            _finishSync = row.finish_sync;
            _lostScore = row.lost_score;
            return;
        }
    }

    public void Save(DataGame dataGame)
    {
        if (_noCache.Count != 0)
            _noCache = [];
        if (_noOrder.Count != 0)
            _noOrder = [];
        dataGame.activity_royal_league.Add(
            new DataActivityRoyalLeague
            {
                activity_id = Activity.Id,
                exchange_count = _exchangeCounter,
                group_id = _groupId,
                server_score = _serverScore,
                leaderboard_cache = _noCache,
                last_place_index = _api?.PreviousYourIndex ?? _lastPlaceIndex,
                finish_sync = _finishSync,
                ready_to_finish = _readyToFinish,
                lost_score = _lostScore,
                score_delta = _scoreDelta,
                last_participants_orders = _noOrder,
            }
        );
    }

    public void Load(DataActivityLocal data)
    {
        foreach (var row in data.royal_league)
            if (row.activity_id == Activity.Id)
            {
                _leaderboardCache = row.leaderboard_cache;
                _lastParticipantsOrder = row.last_participants_orders;
                _haveCache = row.have_cache;
            }
    }

    public void Save(DataActivityLocal data)
    {
        if (_api is null)
            return;
        var row = _savedLocal ??= new DataActivityRoyalLeagueLocal();
        row.activity_id = Activity.Id;
        row.leaderboard_cache = _api.GetCacheForSave();
        var order = row.last_participants_orders ??= [];
        order.Clear();
        order.AddRange(_api.PreviousParticipantsOrder);
        row.have_cache = _api.HaveCache;
        data.royal_league.Add(row);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        // A greeting or finish still waiting for its turn goes with the league, so the next league can ask for its own.
        _startWindow?.Withdraw();
        _finishWindow?.Withdraw();
        if (_score is not null)
            _score.OnScoreUpdate -= OnScoreUpdate;
        _cancellationTokenSource.Cancel();
        _cancellationTokenSource.Dispose();
    }

    private static Task NextFrame(CancellationToken token) =>
        World.Current is { } world ? world.Waits.NextFrame(token) : Task.CompletedTask;
}
