/*
 * Checks how the profile's avatar list follows the window that owns the choice. A tap on an entry
 * passes its id to the mediator, and the list then reads back which avatar is selected and which
 * are unlocked, so the marks show the mediator's answer and not the tap itself.
 */
using Orvane.Game.Accounts;
using Orvane.Game.Profile;
using Orvane.Schema;

namespace Orvane.Game.Tests.Profile;

public class AvatarListTests
{
    private static readonly ProtoAvatarItem[] Avatars = [new() { id = 1 }, new() { id = 2 }, new() { id = 3 }];

    [Fact]
    public void Choosing_an_entry_moves_the_mark_and_a_locked_entry_is_never_marked()
    {
        var window = new Chooser(selected: 1, locked: 3);
        var list = new UIProfileLayoutAvatarsContent(new ConfUIProfileAvatarsLayout(), Avatars, window);
        Assert.Equal([true, false, false], list.Avatars.Select(a => a.Selected.Value));
        Assert.True(list.Avatars[0].TryScroll.Value);

        list.Avatars[1].OnSelect();
        Assert.Equal([false, true, false], list.Avatars.Select(a => a.Selected.Value));

        // Forces the locked avatar to be the selected one. The entry still stays unmarked, so a
        // mark needs both selected and unlocked.
        window.Selected = 3;
        list.Avatars[2].OnSelect();
        Assert.Equal([false, false, false], list.Avatars.Select(a => a.Selected.Value));
        Assert.Equal([true, true, false], list.Avatars.Select(a => a.Unlocked.Value));
    }

    [Fact]
    public void A_list_without_a_window_shows_nothing_chosen_or_unlocked_and_ignores_taps()
    {
        var list = new UIProfileLayoutAvatarsContent(new ConfUIProfileAvatarsLayout(), Avatars, null);
        list.Avatars[0].OnSelect();
        Assert.All(list.Avatars, a => Assert.False(a.Selected.Value || a.Unlocked.Value));
        Assert.Same(list.Avatars[0], list.Avatars[0].Avatar.Value);
    }

    /// <summary>
    /// Stands in for the window with one selected id and one locked id; Selected is public so that
    /// a test can set a state SelectAvatar would refuse.
    /// </summary>
    private sealed class Chooser(uint selected, uint locked) : IPlayerAvatarPreviewMediator
    {
        public uint Selected = selected;

        // The window refuses a locked avatar: the choice stays, and only the lock text would show.
        public void SelectAvatar(uint protoId)
        {
            if (protoId != locked)
                Selected = protoId;
        }

        public bool IsAvatarSelected(uint protoId) => protoId == Selected;

        public bool IsAvatarUnlocked(uint protoId) => protoId != locked;
    }
}
