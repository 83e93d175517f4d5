/*
 * Runs the home screen inside a whole test game and checks the ways out of it and back: to the
 * board, through the intro comic, and into the settings, the energy shop and the developer's quest
 * list. Each test makes its own game, drives it, then reads windows, node activity, labels or
 * saved state. Opening and closing windows take frames, so most taps and key presses are followed
 * by a bounded wait before the outcome is asserted.
 */
using Orvane.Core;
using Orvane.Game.Lobby;
using Orvane.Game.Sounds;
using Orvane.Schema;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Windows;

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
        // The entry's first callback answers false, and the flag flips only through the cancel
        // callback, so the check after Play proves that leaving the town cancelled this entry, not
        // that it was shown.
        game.Factory.Get<UIScheduler>()
            .Add(() => false, null, EnumUISchedulerPreset.SURVEY, UIContextFlags.Lobby, cancel: () => cancelled = true);

        game.Play();

        Assert.True(cancelled);
        Assert.Same(home, windows.Find<UIMainMenuWindow>());
        Assert.False(home.Visuals!.ActiveSelf);
        // Lobby reads null while the home window is merely hidden, although the window manager
        // still finds the same instance.
        Assert.Null(game.Lobby);

        game.Home();

        Assert.Same(home, windows.Find<UIMainMenuWindow>());
        Assert.True(home.Visuals!.ActiveSelf);
        Assert.Same(home.Screen, game.Lobby);
        // A single live screen shows that the return woke the kept one and built no second beside
        // it.
        Assert.Single(game.Live<UIMainMenuScreen>());
    }

    [Fact]
    public void A_new_player_meets_the_comic_once_in_this_game_and_the_funnel_hears_of_it_when_it_is_read()
    {
        using var game = TestGame.New(lessons: true);
        var funnel = game.Factory.Get<Orvane.Game.Analytics.ProgressFunnelController>();
        Assert.NotNull(game.Window<Orvane.Game.Comic.UIComixWindow>());
        // The lobby step must be absent while the comic is still open; otherwise the check after
        // ReadComic would not tie it to the reading.
        Assert.False(Sent(funnel, Orvane.Game.Shell.States.LobbyState.FunnelLobbyReached));

        game.ReadComic();
        Assert.True(Sent(funnel, Orvane.Game.Shell.States.LobbyState.FunnelIntroComixShown));
        Assert.True(Sent(funnel, Orvane.Game.Shell.States.LobbyState.FunnelLobbyReached));

        // The lesson holds the board's buttons, so the way back to the town is taken directly.
        var states = game.Factory.Get<Orvane.Game.Shell.States.GameplayStateMachine>();
        game.Host.Run(states.EnterAsync<Orvane.Game.Shell.States.M2State>(true), 600);
        game.Host.Run(states.EnterAsync<Orvane.Game.Shell.States.LobbyState>(true), 600);
        // Extra frames give a repeated comic time to open, so that the null check below means it
        // stayed away and was not just late.
        game.Host.Step(30);
        Assert.NotNull(game.Lobby);
        Assert.Null(game.Window<Orvane.Game.Comic.UIComixWindow>());
    }

    /// <summary>
    /// Asks the funnel through its save: it writes itself into an empty DataGame, and the step
    /// counts as sent when a row there carries it. The fresh object keeps rows of an earlier call
    /// from answering.
    /// </summary>
    private static bool Sent(Orvane.Game.Analytics.ProgressFunnelController funnel, uint step)
    {
        var saved = new DataGame();
        funnel.Save(saved);
        return saved.progress_funnel.Any(r => r.step == step);
    }

    [Fact]
    public void The_developer_music_label_names_the_track_playing_and_is_empty_while_music_is_off()
    {
        using var game = TestGame.New();
        // The label is fetched once and read again after each toggle, so the same object has to
        // follow the music setting.
        var label = game.Lobby!.Debug_BgMusicText;
        Assert.Equal("harbour", label.Value);

        var settings = game.Factory.Get<Orvane.Game.PlayerSettings.SettingsViewModel>();
        settings.ToggleMusic();
        Assert.Equal("", label.Value);

        settings.ToggleMusic();
        Assert.Equal("harbour", label.Value);
    }

    [Fact]
    public void A_developer_s_home_screen_shows_the_track_playing_and_opens_the_quest_list_a_player_s_shows_neither()
    {
        // The player's game sits in its own block so that it is disposed before the developer's
        // game is made.
        using (var player = TestGame.New())
        {
            var home = player.Lobby!;
            Assert.Same(home, home.Node.GetComponent<UIMainMenuScreenHolder>()!.Model);
            Assert.False(home.Node.Find("Ui/DevQuests")!.ActiveInHierarchy);
            Assert.False(home.Node.Find("Ui/Dev/Music")!.ActiveInHierarchy);
        }

        using var game = TestGame.NewDeveloper();
        var music = game.Lobby!.Node.Find("Ui/Dev/Music")!;
        Assert.True(music.ActiveInHierarchy);
        Assert.Equal(game.Lobby.Debug_BgMusicText.Value, music.GetComponent<Orvane.Engine.Text>()!.Value);
        Assert.NotEqual("", music.GetComponent<Orvane.Engine.Text>()!.Value);

        game.TapNode(game.Lobby.Node, "Ui/DevQuests");
        game.Host.RunUntil(() => game.Window<Orvane.Game.Tweaks.DebugQuestWindow>() is not null, 120);
        Assert.NotNull(game.Window<Orvane.Game.Tweaks.DebugQuestWindow>());
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_home_screen_s_gear_opens_the_settings_and_the_back_key_brings_the_player_home_again()
    {
        using var game = TestGame.New();
        game.TapNode(game.Lobby!.Node.Find("Ui/Settings")!);
        game.Host.RunUntil(() => game.Window<Orvane.Game.PlayerSettings.SettingsWindow>() is not null, 120);
        Assert.NotNull(game.Window<Orvane.Game.PlayerSettings.SettingsWindow>());

        game.Host.Step(60);
        game.Host.Press(Orvane.Engine.Key.Escape);
        game.Host.RunUntil(() => game.Window<Orvane.Game.PlayerSettings.SettingsWindow>() is null, 120);
        Assert.Null(game.Window<Orvane.Game.PlayerSettings.SettingsWindow>());
        // The one press that closes the settings must not also reach the home screen, where it
        // could raise the question about leaving.
        Assert.Null(game.Window<Orvane.Game.Shell.GameExitWindow>());
        Assert.Empty(game.Errors);
    }

    // A second press made while the settings still fade out is the same wish to close them: it must not go on to
    // ask whether to leave the game.
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void A_back_press_repeated_while_the_settings_fade_out_does_not_ask_to_leave_the_game(int frames)
    {
        using var game = TestGame.New();
        game.TapNode(game.Lobby!.Node.Find("Ui/Settings")!);
        game.Host.RunUntil(() => game.Window<Orvane.Game.PlayerSettings.SettingsWindow>() is not null, 120);
        game.Host.Step(60);
        var settings = game.Window<Orvane.Game.PlayerSettings.SettingsWindow>()!;

        game.Host.Press(Orvane.Engine.Key.Escape);
        game.Host.Step(frames);
        // Visuals still being there proves the fade is running after the given number of frames.
        // Without this check the second press could fall after the close and the test would cover
        // another case.
        Assert.NotNull(settings.Visuals);
        game.Host.Press(Orvane.Engine.Key.Escape);
        // The wait lets the fade end and gives a wrongly raised exit window time to appear before
        // both are checked for absence.
        game.Host.Step(60);

        Assert.Null(game.Window<Orvane.Game.PlayerSettings.SettingsWindow>());
        Assert.Null(game.Window<Orvane.Game.Shell.GameExitWindow>());
        Assert.Empty(game.Errors);
    }

    // A player who closes the settings and taps Play while the sheet still fades, with the tint lifting over the
    // town, goes to the board: neither the fading sheet nor the lifting tint takes the tap.
    [Fact]
    public void Play_tapped_as_the_settings_fade_out_opens_the_board()
    {
        using var game = TestGame.New();
        game.TapNode(game.Lobby!.Node.Find("Ui/Settings")!);
        game.Host.RunUntil(() => game.Window<Orvane.Game.PlayerSettings.SettingsWindow>() is not null, 120);
        game.Host.Step(60);
        var settings = game.Window<Orvane.Game.PlayerSettings.SettingsWindow>()!;
        var close = settings.Visuals!.GetComponentInChildren<Orvane.Game.Windows.UICloseButton>()!.Node;

        // The tap goes to a screen position worked out from the button's rectangle, so anything
        // lying over that point could take it. The Play tap below relies on the same thing to show
        // that the fading sheet lets it through.
        game.Host.Tap(game.ScreenOfRect(close));
        game.Host.Step(2);
        Assert.NotNull(settings.Visuals);
        game.Host.Tap(game.ScreenOfRect(game.Lobby!.Node.Find("Ui/Play")!));
        game.Host.RunUntil(() => game.Board is not null, 600);

        Assert.NotNull(game.Board);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_plus_on_the_home_screen_s_energy_opens_the_energy_shop_and_a_purchase_there_shows_on_the_counters()
    {
        using var game = TestGame.New();
        game.TapNode(game.Lobby!.Node.Find("Ui/Counters/Energy/Plus")!);
        game.Host.RunUntil(() => game.Window<Orvane.Game.Board.EnergyShop.UIM2EnergyShopWindow>() is not null, 120);
        Assert.NotNull(game.Window<Orvane.Game.Board.EnergyShop.UIM2EnergyShopWindow>());
        var shop = game.Popup<Orvane.Game.Board.EnergyShop.UIM2EnergyShopScreenHolder>()!;
        game.Host.Step(30);
        var before = game.Amount("@item/stocks/energy");

        game.TapNode(shop.Node, "Buy");
        game.Host.RunUntil(() => game.Window<Orvane.Game.Board.EnergyShop.UIM2EnergyShopWindow>() is null, 120);
        // The shop is already closed here; the further frames let the counter catch up with the
        // bought amount before the two are compared.
        game.Host.Step(180);

        var energy = game.Lobby!.Node.Find("Ui/Counters/Energy")!
            .GetComponent<Orvane.Game.UIComponents.Counters.EnergyItemAmountWidget>()!;
        Assert.True(game.Amount("@item/stocks/energy") > before);
        Assert.Equal(game.Amount("@item/stocks/energy"), energy.Model!.Amount.Value);
        Assert.Empty(game.Errors);
    }
}
