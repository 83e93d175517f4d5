/*
 * Checks that a running game drives the static Sound state: which track is current in the town and
 * on the board, and which clips reach the device when pebbles merge. Each test builds its own
 * TestGame, acts through the settings view model or through drags, and then reads
 * Sound.CurrentBackgroundMusic or the voices a fake device recorded.
 */
using Orvane.Core;
using Orvane.Game.PlayerSettings;
using Orvane.Game.Sounds;

namespace Orvane.Game.Tests.Sounds;

public sealed class GameSoundTests
{
    [Fact]
    public void The_town_plays_the_harbour_theme_the_board_the_beach_theme_and_the_music_switch_is_kept()
    {
        using var game = TestGame.New();
        Assert.Equal("sounds/music/harbour", Sound.CurrentBackgroundMusic);

        game.Factory.Get<SettingsViewModel>().ToggleMusic();
        Assert.Null(Sound.CurrentBackgroundMusic);
        // Entering the board with the music off must start no track, yet the later toggle has to
        // pick the beach theme.
        game.Play();
        Assert.Null(Sound.CurrentBackgroundMusic);

        game.Restart();
        Assert.False(game.Factory.Get<SettingsViewModel>().IsMusicOn);
        game.Factory.Get<SettingsViewModel>().ToggleMusic();
        Assert.Equal("sounds/music/beach", Sound.CurrentBackgroundMusic);
    }

    [Fact]
    public void A_merge_sounds_through_the_sound_service_unless_effects_are_off()
    {
        using var game = TestGame.OnBoard();
        var device = new FakeSoundDevice();
        game.Host.World.Audio = device;

        game.Drag(from: (1, 3), to: (5, 3));
        // The press on the pebble knocks; two pebble shells make a level-two shell, and shells clink, one of their
        // three clinks drawn at random, in place of the merge ladder's step.
        Assert.Contains(device.Voices, v => v.Clip.Name == "sounds/board/press");
        Assert.Contains(device.Voices, v => v.Clip.Name.StartsWith("sounds/board/shell_clink_"));
        Assert.DoesNotContain(device.Voices, v => v.Clip.Name.StartsWith("sounds/board/merge_"));

        game.Factory.Get<SettingsViewModel>().ToggleSound();
        // Clears the first merge's voices, so the last check sees just what is played with effects
        // off.
        device.Voices.Clear();
        game.Drag(from: (5, 3), to: (2, 3));
        game.Tap((3, 1));
        Assert.DoesNotContain(device.Voices, v => v.Clip.Name.StartsWith("sounds/"));
    }
}
