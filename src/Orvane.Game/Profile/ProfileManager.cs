/*
 * Owns the own player's profile between loading and saving the game state. Load fills in a default
 * name and avatar, then puts the server's ids over the stored ones; Save adds progress figures
 * read through delegates at that moment. Events from the server tie refresh the ids in between,
 * until Dispose unsubscribes.
 */
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Profile;

/// <summary>The own profile's owner; the progress figures are read live at every save.</summary>
public interface IProfileManager : IPersistent<DataGame>, IDisposable
{
    PlayerProfile MyProfile { get; }
}

/// <summary>The figures a saved profile carries, read when it is saved.</summary>
public readonly record struct ProfileFigures(
    Func<long> Level,
    Func<long> CurrXP,
    Func<long> MaxXP,
    Func<long> LocationsComplete,
    Func<long> OrdersComplete
);

/// <summary>The own profile: loaded with the player state, saved with its live figures, ids from the server identity.</summary>
public sealed class ProfileManager : IProfileManager
{
    private readonly IServerTie _serverTie;
    private readonly ConfFakeNicknames _fakeNicknames;
    private readonly PlayerAvatarProvider _playerAvatarProvider;
    private readonly ProfileFigures _figures;
    private bool _isDisposed;

    public ProfileManager(
        IServerTie serverTie,
        PlayerAvatarProvider playerAvatarProvider,
        ConfFakeNicknames fakeNicknames,
        ProfileFigures figures
    )
    {
        _serverTie = serverTie;
        _playerAvatarProvider = playerAvatarProvider;
        _fakeNicknames = fakeNicknames;
        _figures = figures;
        _serverTie.OnAttachedToServer += OnAttached;
        _serverTie.OnPublicIdChanged += OnPublicIdChanged;
    }

    /// <summary>
    /// One instance for the manager's whole life: Load refills it in place, so views bound to it
    /// stay bound.
    /// </summary>
    public PlayerProfile MyProfile { get; } = new();

    public void Load(DataGame dataGame)
    {
        var data = dataGame.player_profile;
        if (string.IsNullOrEmpty(data.name))
            data.name = _fakeNicknames.default_nickname;
        // Id 0 means no avatar was chosen. The fallback id is itself 0 until
        // PlayerAvatarProvider.Init has run, so the catalogue must be ready before this.
        if (data.avatar_id == 0)
            data.avatar_id = _playerAvatarProvider.GetFallbackAvatarProtoId();
        MyProfile.Load(data);
        // Has to follow MyProfile.Load, which overwrites the ids with the stored ones.
        RefreshIds();
    }

    public void Save(DataGame dataGame)
    {
        MyProfile.Save(out var data);
        // The profile's own Save leaves these five unset, so without these lines they would be
        // missing from the saved state.
        data.level = _figures.Level();
        data.curr_xp = _figures.CurrXP();
        data.max_xp = _figures.MaxXP();
        data.locations_complete_count = _figures.LocationsComplete();
        data.orders_complete_count = _figures.OrdersComplete();
        dataGame.player_profile = data;
    }

    /// <summary>A stand-in profile for players without a usable one.</summary>
    public PlayerProfile GetDefaultProfile()
    {
        var profile = new PlayerProfile();
        profile.Load(
            new DataProfile
            {
                name = _fakeNicknames.default_nickname,
                avatar_id = _playerAvatarProvider.GetFallbackAvatarProtoId(),
            }
        );
        return profile;
    }

    /// <summary>
    /// The current value moves by the delta, while the best is compared with pointsValue and never
    /// drops: with a best of 120, a pointsValue of 90 leaves 120 and 130 makes it 130.
    /// </summary>
    public void UpdateRoyalLeaguePoints(long pointsValue, long delta)
    {
        MyProfile.RLPointsValue.Value += delta;
        MyProfile.RLPointsMaxValue.Value = Math.Max(MyProfile.RLPointsMaxValue.Value, pointsValue);
    }

    public void IncRoyalLeagueWinsCounter() => MyProfile.RLWinsValue.Value += 1;

    public void AddLikeCollectionCount(long newLikes) => MyProfile.LikesCollectedCount.Value += newLikes;

    /// <summary>
    /// The flag makes a second call do nothing. Unsubscribing stops the server tie from holding on
    /// to this manager and calling it.
    /// </summary>
    public void Dispose()
    {
        if (_isDisposed)
            return;
        _isDisposed = true;
        _serverTie.OnAttachedToServer -= OnAttached;
        _serverTie.OnPublicIdChanged -= OnPublicIdChanged;
    }

    private void OnAttached(ulong playerId, string extId, ulong regTime, string publicId) => RefreshIds();

    private void OnPublicIdChanged(string publicId) => RefreshIds();

    /// <summary>
    /// Both events end here and their arguments are ignored; the ids are read afresh from the tie,
    /// with a missing public id kept as an empty string.
    /// </summary>
    private void RefreshIds() => MyProfile.SetIds(_serverTie.PlayerId, _serverTie.PublicId ?? "");
}
