using Orvane.Core;
using Orvane.Game.Lobby;
using Orvane.Game.Sounds;
using Orvane.Schema;
using Orvane.UIKit;
using Orvane.UIKit.Popups;

namespace Orvane.Game.Tests.Lobby;

public sealed class LobbyStateTests
{
    [Fact]
    public void The_board_hides_the_home_screen_drops_the_town_s_queued_windows_and_coming_back_shows_the_same_one()
    {
        using var game = TestGame.New();
        var windows = game.Factory.Get<IUIWindowManager>();
        var home = windows.Find<UIMainMenuWindow>()!;
        var cancelled = false;
        game.Factory.Get<UIScheduler>()
            .Add(() => false, null, EnumUISchedulerPreset.SURVEY, UIContextFlags.Lobby, cancel: () => cancelled = true);

        game.Play();

        Assert.True(cancelled);
        Assert.Same(home, windows.Find<UIMainMenuWindow>());
        Assert.False(home.Visuals!.ActiveSelf);
        Assert.Null(game.Lobby);

        game.Home();

        Assert.Same(home, windows.Find<UIMainMenuWindow>());
        Assert.True(home.Visuals!.ActiveSelf);
        Assert.Same(home.Screen, game.Lobby);
        Assert.Single(game.Live<UIMainMenuScreen>());
    }

    [Fact]
    public void The_developer_music_label_names_the_track_playing_and_is_empty_while_music_is_off()
    {
        using var game = TestGame.New();
        var label = game.Lobby!.Debug_BgMusicText;
        Assert.Equal("sounds/music/harbour", label.Value);

        var settings = game.Factory.Get<Orvane.Game.PlayerSettings.SettingsViewModel>();
        settings.ToggleMusic();
        Assert.Equal("", label.Value);

        settings.ToggleMusic();
        Assert.Equal("sounds/music/harbour", label.Value);
    }
}
