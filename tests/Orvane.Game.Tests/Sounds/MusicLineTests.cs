using Orvane.Core;
using Orvane.Game.PlayerSettings;
using Orvane.Game.Sounds;

namespace Orvane.Game.Tests.Sounds;

/// <summary>The music line the board and the town show, kept as a player's music moves from track to track.</summary>
public sealed class MusicLineTests
{
    [Fact]
    public void A_track_switch_names_the_new_track_on_the_board_and_makes_nothing_on_the_loop()
    {
        using var game = TestGame.NewDeveloper();
        game.Play();
        game.CloseWindows();
        game.Factory.Get<SettingsViewModel>().MusicOn.Value = true;
        var music = game.Factory.Get<BackgroundMusicManager>();
        Assert.NotEqual("", music.GetCurrentTheme());
        // The first switch may meet the track for the first time; each one after it, as an idle player's music goes
        // round its tracks, makes nothing.
        EventBus.Fire(new PlayNextMusicEvent());
        var before = GC.GetAllocatedBytesForCurrentThread();
        EventBus.Fire(new PlayNextMusicEvent());
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var track = music.GetCurrentTheme();
        Assert.Equal(track[(track.LastIndexOf('/') + 1)..], game.Board!.Debug_BgMusicText.Value);
        Assert.Equal(0, bytes);
    }
}
