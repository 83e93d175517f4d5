/*
 * Builds a complete league in memory from a list of participants and answers the league interfaces
 * from it. The constructor does the work: it sorts the participants by current score, makes an
 * entry for each, and works out where the player stood before. The getters then read those results
 * or return constants. Entries and previous scores share one index, that of the current order, and
 * the previous order is derived from it on demand. The activity side has a single part, the
 * finish, which every part lookup tests.
 */
using Orvane.Core;
using Orvane.Game.Economy;
using Orvane.Game.Profile;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Activities.RoyalLeague;

/// <summary>One participant of a previewed league: a name, the points now and before, and whether it is the player.</summary>
public sealed class DebugParticipant
{
    public string Name = "Bot";
    public long CurrentScore;
    public long PreviousScore;
    public bool IsLocalPlayer;
}

/// <summary>
/// Stands in for a running league so that its windows can be shown with a chosen group: fixed standings with their
/// previous order, fixed prices and rewards, and an end some way off. It talks to no server and changes nothing of the
/// game.
/// </summary>
public sealed class RoyalLeagueManagerMock
    : IRoyalLeagueManager,
        IRoyalLeagueRewardsHolder,
        IRoyalLeaguePointsExchange,
        IActivity
{
    private readonly IFactory _factory;
    private readonly IEconomics _economics;
    private readonly ConfStockMap _stockMap;
    private readonly List<RoyalLeaguePlayer> _players = [];
    /// <summary>
    /// Runs parallel to _players: element i is the earlier score of the entry now at index i, so
    /// neither may be reordered alone.
    /// </summary>
    private readonly long[] _previousScores;
    /// <summary>
    /// Index in the current order, counted from zero; it stays -1 when no participant is marked as
    /// the player, and the previous index then becomes -1 too.
    /// </summary>
    private readonly int _playerIndex = -1;
    private readonly int _previousPlayerIndex;

    /// <summary>
    /// A group of ten to preview the standings with: the player fifth and climbing from seventh, so that the list opens
    /// on a move below the pedestals.
    /// </summary>
    public static List<DebugParticipant> ClimbingGroup() =>
        [
            new()
            {
                Name = "Marnie",
                CurrentScore = 940,
                PreviousScore = 610,
            },
            new()
            {
                Name = "Tobias Reed",
                CurrentScore = 820,
                PreviousScore = 700,
            },
            new()
            {
                Name = "Wren",
                CurrentScore = 760,
                PreviousScore = 640,
            },
            new()
            {
                Name = "Old Halvard",
                CurrentScore = 655,
                PreviousScore = 520,
            },
            new()
            {
                IsLocalPlayer = true,
                CurrentScore = 600,
                PreviousScore = 300,
            },
            new()
            {
                Name = "Juno",
                CurrentScore = 540,
                PreviousScore = 480,
            },
            new()
            {
                Name = "Perrin Cole",
                CurrentScore = 410,
                PreviousScore = 420,
            },
            new()
            {
                Name = "Isla",
                CurrentScore = 330,
                PreviousScore = 100,
            },
            new()
            {
                Name = "Cato",
                CurrentScore = 120,
                PreviousScore = 90,
            },
            new()
            {
                Name = "Bryn Hollis",
                CurrentScore = 45,
                PreviousScore = 40,
            },
        ];

    /// <summary>How long the previewed league still runs: a season of three days, well under way.</summary>
    public static readonly TimeSpan TimeLeft = new(1, 17, 25, 0);

    /// <summary>
    /// Expects at most one participant marked as the player: with several, each would share the
    /// same profile and id, and the lowest ranked would set _playerIndex.
    /// </summary>
    public RoyalLeagueManagerMock(IFactory factory, IReadOnlyList<DebugParticipant> participants)
    {
        _factory = factory;
        State = EnumActivityState.ACTIVE;
        var time = factory.Get<ITimeProvider>();
        // ActivityFinish receives this object while it is still being built: State is already set,
        // but the standings are empty. The end lies 149,100 seconds ahead, from 86,400 for the
        // day, 61,200 for 17 hours and 1,500 for 25 minutes.
        Finish = new ActivityFinish(this, time.CurrentTimeStamp + (long)TimeLeft.TotalSeconds, time);
        Parts = [Finish];
        _economics = factory.Get<IEconomics>();
        _stockMap = factory.Get<ConfStockMap>();
        var avatars = factory.Get<PlayerAvatarProvider>().GetAllProtoAvatars();
        // Without a profile manager a blank profile stands in, so the standings can still be
        // built; WindowDependencies, in contrast, asks for the manager with Get.
        var own = factory.Find<IProfileManager>()?.MyProfile ?? new PlayerProfile();
        own.Save(out var ownData);
        // Ids are given out from 1 in the order of the incoming list, before sorting, so an id
        // belongs to the participant and not to the place.
        var numbered = participants.Select((p, i) => (Participant: p, Id: (ulong)(i + 1))).ToList();
        // The sort is stable, so participants with equal scores keep the order in which they were
        // passed.
        var ordered = numbered.OrderByDescending(p => p.Participant.CurrentScore).ToList();
        _previousScores = new long[ordered.Count];
        for (var i = 0; i < ordered.Count; i++)
        {
            var (participant, id) = ordered[i];
            var entry = new RoyalLeaguePlayer { Points = participant.CurrentScore };
            if (participant.IsLocalPlayer)
            {
                // The player's entry takes the id and profile of the real player; the
                // participant's Name and its number are ignored here.
                entry.PlayerId = ownData.player_id;
                entry.Profile = own;
                _playerIndex = i;
            }
            else
            {
                entry.PlayerId = id;
                entry.Profile = MakeProfile(participant.Name, id, i, avatars);
            }
            _players.Add(entry);
            _previousScores[i] = participant.PreviousScore;
        }
        // Sorts indices instead of entries, so a position in this list is a former place and its
        // value a current one. In ClimbingGroup the player has index 4 and a former score of 300;
        // six others had more, so the index found is 6, the seventh place.
        var byPrevious = Enumerable.Range(0, _players.Count).OrderByDescending(i => _previousScores[i]).ToList();
        _previousPlayerIndex = byPrevious.IndexOf(_playerIndex);
    }

    /// <summary>
    /// Builds a profile by loading a record that holds only id, name and avatar. The avatar index
    /// wraps around the list, so with four avatars index 5 takes the second one; an empty list
    /// gives avatar id 0 and avoids a division by zero.
    /// </summary>
    public static PlayerProfile MakeProfile(
        string name,
        ulong playerId,
        int avatarIndex,
        IReadOnlyList<ProtoAvatarItem> avatars
    )
    {
        var profile = new PlayerProfile();
        profile.Load(
            new DataProfile
            {
                player_id = playerId,
                name = name,
                avatar_id = avatars.Count > 0 ? avatars[avatarIndex % avatars.Count].id : 0,
            }
        );
        return profile;
    }

    public bool FinishSynced => false;

    public bool IsActive => true;

    public async Task SendPendingPoints() => await Task.Delay(500);

    /// <summary>
    /// The half-second delay runs its full length even if the token is cancelled. The result is the
    /// held list itself, not a copy, so a caller that sorts or edits it would break its match with
    /// _previousScores.
    /// </summary>
    public async Task<List<RoyalLeaguePlayer>> GetUpdatedParticipants(CancellationToken token)
    {
        await Task.Delay(500, CancellationToken.None);
        return _players;
    }

    public List<RoyalLeaguePlayer> GetCachedParticipants() => _players;

    /// <summary>
    /// Creates a new list on each call but fills it with the same entry objects, so an entry found
    /// here can be looked up by identity in the current standings.
    /// </summary>
    public List<RoyalLeaguePlayer> GetPreviousParticipants() =>
        [.. Enumerable.Range(0, _players.Count).OrderByDescending(i => _previousScores[i]).Select(i => _players[i])];

    public int GetPreviousYourIndex() => _previousPlayerIndex;

    public void UpdatePreviousData() { }

    /// <summary>
    /// Not zero, so that the missed points window has an amount to show.
    /// </summary>
    public long GetMissedPoints() => 1;

    /// <summary>
    /// Places count from 1, unlike the indices used above; from the fourth place on the result is
    /// null, not an empty list. Second place pays two items, which covers rows that show a pair of
    /// rewards.
    /// </summary>
    public List<IReadOnlyItemAmount>? GetRewardsForPlace(int level) =>
        level switch
        {
            1 => [new ItemAmount { proto_id = ConfigHash.NumericId("@item/stocks/gem"), amount = 25 }],
            2 =>
            [
                new ItemAmount { proto_id = ConfigHash.NumericId("@item/stocks/gem"), amount = 15 },
                new ItemAmount { proto_id = ConfigHash.NumericId("@item/stocks/coin"), amount = 300 },
            ],
            3 => [new ItemAmount { proto_id = ConfigHash.NumericId("@item/stocks/coin"), amount = 250 }],
            _ => null,
        };

    public long GetPointsAmount() => 20;

    public long GetPrice() => 100;

    public uint GetPriceItem() => _stockMap.money;

    /// <summary>
    /// Asks the game's real economy, so the answer depends on the player's balance. The 100 repeats
    /// GetPrice and has to change together with it.
    /// </summary>
    public bool IsMoneyEnough() => _economics.CanSpend(_stockMap.money, 100);

    /// <summary>
    /// Reports success without spending the price or adding points.
    /// </summary>
    public bool TryExchangePoints() => true;

    // The stand-in group has no lesson to catch up with.
    public void CatchUpLessonSale() { }

    public uint GetConvertToItem() => 0;

    public event Action<EnumActivityState>? OnStateChange;

    // Only a real activity raises these two.
    public event Action<IActivity, EnumActivityState>? OnStateChangeEx
    {
        add { }
        remove { }
    }

    public event Action<EnumActivityState>? OnStateCompletelyChanged
    {
        add { }
        remove { }
    }

    /// <summary>
    /// Holds null for the whole life of the object, despite its non-nullable type.
    /// </summary>
    public ProtoActivity Proto { get; } = null!;

    public EnumActivityState State { get; private set; }

    public long StartStamp { get; set; }

    public uint Id => 0;

    /// <summary>What the league's windows open with over this stand-in: itself, its end and the player's profile.</summary>
    public object[] WindowDependencies => [this, Finish, _factory.Get<IProfileManager>()];

    /// <summary>The end of the previewed run, which the windows' clocks count down to.</summary>
    public ActivityFinish Finish { get; }

    public IReadOnlyList<IActivityPart> Parts { get; }

    public EnumActivityPriority Priority => default;

    /// <summary>
    /// Matches the finish by its own type as well as by any base type or interface it has; other
    /// requests give null.
    /// </summary>
    public IActivityPart? GetPart(Type type) => type.IsInstanceOfType(Finish) ? Finish : null;

    public T? FindImplementation<T>()
        where T : class => Finish as T;

    public List<T> FindAllImplementations<T>()
        where T : class => Finish is T found ? [found] : [];

    /// <summary>
    /// Appends to the caller's list and leaves what it already holds.
    /// </summary>
    public void FindAllImplementations<T>(List<T> dst)
        where T : class
    {
        if (Finish is T found)
            dst.Add(found);
    }

    public void Assign(IActivityPart part) { }

    public void Tick() { }

    /// <summary>
    /// Stores the state before raising the event, so handlers that read State see the new value.
    /// The event is raised even if the state is unchanged, and IsActive and IsRunning stay true
    /// whatever the state.
    /// </summary>
    public void ChangeState(EnumActivityState state)
    {
        State = state;
        OnStateChange?.Invoke(state);
    }

    /// <summary>
    /// Sets the state silently, unlike ChangeState.
    /// </summary>
    public void RestoreState(EnumActivityState state) => State = state;

    public void SetupParts() { }

    public void AfterLoad() { }

    public void FireStartEventForParts() { }

    public bool IsRunning() => true;
}
