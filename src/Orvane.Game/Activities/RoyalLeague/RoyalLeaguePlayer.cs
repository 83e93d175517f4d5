/*
 * Holds the standings' entries and carries them between three shapes: the server's entry, the
 * stored cache record and the object the windows use. A cached entry is read by the constructor
 * and written back by ToDataActivityRoyalLeagueCache, both through the static profile converters.
 * GetParticipantsResult wraps a list of entries with the tour's state and end, and notes whether
 * they came from the cache.
 */
using Orvane.Game.Profile;
using Orvane.Schema;
using ServerPlayer = Orvane.Schema.RoyalLeagueService.RoyalLeaguePlayer;

namespace Orvane.Game.Activities.RoyalLeague;

/// <summary>
/// One entry of a league group's standings. Entries are told apart by identity: the player's own entry is one object
/// for the life of its league, and every window finds it again by that object.
/// </summary>
public sealed class RoyalLeaguePlayer
{
    public RoyalLeaguePlayer() { }

    /// <summary>
    /// Copies id, points and join time only; Profile remains the blank one from its initializer
    /// until it is assigned or loaded.
    /// </summary>
    public RoyalLeaguePlayer(ServerPlayer entry)
    {
        PlayerId = entry.player_id;
        Points = entry.score;
        JoinedAt = entry.joined_at;
    }

    /// <summary>
    /// The Profile initializer runs before this body, so there is already an object to load the
    /// stored data into.
    /// </summary>
    public RoyalLeaguePlayer(DataActivityRoyalLeagueCache cached)
    {
        PlayerId = cached.player_id;
        Points = cached.points;
        JoinedAt = cached.joined_at;
        Profile.Load(ToDataProfile(cached.profile));
    }

    public ulong PlayerId { get; set; }

    public PlayerProfile Profile { get; set; } = new();

    public long Points { get; set; }

    public long JoinedAt { get; set; }

    /// <summary>The entry as the stored standings keep it, with its profile.</summary>
    public DataActivityRoyalLeagueCache ToDataActivityRoyalLeagueCache()
    {
        // Takes the profile's data at this moment; later changes to Profile do not show in the
        // record until it is made again.
        Profile.Save(out var data);
        return new DataActivityRoyalLeagueCache
        {
            player_id = PlayerId,
            points = Points,
            joined_at = JoinedAt,
            profile = ToDataProfileCache(data),
        };
    }

    /// <summary>
    /// Mirrors ToDataProfileCache field by field. A field added to one must be added to the other,
    /// or its value is lost when standings are stored and read back.
    /// </summary>
    public static DataProfile ToDataProfile(DataProfileCache cache) =>
        new()
        {
            player_id = cache.player_id,
            public_id = cache.public_id,
            name = cache.name,
            avatar_id = cache.avatar_id,
            avatar_frame_id = cache.avatar_frame_id,
            level = cache.level,
            curr_xp = cache.curr_xp,
            max_xp = cache.max_xp,
            locations_complete_count = cache.locations_complete_count,
            orders_complete_count = cache.orders_complete_count,
            likes_collected_count = cache.likes_collected_count,
            rl_points_value = cache.rl_points_value,
            rl_points_max_value = cache.rl_points_max_value,
            rl_wins_value = cache.rl_wins_value,
        };

    /// <summary>
    /// Replaces a null public id or name with an empty string, so a null name comes back from the
    /// cache as "" and not as null.
    /// </summary>
    public static DataProfileCache ToDataProfileCache(in DataProfile profile) =>
        new()
        {
            player_id = profile.player_id,
            public_id = profile.public_id ?? "",
            name = profile.name ?? "",
            avatar_id = profile.avatar_id,
            avatar_frame_id = profile.avatar_frame_id,
            level = profile.level,
            curr_xp = profile.curr_xp,
            max_xp = profile.max_xp,
            locations_complete_count = profile.locations_complete_count,
            orders_complete_count = profile.orders_complete_count,
            likes_collected_count = profile.likes_collected_count,
            rl_points_value = profile.rl_points_value,
            rl_points_max_value = profile.rl_points_max_value,
            rl_wins_value = profile.rl_wins_value,
        };
}

/// <summary>The outcome of one standings fetch: fresh from the server, or the stored standings.</summary>
public sealed class GetParticipantsResult
{
    /// <summary>
    /// Private, so a result is made through MakeNew or MakeCache and the origin flag always follows
    /// from the method chosen.
    /// </summary>
    private GetParticipantsResult(
        List<RoyalLeaguePlayer> participants,
        Orvane.Schema.RoyalLeagueService.RoyalLeagueTourState tourState,
        long finishTimestamp,
        bool isCache
    )
    {
        Participants = participants;
        TourState = tourState;
        FinishTimestamp = finishTimestamp;
        IsCache = isCache;
    }

    /// <summary>
    /// The caller's list itself, not a copy, so later edits to it show here as well.
    /// </summary>
    public List<RoyalLeaguePlayer> Participants { get; }

    public Orvane.Schema.RoyalLeagueService.RoyalLeagueTourState TourState { get; }

    public long FinishTimestamp { get; }

    public bool IsCache { get; }

    public static GetParticipantsResult MakeNew(
        List<RoyalLeaguePlayer> participants,
        Orvane.Schema.RoyalLeagueService.RoyalLeagueTourState tourState,
        long finishTimestamp
    ) => new(participants, tourState, finishTimestamp, false);

    public static GetParticipantsResult MakeCache(
        List<RoyalLeaguePlayer> participants,
        Orvane.Schema.RoyalLeagueService.RoyalLeagueTourState tourState,
        long finishTimestamp
    ) => new(participants, tourState, finishTimestamp, true);
}
