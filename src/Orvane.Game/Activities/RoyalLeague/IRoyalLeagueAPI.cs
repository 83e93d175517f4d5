using Orvane.Schema;
using Orvane.Schema.RoyalLeagueService;

namespace Orvane.Game.Activities.RoyalLeague;

/// <summary>How a league part talks to its group: the game server's league service, or the offline stand-in.</summary>
public interface IRoyalLeagueAPI
{
    List<RoyalLeaguePlayer> Participants { get; }

    int PreviousYourIndex { get; }

    bool HaveCache { get; }

    event Action? OnUpdate;

    int CurrentYourIndex { get; }

    List<ulong> PreviousParticipantsOrder { get; }

    void UpdateScore(long newScore, long timestamp);

    Task SendPendingPoints(Action<long> onUpdateServerScore);

    Task<ulong> Join();

    void SendScore(Action<long> onComplete);

    List<RoyalLeaguePlayer> GetCachedParticipants();

    Task<GetParticipantsResult> GetParticipants(CancellationToken token);

    void UpdateParticipantsInBackground(Action<RoyalLeagueTourState, long>? onComplete);

    void LoadCache(List<DataActivityRoyalLeagueCache> cache, bool haveCache);

    void SetPreviousYourIndex(int index);

    void SetPreviousParticipantsOrder(List<ulong> ids);

    /// <summary>The standings as the local cache keeps them, one row an entry, in order.</summary>
    List<DataActivityRoyalLeagueCache> GetCacheForSave();
}

/// <summary>
/// The standings both league APIs keep: sorted by points, then join time, then player id, with the player's own entry
/// always the same object among them.
/// </summary>
public abstract class BaseRoyalLeagueAPI : IRoyalLeagueAPI
{
    protected readonly RoyalLeaguePlayer _me = new();
    protected long _Timestamp;

    protected BaseRoyalLeagueAPI(Orvane.Game.Profile.PlayerProfile ownProfile, ulong ownPlayerId)
    {
        _me.Profile = ownProfile;
        _me.PlayerId = ownPlayerId;
    }

    public List<RoyalLeaguePlayer> Participants { get; } = [];

    public int PreviousYourIndex { get; private set; } = -1;

    public bool HaveCache { get; protected set; }

    public event Action? OnUpdate;

    public int CurrentYourIndex { get; private set; } = -1;

    public List<ulong> PreviousParticipantsOrder { get; private set; } = [];

    /// <summary>The player's own entry; its points are the local score, never the server's copy.</summary>
    public RoyalLeaguePlayer Me => _me;

    public void UpdateScore(long newScore, long timestamp)
    {
        _me.Points = newScore;
        _Timestamp = timestamp;
        Sort();
    }

    public List<RoyalLeaguePlayer> GetCachedParticipants()
    {
        if (!ContainsMe(Participants))
        {
            Participants.Add(_me);
            Sort();
        }
        return Participants;
    }

    public void LoadCache(List<DataActivityRoyalLeagueCache> cache, bool haveCache)
    {
        Participants.Clear();
        foreach (var stored in cache)
        {
            if (stored.player_id == _me.PlayerId)
                AddMe(Participants, stored.joined_at);
            else
                Participants.Add(new RoyalLeaguePlayer(stored));
        }
        Sort();
        HaveCache = haveCache;
    }

    public void SetPreviousYourIndex(int index) => PreviousYourIndex = index;

    public void SetPreviousParticipantsOrder(List<ulong> ids) => PreviousParticipantsOrder = ids;

    public List<DataActivityRoyalLeagueCache> GetCacheForSave()
    {
        var rows = new List<DataActivityRoyalLeagueCache>(Participants.Count);
        foreach (var entry in Participants)
            rows.Add(entry.ToDataActivityRoyalLeagueCache());
        return rows;
    }

    public abstract Task SendPendingPoints(Action<long> onUpdateServerScore);

    public abstract Task<ulong> Join();

    public abstract void SendScore(Action<long> onComplete);

    public abstract Task<GetParticipantsResult> GetParticipants(CancellationToken token);

    public abstract void UpdateParticipantsInBackground(Action<RoyalLeagueTourState, long>? onComplete);

    /// <summary>Highest points first; equal points by earlier join, then by smaller id.</summary>
    protected void Sort()
    {
        Participants.Sort(Compare);
        CurrentYourIndex = IndexOfMe(Participants);
        OnUpdate?.Invoke();
    }

    protected void Replace(List<RoyalLeaguePlayer> fresh)
    {
        Participants.Clear();
        Participants.AddRange(fresh);
        Sort();
        HaveCache = true;
    }

    protected bool ContainsMe(List<RoyalLeaguePlayer> list) => IndexOfMe(list) >= 0;

    /// <summary>
    /// Puts the player's own entry into a list that is being filled, once: a list that names the player twice (an
    /// answer or a stored copy) would otherwise show the player in two places, and its first join time stands.
    /// </summary>
    protected void AddMe(List<RoyalLeaguePlayer> list, long joinedAt)
    {
        if (ContainsMe(list))
            return;
        _me.JoinedAt = joinedAt;
        list.Add(_me);
    }

    private int IndexOfMe(List<RoyalLeaguePlayer> list)
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], _me))
                return i;
        return -1;
    }

    private static int Compare(RoyalLeaguePlayer a, RoyalLeaguePlayer b)
    {
        var byPoints = b.Points.CompareTo(a.Points);
        if (byPoints != 0)
            return byPoints;
        var byJoin = a.JoinedAt.CompareTo(b.JoinedAt);
        return byJoin != 0 ? byJoin : a.PlayerId.CompareTo(b.PlayerId);
    }
}
