using Orvane.Engine;
using Orvane.Game.Profile;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.Schema.RoyalLeagueService;

namespace Orvane.Game.Activities.RoyalLeague;

/// <summary>
/// The league without a server: joins and score updates succeed, the standings are the held list and the tour follows
/// the activity's own finish time. It can invent participants with made-up names.
/// </summary>
public sealed class DebugRoyalLeagueAPI : BaseRoyalLeagueAPI
{
    private static readonly string[] _starts =
    [
        "Mar",
        "Lor",
        "Ben",
        "Ros",
        "Tam",
        "Cal",
        "Wil",
        "Hel",
        "Jas",
        "Ann",
        "Nor",
        "Eli",
        "Gar",
        "Fen",
        "Ivo",
        "Del",
        "Bri",
        "Sol",
        "Mel",
        "Pip",
        "Ori",
        "Kes",
        "Dar",
        "Lin",
        "Ter",
        "Vin",
        "Hal",
        "Ada",
        "Bel",
        "Cor",
    ];

    private static readonly string[] _endings =
    [
        "ina",
        "ric",
        "ton",
        "ella",
        "wyn",
        "ian",
        "ford",
        "etta",
        "win",
        "ley",
        "issa",
        "mond",
        "dan",
        "ora",
        "bert",
        "sey",
        "well",
        "ine",
        "ick",
        "ander",
        "ice",
        "by",
        "ette",
        "rin",
        "well",
        "ah",
        "old",
        "ene",
        "son",
        "itha",
    ];

    private readonly PlayerAvatarProvider _avatarProvider;
    private readonly ActivityFinish? _activityFinish;
    private readonly Random rand = new();

    public DebugRoyalLeagueAPI(
        PlayerProfile ownProfile,
        PlayerAvatarProvider avatarProvider,
        IServerTie serverTie,
        ActivityFinish? activityFinish
    )
        : base(ownProfile, serverTie.PlayerId)
    {
        _avatarProvider = avatarProvider;
        _activityFinish = activityFinish;
    }

    /// <summary>
    /// Whether each answer waits a random while, as a server's would. Off by default: with no server there is nothing to
    /// wait for, and the answers come at once.
    /// </summary>
    public bool SimulatesNetwork { get; set; }

    public override void SendScore(Action<long> onComplete) => onComplete(_me.Points);

    public override async Task SendPendingPoints(Action<long> onUpdateServerScore)
    {
        await Delay(500, 1500);
        onUpdateServerScore(_me.Points);
    }

    /// <summary>Group 0 means none, about one time in ten; the league part then joins again.</summary>
    public override async Task<ulong> Join()
    {
        await Delay(500, 1500);
        return (ulong)Range(0, 10);
    }

    public override async Task<GetParticipantsResult> GetParticipants(CancellationToken token)
    {
        await Delay(1000, 5000);
        var state =
            _activityFinish?.IsTimeExpired.Value == true ? RoyalLeagueTourState.Finished : RoyalLeagueTourState.Active;
        var finish = _activityFinish?.FinishStamp.Value ?? 0;
        if (token.IsCancellationRequested)
            return GetParticipantsResult.MakeCache(GetCachedParticipants(), state, finish);
        if (!ContainsMe(Participants))
            Participants.Add(_me);
        Sort();
        HaveCache = true;
        return GetParticipantsResult.MakeNew(GetCachedParticipants(), state, finish);
    }

    public override void UpdateParticipantsInBackground(Action<RoyalLeagueTourState, long>? onComplete) { }

    /// <summary>Adds an invented participant with no points; the ids count down from the largest one.</summary>
    public void AddRandomParticipant(long timestamp)
    {
        var avatars = _avatarProvider.GetAllProtoAvatars();
        var frames = _avatarProvider.GetAllProtoAvatarFrames();
        var profile = new PlayerProfile();
        profile.Load(
            new DataProfile
            {
                name = GenerateName(),
                avatar_id = avatars.Count > 0 ? avatars[Range(0, avatars.Count)].id : 0,
                avatar_frame_id = frames.Count > 0 ? frames[Range(0, frames.Count)].id : 0,
            }
        );
        Participants.Add(
            new RoyalLeaguePlayer
            {
                Points = 0,
                JoinedAt = timestamp,
                PlayerId = ~(ulong)Participants.Count,
                Profile = profile,
            }
        );
    }

    /// <summary>A first name, or a first name and a surname, of two parts each.</summary>
    public string GenerateName()
    {
        var first = _starts[rand.Next(_starts.Length)] + _endings[rand.Next(_endings.Length)];
        if (rand.Next(2) == 0)
            return first;
        return first + " " + _starts[rand.Next(_starts.Length)] + _endings[rand.Next(_endings.Length)];
    }

    private static int Range(int min, int max) => World.Current?.Random.Range(min, max) ?? min;

    // The simulated waits are not cancelled; a world that is gone ends them at once.
    private Task Delay(int min, int max) =>
        SimulatesNetwork && World.Current is { } world
            ? world.Waits.DelayMilliseconds(Range(min, max))
            : Task.CompletedTask;
}
