/*
 * Checks that profile edits stay on a working copy until they are committed, first on
 * UIPlayerProfileState alone and then through the change window of a running test game. The window
 * tests share one path: open the window, step the host so that it is built, fetch the live
 * UIProfileChange, then act on its ProfileState. Committing writes the copy into the profile,
 * while rejecting the question asked on close throws the copy away. The last test carries a commit
 * through a restart to the lobby portrait.
 */
using Orvane.Core;
using Orvane.Game.Accounts;
using Orvane.Game.Profile;
using Orvane.Game.Windows;

namespace Orvane.Game.Tests.Profile;

public sealed class ProfileChangeTests
{
    [Fact]
    public void A_working_copy_changes_the_profile_only_when_committed()
    {
        var profile = new PlayerProfile();
        profile.Load(
            new Orvane.Schema.DataProfile
            {
                name = "Marlo",
                avatar_id = 5,
                level = 4,
            }
        );
        var state = new UIPlayerProfileState(profile);

        // Avatar 5 is already the loaded one, so Changed stays false: it reflects a difference
        // from the profile, not the mere call of a setter.
        state.SetAvatar(5);
        Assert.False(state.Changed.Value);
        state.SetAvatar(9);
        state.SetName("Nell");
        Assert.True(state.Changed.Value);
        Assert.Equal("Marlo", profile.Name.Value);

        state.Commit();
        // Level was never edited, so the loaded 4 must come through the commit untouched.
        Assert.Equal(("Nell", 9u, 4L), (profile.Name.Value, profile.AvatarProtoId.Value, profile.Level.Value));
        Assert.False(state.Changed.Value);
    }

    [Fact]
    public void Closing_with_a_change_not_saved_asks_and_dropping_it_leaves_the_profile()
    {
        using var game = TestGame.New();
        var profile = game.Factory.Get<IProfileManager>().MyProfile;
        game.Host.Run(UIWindowExtensions.ShowPlayerProfileChangeWindowAsync(game.Factory), 300);
        game.Host.Step(10);
        var change = game.Live<UIProfileChange>().Single();
        var before = profile.AvatarProtoId.Value;
        // Any id other than the current one makes the copy differ, which is what brings up the
        // question on close. The profile's own value is kept in before for the last assertion.
        change.ProfileState!.SetAvatar(before + 1);

        change.OnCloseInvoke();
        game.Host.Step(30);
        var ask = game.Live<UIProfileChangeAprove>().Single();
        ask.OnReject();
        game.Host.Step(60);

        Assert.DoesNotContain(game.Live<UIProfileChange>(), c => !c.IsDestroyed);
        Assert.Equal(before, profile.AvatarProtoId.Value);
    }

    [Fact]
    public void Tabs_past_the_configured_ones_stay_on_the_last_and_a_locked_portrait_is_not_taken()
    {
        using var game = TestGame.New();
        game.Host.Run(UIWindowExtensions.ShowPlayerProfileChangeWindowAsync(game.Factory), 300);
        game.Host.Step(10);
        var change = game.Live<UIProfileChange>().Single();

        // The portraits tab lists every portrait on offer, the chosen one marked.
        var avatars = change.Node.Find("Sheet/Tab/Avatars/Grid")!.Children.Where(c => c.ActiveSelf).ToList();
        Assert.NotEmpty(avatars);
        // Index 3 lies past the configured tabs and is held to the last one, which here is index
        // 0.
        change.OnTabSelected(3);
        Assert.Equal(0, change.TabIndex.Value);
        var avatar = change.ProfileState!.AvatarProtoId.Value;
        // An id that is not unlocked is refused without an error, and the working copy keeps the
        // avatar it had.
        change.SelectAvatar(123456);
        Assert.Equal(avatar, change.ProfileState.AvatarProtoId.Value);
        Assert.False(change.IsAvatarUnlocked(123456));
    }

    [Fact]
    public void A_portrait_picked_from_several_is_saved_and_shown_on_the_lobby_after_a_restart()
    {
        using var game = TestGame.New();
        var avatars = game.Factory.Get<PlayerAvatarProvider>();
        var offered = avatars.GetAllAvailableProtoAvatars();
        Assert.True(offered.Count >= 4);
        // Distinct icons matter for the end of this test: if two portraits shared one, the lobby's
        // sprite name could not tell which was saved.
        Assert.Equal(offered.Count, offered.Select(a => a.icon).Distinct().Count());
        game.Host.Run(UIWindowExtensions.ShowPlayerProfileChangeWindowAsync(game.Factory), 300);
        game.Host.Step(10);
        var change = game.Live<UIProfileChange>().Single();
        Assert.Equal(offered.Count, change.Node.Find("Sheet/Tab/Avatars/Grid")!.Children.Count(c => c.ActiveSelf));

        // A new player already wears the fallback, so only another portrait can show that the
        // choice itself was saved and loaded.
        var picked = offered.Last(a => a.id != avatars.GetFallbackAvatarProtoId());
        Assert.True(change.IsAvatarUnlocked(picked.id));
        change.SelectAvatar(picked.id);
        Assert.True(change.IsAvatarSelected(picked.id));
        change.CommitChange();
        game.Host.Step(10);

        game.Restart(toBoard: false);
        Assert.Equal(picked.id, game.Factory.Get<IProfileManager>().MyProfile.AvatarProtoId.Value);
        var portrait = game.Lobby!.Node.Find("Ui/Avatar/Picture/Image")!.GetComponent<Orvane.Engine.Image>()!;
        // The sprite is named by the last part of the icon path, so "common/avatars/vessa" would
        // give "vessa". Without a slash LastIndexOf gives -1 and the slice starts at 0, taking the
        // whole text.
        Assert.Equal(picked.icon[(picked.icon.LastIndexOf('/') + 1)..], portrait.Sprite?.Name);
    }
}
