using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Profile;
using Orvane.Rpc;
using Orvane.Schema.RoyalLeagueService;

namespace Orvane.Game.Activities.RoyalLeague;

/// <summary>
/// The league over the game server: joins a group, reports the score and reads the group's standings, completing the
/// other players' profiles from the profile cache. One score update, one foreground fetch and one background refresh
/// run at a time; a fetch that started before the last applied one never overwrites it.
/// </summary>
public sealed class RPCRoyalLeagueAPI : BaseRoyalLeagueAPI
{
    private readonly AsyncQueueExecutor _executor;
    private readonly ulong _eventId;
    private readonly CancellationToken _cancellationToken;
    private readonly ITimeProvider _timeProvider;
    private readonly ProfileCache _profileCache;
    private readonly ProfileManager _profileManager;
    private readonly RPCCaller _rpcCaller;
    private bool _inSend;
    private bool _inGetParticipants;
    private bool _inUpdateParticipantsInBackground;
    private long _lastParticipantsSync;
    private RoyalLeagueTourState _lastState;
    private long _lastEndTime;

    // Rivals whose profile came back from the server behind their standing: they play ahead of their last save, and
    // asked after every fetch the server would give the same profile. One is asked again once its profile has caught
    // up with its standing and fallen behind once more.
    private readonly HashSet<ulong> _aheadOfSave = [];

    public RPCRoyalLeagueAPI(
        PlayerProfile ownProfile,
        AsyncQueueExecutor executor,
        ulong eventId,
        CancellationToken cancellationToken,
        ITimeProvider timeProvider,
        IServerTie serverTie,
        ProfileCache profileCache,
        ProfileManager profileManager,
        RPCCaller rpcCaller
    )
        : base(ownProfile, serverTie.PlayerId)
    {
        _executor = executor;
        _eventId = eventId;
        _cancellationToken = cancellationToken;
        _timeProvider = timeProvider;
        _profileCache = profileCache;
        _profileManager = profileManager;
        _rpcCaller = rpcCaller;
    }

    public override async Task<ulong> Join()
    {
        var rpc = new ROYAL_LEAGUE_JOIN();
        rpc.req.event_id = _eventId;
        rpc.req.is_qa = true;
        var (failed, cancelled) = await _rpcCaller.Call(rpc, _cancellationToken);
        return failed || cancelled ? 0 : rpc.rsp.join_info.group_id;
    }

    public override void SendScore(Action<long> onComplete) => DoSendScore(onComplete).Forget();

    public override Task SendPendingPoints(Action<long> onUpdateServerScore) => DoSendScore(onUpdateServerScore);

    private async Task DoSendScore(Action<long> onComplete)
    {
        if (_inSend)
            return;
        _inSend = true;
        try
        {
            var rpc = new ROYAL_LEAGUE_UPDATE_PROGRESS();
            rpc.req.event_id = _eventId;
            rpc.req.score.score_time = _Timestamp;
            // The server keeps 32 bits of points.
            rpc.req.score.score = (uint)_me.Points;
            var (failed, cancelled) = await _rpcCaller.Call(rpc, _cancellationToken);
            if (failed || cancelled)
                return;
            if (rpc.rsp.state == RoyalLeagueTourState.Active)
                onComplete(rpc.req.score.score);
        }
        finally
        {
            _inSend = false;
        }
    }

