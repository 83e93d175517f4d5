/*
 * Exercises the static Sound service against a fake device, with no game around it. The
 * constructor resets the service and hands it this test's device, and Dispose puts the shared
 * state back. Time moves only when a test calls Sound.Tick, which takes the clock's new reading
 * and not a step. Tests register clips by name on the device, hold a load where the order matters,
 * and then read the device's voices or Sound.ActiveSounds.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Sounds;

namespace Orvane.Game.Tests.Sounds;

public sealed class SoundTests : IDisposable
{
    private readonly FakeSoundDevice _device = new();

    public SoundTests()
    {
        // xUnit makes a new instance for each test while Sound's state is static, so what an
        // earlier test left is dropped before this test's device is plugged in.
        Sound.ResetState();
        Sound.ApplySettings(true, true);
        Sound.Init(null, _device);
    }

    public void Dispose()
    {
        Sound.ResetState();
        Sound.ApplySettings(true, true);
        // Volumes set by a test are passed on to a device given later, so they go back to full
        // here and do not reach the next test's device.
        Sound.ApplyVolumes(1f, 1f);
    }

    [Fact]
    public void A_clip_asked_for_again_within_60_ms_sounds_once_and_later_alongside()
    {
        var tap = _device.Clip("tap", 1f);
        Sound.Tick(1f);
        Sound.PlayOnceAt(tap, default, "", PlayTag.None);
        // 30 ms after the first play, both requests are dropped. At 1.1 the gap is 100 ms, so a
        // second voice starts while the first, one second long, still sounds.
        Sound.Tick(1.03f);
        Sound.PlayOnceAt(tap, default, "", PlayTag.None);
        Sound.PlayOnceAt(tap, default, "", PlayTag.None);
        Assert.Single(_device.Voices);
        Sound.Tick(1.1f);
        Sound.PlayOnceAt(tap, default, "", PlayTag.None);
        Assert.Equal(2, _device.PlayingVoices.Count());
    }

    [Fact]
    public void An_effect_is_released_when_its_clip_has_played()
    {
        Sound.Tick(0f);
        Sound.PlayOnceAt(_device.Clip("coin", 0.5f), default, "coin", PlayTag.None);
        // The clip lasts 0.5 s: at 0.4 it is still active, at 0.6 it has run out and is released
        // by the tick alone.
        Sound.Tick(0.4f);
        Assert.Single(Sound.ActiveSounds);
        Sound.Tick(0.6f);
        Assert.Empty(Sound.ActiveSounds);
        Assert.Empty(_device.PlayingVoices);
    }

    [Fact]
    public async Task A_stop_of_a_silent_asset_cancels_its_next_play_once()
    {
        _device.Clip("merge");
        // Nothing called merge is playing, so the stop is remembered and used up by the next play;
        // the play after that sounds.
        Sound.Stop("merge");
        await Sound.PlayOnceAt("merge", default);
        Assert.Empty(_device.Voices);
        await Sound.PlayOnceAt("merge", default);
        Assert.Single(_device.Voices);
    }

    [Fact]
    public async Task A_stop_during_the_load_cancels_the_play()
    {
        _device.Clip("merge");
        // Holding the load keeps the play pending, so the stop arrives in the middle of it; the
        // play must notice that once the load is released.
        _device.Hold("merge");
        var play = Sound.PlayOnceAt("merge", default);
        Sound.Stop("merge");
        _device.Release("merge");
        await play;
        Assert.Empty(_device.Voices);
        Assert.Empty(Sound.ActiveSounds);
    }

    [Fact]
    public void A_newer_switch_wins_over_a_track_still_loading()
    {
        _device.Clip("a");
        _device.Clip("b");
        _device.Hold("a");
        Sound.QuickSwitchBackgroundMusic("a", true);
        Sound.QuickSwitchBackgroundMusic("b", true);
        // The load of a ends after b has been chosen, so its result must be thrown away without
        // ever becoming a voice.
        _device.Release("a");
        Assert.Equal("b", Sound.CurrentBackgroundMusic);
        Assert.Equal(["b"], _device.Voices.Select(v => v.Clip.Name));
    }

    [Fact]
    public void The_first_track_starts_at_once_and_the_next_after_the_old_one_fades()
    {
        _device.Clip("a");
        _device.Clip("b");
        Sound.QuickSwitchBackgroundMusic("a", true);
        // Asking again for the track already playing adds no voice.
        Sound.QuickSwitchBackgroundMusic("a", true);
        Assert.Single(_device.Voices);
        Assert.Equal(0f, _device.Voices[0].Delay);
        Assert.True(_device.Voices[0].Loop);

        Sound.QuickSwitchBackgroundMusic("b", true);
        Assert.Equal(0.2f, _device.Voices[1].Delay);
        Assert.Equal(0.1f, _device.Voices[1].Volume);
        // The new voice already exists, quiet and delayed by 0.2 s. Ticking to 0.3 passes that
        // delay, by when the old voice has stopped and the new one has risen from 0.1 to 1.
        Sound.Tick(0.1f);
        Sound.Tick(0.3f);
        Assert.False(_device.Voices[0].Playing);
        Assert.Equal(1f, _device.Voices[1].Volume);
        Assert.Equal("b", Sound.CurrentBackgroundMusic);
    }

    [Fact]
    public void Ducking_ramps_the_music_to_the_target_within_the_fade_time()
    {
        _device.Clip("theme");
        Sound.QuickSwitchBackgroundMusic("theme", true);
        Sound.Tick(1f);
        Sound.SetBackgroundMusicVolume(0.1f, 0.2f);
        // The clock stands at 1, so a 0.2 s fade is due by 1.2 and the ticks run just past it. The
        // second fade, 0.7 s from about 1.25, is likewise due by 1.95.
        for (var t = 1.05f; t <= 1.25f; t += 0.05f)
            Sound.Tick(t);
        Assert.Equal(0.1f, _device.Voices[0].Volume, 3);
        Sound.SetBackgroundMusicVolume(1f, 0.7f);
        for (var t = 1.3f; t <= 2.0f; t += 0.05f)
            Sound.Tick(t);
        Assert.Equal(1f, _device.Voices[0].Volume, 3);
    }

    [Fact]
    public async Task Tracks_ignore_the_listener_volume_while_effects_follow_it()
    {
        _device.Clip("theme");
        _device.Clip("fanfare");
        Sound.QuickSwitchBackgroundMusic("theme", true);
        // Played as SFX, the fanfare still ignores the listener: the call used decides that, while
        // the kind decides the channel, as the next test shows with surf.
        await Sound.Play("fanfare", false, 1f, 0f, 0f, Kind.SFX);
        Sound.PlayOnceAt(_device.Clip("tap"), default, "", PlayTag.None);
        Assert.Equal(
            [("theme", true), ("fanfare", true), ("tap", false)],
            _device.Voices.Select(v => (v.Clip.Name, v.IgnoresListener))
        );
    }

    [Fact]
    public async Task Tracks_play_on_the_music_channel_and_an_output_given_later_takes_the_volumes_set()
    {
        _device.Clip("theme");
        _device.Clip("surf");
        Sound.QuickSwitchBackgroundMusic("theme", true);
        await Sound.Play("surf", true, 1f, 0f, 0f, Kind.SFX);
        Sound.PlayOnceAt(_device.Clip("tap"), default, "", PlayTag.None);
        Assert.Equal(
            [AudioChannel.Music, AudioChannel.Effects, AudioChannel.Effects],
            _device.Voices.Select(v => v.Channel)
        );

        // Volumes are limited to 1, so the 2 asked for effects arrives as 1.
        Sound.ApplyVolumes(0.3f, 2f);
        Assert.Equal(
            (0.3f, 1f),
            (_device.ChannelVolumes[AudioChannel.Music], _device.ChannelVolumes[AudioChannel.Effects])
        );
        var rebuilt = new FakeSoundDevice();
        Sound.Init(null, rebuilt);
        Assert.Equal(0.3f, rebuilt.ChannelVolumes[AudioChannel.Music]);
    }

    [Fact]
    public void Switching_music_off_stops_it_and_switching_on_restarts_nothing()
    {
        _device.Clip("theme");
        // The tap is there to show that switching music off stops the track alone and leaves
        // effects sounding.
        Sound.PlayOnceAt(_device.Clip("tap"), default, "", PlayTag.None);
        Sound.QuickSwitchBackgroundMusic("theme", true);
        Sound.ApplySettings(enableMusic: false, enableSfx: true);
        Assert.Null(Sound.CurrentBackgroundMusic);
        Assert.Equal(["tap"], _device.PlayingVoices.Select(v => v.Clip.Name));
        Sound.ApplySettings(true, true);
        Assert.Single(_device.PlayingVoices);
    }

    [Fact]
    public async Task Effects_off_plays_no_effect_and_a_missing_asset_plays_nothing()
    {
        Sound.ApplySettings(true, enableSfx: false);
        Sound.PlayOnceAt(_device.Clip("tap"), default, "", PlayTag.None);
        Sound.ApplySettings(true, true);
        await Sound.PlayOnceAt("no_such_sound", default);
        await Sound.PlayOnceAt("", default);
        Assert.Empty(_device.Voices);
    }

    [Fact]
    public async Task Effects_play_at_the_carriers_volume_and_assets_without_their_part_are_skipped_or_refused()
    {
        // The carrier's volume becomes both the voice's volume and the active sound's MaxVolume.
        _device.Carrier.Volume = 0.6f;
        Sound.PlayOnceAt(_device.Clip("tap"), default, "", PlayTag.None);
        Assert.Equal(0.6f, _device.Voices.Single().Volume);
        Assert.Equal(0.6f, Sound.ActiveSounds.Single().MaxVolume);

        _device.Clip("hollow");
        // A hollow asset loads but has no audio source: PlayOnceAt passes over it, leaving the tap
        // as the single voice, while Play throws and names the asset.
        _device.Hollow.Add("hollow");
        await Sound.PlayOnceAt("hollow", default);
        Assert.Single(_device.Voices);
        var refused = await Assert.ThrowsAsync<Exception>(() => Sound.Play("hollow", true, 1f, 0f, 0f, Kind.SFX));
        Assert.Equal("Sound: missing audio source on prefab: 'hollow'", refused.Message);
    }
}
