/*
 * Checks the player's profile in a running test game: its defaults, its nickname across a restart,
 * and its league and like counters. Each test starts a new game and takes the managers from its
 * factory, so no state passes between tests. The nickname test also saves into a separate DataGame
 * to read what the save holds without restarting.
 */
using Orvane.Core;
using Orvane.Game.Accounts;
using Orvane.Game.Counters;
using Orvane.Game.Profile;
using Orvane.Schema;

namespace Orvane.Game.Tests.Profile;

public class ProfileTests
{
    [Fact]
    public void A_new_player_shows_the_default_nickname_and_the_fallback_avatar()
    {
        using var game = TestGame.New();
        var profile = game.Factory.Get<IProfileManager>().MyProfile;
        var avatars = game.Factory.Get<PlayerAvatarProvider>();

        Assert.Equal("Islander", profile.Name.Value);
        Assert.NotEqual(0u, profile.AvatarProtoId.Value);
        Assert.Equal(avatars.GetFallbackAvatarProtoId(), profile.AvatarProtoId.Value);
        Assert.True(avatars.TryGetAvatarElementPath<ProtoAvatarItem>(0, out var path));
        Assert.Equal("common/avatars/vessa", path);
        // Id 0 resolves to a default path for avatars but to nothing for frames, so callers asking
        // for a frame must handle false.
        Assert.False(avatars.TryGetAvatarElementPath<ProtoAvatarFrameItem>(0, out _));
        // The fallback avatar is also the first on offer.
        Assert.Equal(profile.AvatarProtoId.Value, avatars.GetAllAvailableProtoAvatars()[0].id);
    }

    [Fact]
    public void A_chosen_nickname_survives_a_restart_and_the_save_carries_the_live_level()
    {
        using var game = TestGame.New();
        var names = new PlayerNicknameService(
            game.Factory.Get<IProfileManager>(),
            game.Factory.Get<Limits>(),
            game.Factory.Get<ITimeProvider>()
        );
        Assert.True(names.IsNicknameBlank());
        names.SaveNickname("Captain Mira");
        Assert.False(names.IsNicknameBlank());
        // The first saved name leaves IsFirstChangeName true, though the nickname no longer counts
        // as blank.
        Assert.True(names.IsFirstChangeName());

        var data = new DataGame();
        game.Factory.Get<IProfileManager>().Save(data);
        // The level in the save is compared with XpLevel, the live source, and not with the
        // profile's own field.
        Assert.Equal(game.Factory.Get<Orvane.Game.Levels.XpLevel>().CurrentLevel, data.player_profile.level);

        game.Restart(toBoard: false);
        Assert.Equal("Captain Mira", game.Factory.Get<IProfileManager>().MyProfile.Name.Value);
        // A new service is built because the restart replaces what the factory hands out; the old
        // one would still hold the earlier manager.
        Assert.False(
            new PlayerNicknameService(
                game.Factory.Get<IProfileManager>(),
                game.Factory.Get<Limits>(),
                game.Factory.Get<ITimeProvider>()
            ).IsNicknameBlank()
        );
    }

    [Fact]
    public void League_and_like_counters_add_up_and_the_best_score_only_rises()
    {
        using var game = TestGame.New();
        var manager = game.Factory.Get<ProfileManager>();
        // The first argument feeds the best score and the second is added to the points: 20 + 5
        // gives 25, while the later 80 leaves the best at 120.
        manager.UpdateRoyalLeaguePoints(120, 20);
        manager.UpdateRoyalLeaguePoints(80, 5);
        manager.IncRoyalLeagueWinsCounter();
        manager.AddLikeCollectionCount(3);

        var me = manager.MyProfile;
        Assert.Equal(
            (25L, 120L, 1L, 3L),
            (me.RLPointsValue.Value, me.RLPointsMaxValue.Value, me.RLWinsValue.Value, me.LikesCollectedCount.Value)
        );
    }
}