    public override async Task<GetParticipantsResult> GetParticipants(CancellationToken token)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_cancellationToken, token);
        var cancel = linked.Token;
        while (_inGetParticipants)
        {
            try
            {
                await NextFrame(cancel);
            }
            catch (OperationCanceledException) { }
            if (cancel.IsCancellationRequested)
                return Cached();
        }
        var fresh = new List<RoyalLeaguePlayer>();
        var others = new List<ulong>();
        _inGetParticipants = true;
        try
        {
            var start = _timeProvider.CurrentTimeStamp;
            ROYAL_LEAGUE_GET_PROGRESS rpc;
            bool failed,
                cancelled;
            do
            {
                rpc = new ROYAL_LEAGUE_GET_PROGRESS();
                rpc.req.event_id = _eventId;
                (failed, cancelled) = await _rpcCaller.Call(rpc, cancel);
                if (cancel.IsCancellationRequested)
                    return Cached();
                if (failed && !cancelled)
                    await NextFrameQuietly(cancel);
            } while (failed && !cancelled && !cancel.IsCancellationRequested);
            // A call that gave up, however it says so, brought no standings: the held ones stand.
            if (failed || cancelled || cancel.IsCancellationRequested || start < _lastParticipantsSync)
                return Cached();
            var state = rpc.rsp.state;
            switch (state)
            {
                case RoyalLeagueTourState.Active or RoyalLeagueTourState.Finished:
                    Collect(rpc.rsp.players, fresh, others);
                    if (!ContainsMe(fresh))
                    {
                        Log.Error("[ROYAL LEAGUE] Participant without you!!!");
                        fresh.Add(_me);
                    }
                    break;
                case >= RoyalLeagueTourState.Stopped and <= RoyalLeagueTourState.ParticipantNotFound:
                    return GetParticipantsResult.MakeCache(GetCachedParticipants(), state, rpc.rsp.event_finish_time);
            }
            await SetProfiles(others, fresh, cancel);
            if (cancel.IsCancellationRequested)
                return Cached();
            _lastParticipantsSync = start;
            Replace(fresh);
            return GetParticipantsResult.MakeNew(Participants, state, rpc.rsp.event_finish_time);
        }
        finally
        {
            _inGetParticipants = false;
        }
    }

    public override void UpdateParticipantsInBackground(Action<RoyalLeagueTourState, long>? onComplete) =>
        RefreshInBackground(onComplete).Forget();

    private async Task RefreshInBackground(Action<RoyalLeagueTourState, long>? onComplete)
    {
        if (_inUpdateParticipantsInBackground)
            return;
        _inUpdateParticipantsInBackground = true;
        try
        {
            var fresh = new List<RoyalLeaguePlayer>();
            var others = new List<ulong>();
            var start = _timeProvider.CurrentTimeStamp;
            var rpc = new ROYAL_LEAGUE_GET_PROGRESS();
            rpc.req.event_id = _eventId;
            bool failed = true,
                cancelled = false;
            try
            {
                await _executor.Execute(
                    async token => (failed, cancelled) = await _rpcCaller.Call(rpc, token),
                    _cancellationToken
                );
            }
            catch (OperationCanceledException)
            {
                return;
            }
            if (failed || cancelled || _cancellationToken.IsCancellationRequested || start < _lastParticipantsSync)
                return;
            var state = rpc.rsp.state;
            switch (state)
            {
                case RoyalLeagueTourState.Active or RoyalLeagueTourState.Finished:
                    Collect(rpc.rsp.players, fresh, others);
                    break;
                case >= RoyalLeagueTourState.Stopped and <= RoyalLeagueTourState.ParticipantNotFound:
                    onComplete?.Invoke(state, rpc.rsp.event_finish_time);
                    return;
            }
            await SetProfiles(others, fresh, _cancellationToken);
            _lastParticipantsSync = start;
            _lastState = state;
            _lastEndTime = rpc.rsp.event_finish_time;
            onComplete?.Invoke(state, rpc.rsp.event_finish_time);
            Replace(fresh);
        }
        finally
        {
            _inUpdateParticipantsInBackground = false;
        }
    }

    /// <summary>
    /// Other players get their profile from the cache, or the stand-in profile when it has no name. A profile behind
    /// its standing is asked again once for each time it falls behind, not after every fetch.
    /// </summary>
    public async Task SetProfiles(List<ulong> playerIds, List<RoyalLeaguePlayer> participants, CancellationToken token)
    {
        // The cache takes the ids it serves from memory out of the list: those left were asked just now.
        var asked = new List<ulong>(playerIds);
        var profiles = await _profileCache.GetProfiles(asked);
        if (token.IsCancellationRequested)
            return;
        // No season's points pass the player's best one: a profile behind its standing was kept from an earlier ask,
        // or the rival plays ahead of their last save.
        var behind = Behind(participants, profiles);
        var again = behind.Where(id => !asked.Contains(id) && !_aheadOfSave.Contains(id)).ToList();
        if (again.Count > 0)
        {
            await _profileCache.Refresh(again);
            if (token.IsCancellationRequested)
                return;
            behind = Behind(participants, profiles);
        }
        _aheadOfSave.Clear();
        _aheadOfSave.UnionWith(behind);
        foreach (var entry in participants)
        {
            if (entry.PlayerId == _me.PlayerId)
                continue;
            entry.Profile =
                profiles.TryGetValue(entry.PlayerId, out var profile) && !string.IsNullOrEmpty(profile.Name.Value)
                    ? profile
                    : _profileManager.GetDefaultProfile();
        }
    }

    private List<ulong> Behind(List<RoyalLeaguePlayer> participants, Dictionary<ulong, PlayerProfile> profiles) =>
        participants
            .Where(e =>
                e.PlayerId != _me.PlayerId
                && profiles.TryGetValue(e.PlayerId, out var kept)
                && e.Points > kept.RLPointsMaxValue.Value
            )
            .Select(e => e.PlayerId)
            .ToList();

    private void Collect(
        List<Orvane.Schema.RoyalLeagueService.RoyalLeaguePlayer> players,
        List<RoyalLeaguePlayer> fresh,
        List<ulong> others
    )
    {
        foreach (var record in players)
        {
            if (record.player_id == _me.PlayerId)
                AddMe(fresh, record.joined_at);
            else
            {
                fresh.Add(new RoyalLeaguePlayer(record));
                others.Add(record.player_id);
            }
        }
    }

    private GetParticipantsResult Cached() =>
        GetParticipantsResult.MakeCache(GetCachedParticipants(), _lastState, _lastEndTime);

    private static Task NextFrame(CancellationToken token) =>
        World.Current is { } world ? world.Waits.NextFrame(token) : Task.CompletedTask;

    private static async Task NextFrameQuietly(CancellationToken token)
    {
        try
        {
            await NextFrame(token);
        }
        catch (OperationCanceledException) { }
    }
}
