/*
 * Tests how background music picks, resumes and advances tracks by theme, using a real manager
 * over a fake provider that records each switch. The manager asks the provider for tracks, the
 * test ends them by hand, and Frame moves time so the manager can notice. The sound clock and the
 * event bus are process-wide, so they are reset around each test. LobbyIdle has two tracks and
 * M2Idle one, which is enough to show resuming, moving on and wrapping round.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Sounds;
using Orvane.Schema;

namespace Orvane.Game.Tests.Sounds;

public sealed class BackgroundMusicTests : IDisposable
{
    private readonly FakeSoundDevice _device = new();
    private readonly Music _music;
    private readonly BackgroundMusicManager _manager;
    private int _nextTrackEvents;

    public BackgroundMusicTests()
    {
        Sound.ResetState();
        // Cleared before the manager is built; doing it afterwards would drop the manager's own
        // subscription to the music switch.
        EventBus.ClearSubscriptions();
        _music = new Music(_device);
        _manager = new BackgroundMusicManager(
            new ConfSoundBackgroundThemes
            {
                themes =
                [
                    Playlist(EnumSoundBackgroundTheme.LobbyIdle, "harbour", "market"),
                    Playlist(EnumSoundBackgroundTheme.M2Idle, "board"),
                ],
            },
            _music
        );
        EventBus.Subscribe<PlayNextMusicEvent>(_ => _nextTrackEvents++);
    }

    public void Dispose()
    {
        // One test has already disposed the manager by this point, so a second Dispose has to be
        // harmless.
        _manager.Dispose();
        EventBus.ClearSubscriptions();
        Sound.ResetState();
    }

    [Fact]
    public void A_theme_resumes_its_track_and_moves_on_in_order_when_a_track_ends()
    {
        _manager.PlayRelevantMusic(EnumSoundBackgroundTheme.LobbyIdle);
        _manager.PlayRelevantMusic(EnumSoundBackgroundTheme.M2Idle);
        _manager.PlayRelevantMusic(EnumSoundBackgroundTheme.LobbyIdle);
        // Coming back to the lobby resumes "harbour", the track it was on, and does not move on to
        // "market".
        Assert.Equal(["harbour", "board", "harbour"], _music.Switched);

        Frame(1f);
        // The started track is still playing, so a frame alone brings no fourth switch.
        Assert.Equal(3, _music.Switched.Count);
        _music.End("harbour");
        Frame(2f);
        Frame(2.1f);
        _music.End("market");
        Frame(2.2f);
        // The second track ended within half a second of the switch, so it waits before wrapping round.
        Assert.Equal(["harbour", "board", "harbour", "market"], _music.Switched);
        // By 2.6 the half second is over, and after the last track the list begins again with
        // "harbour".
        Frame(2.6f);
        Assert.Equal(["harbour", "board", "harbour", "market", "harbour"], _music.Switched);
        // One event for each track that ran out, "harbour" and then "market"; the three theme
        // changes at the top add none.
        Assert.Equal(2, _nextTrackEvents);
    }

    [Fact]
    public void Changing_theme_takes_its_next_track_and_the_music_switch_stops_and_replays_the_last_theme()
    {
        _manager.PlayRelevantMusic(EnumSoundBackgroundTheme.LobbyIdle);
        _manager.TryChangeRelevantMusic(EnumSoundBackgroundTheme.LobbyIdle);
        // Neither call switches anything: the first names the theme already playing, the second a
        // theme that has no playlist.
        _manager.TryChangeRelevantMusic(EnumSoundBackgroundTheme.Intro);
        Assert.Equal(["harbour"], _music.Switched);

        EventBus.Fire(new MusicChangedEvent(false));
        Assert.Equal(EnumSoundBackgroundTheme.None, _manager.CurrentTheme);
        Assert.Equal(1, _music.Stops);
        Assert.Equal("", _manager.GetCurrentTheme());
        EventBus.Fire(new MusicChangedEvent(true));
        _manager.TryChangeRelevantMusic(EnumSoundBackgroundTheme.LobbyIdle);
        // With the music back on and the same theme asked for again, "harbour" has been started
        // just once more, not twice.
        Assert.Equal(["harbour", "harbour"], _music.Switched);
        _manager.TryChangeRelevantMusic(EnumSoundBackgroundTheme.M2Idle);
        Assert.Equal("board", _music.Switched[^1]);

        // A disposed manager (a game layer torn down) no longer answers the process-wide switch.
        _manager.Dispose();
        EventBus.Fire(new MusicChangedEvent(false));
        Assert.Equal(1, _music.Stops);
    }

    /// <summary>
    /// Runs one frame in a fixed order: time first, then the manager, then the waiting tracks. A
    /// track requested in Update therefore starts only after that Update and is first seen playing
    /// in the next frame.
    /// </summary>
    private void Frame(float time)
    {
        Sound.Tick(time);
        _manager.Update();
        _music.StartPending();
    }

    private static ConfSoundBackgroundPlaylist Playlist(EnumSoundBackgroundTheme theme, params string[] tracks) =>
        new() { theme = theme, list = [.. tracks.Select(t => new ConfSoundPlaylistItem { prefab = t })] };

    /// <summary>Music tracks on the fake device; a switched track starts playing on the next frame, as a loaded one does.</summary>
    private sealed class Music(FakeSoundDevice device) : ISoundProvider
    {
        /// <summary>
        /// Holds the latest sound for each name; switching to a name again replaces its entry, so
        /// End acts on the newest one.
        /// </summary>
        private readonly Dictionary<string, ActiveSound> _playing = [];
        private readonly List<ActiveSound> _pending = [];

        public List<string> Switched { get; } = [];
        public int Stops { get; private set; }

        /// <summary>
        /// Records the request and prepares a voice without starting it. The loop flag is ignored,
        /// since tracks here end only when a test says so.
        /// </summary>
        public void QuickSwitchBackgroundMusic(string name, bool loop)
        {
            Switched.Add(name);
            var sound = new ActiveSound { Prefab = name };
            sound.SetSource(new SoundVoice(device, device.Clip(name)));
            _playing[name] = sound;
            _pending.Add(sound);
        }

        public void StartPending()
        {
            foreach (var sound in _pending)
                sound.Play();
            // Emptied so that a track is not started again on the next frame, which would undo an
            // End.
            _pending.Clear();
        }

        /// <summary>
        /// Makes a track look as if it had run out. The name must have been switched to before, or
        /// the lookup throws.
        /// </summary>
        public void End(string name) => _playing[name].AudioSource!.Stop();

        public ActiveSound? GetActiveSound(string name) => _playing.GetValueOrDefault(name);

        /// <summary>
        /// Only counts the call; voices already playing are left as they are.
        /// </summary>
        public void StopBackgroundMusic() => Stops++;

        public void Init() { }

        public void PlayOnceAt(string name, Vector3 pos) { }

        public void PlayOnceAt(SoundClip clip, Vector3 pos) { }

        public void Stop(string name) { }

        public void Stop(SoundClip clip) { }

        public void StopFadeOutCertainClip(SoundClip clip, float fadeTime) { }

        public void SetAmbientMusicVolume(float volume, float fadeTime) { }

        public void SetBackgroundMusicVolume(float volume, float fadeTime) { }

        public void FadeAllSfx(float fade) { }
    }
}
