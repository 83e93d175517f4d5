using Orvane.Game.Shell;
using Orvane.Schema;

namespace Orvane.Game.Sounds;

/// <summary>Plays the background music of the current theme (lobby, board), moving to the theme's next track when one ends.</summary>
public sealed class BackgroundMusicManager : IUpdateDelegate, IDisposable
{
    /// <summary>A finished track is followed only this long after the last switch, so a track that fails to start cannot spin.</summary>
    public const float MinSwitchInterval = 0.5f;

    private readonly ConfSoundBackgroundThemes? _themes;
    private readonly ISoundProvider _sound;
    private readonly SoundSettings? _settings;
    private readonly Dictionary<EnumSoundBackgroundTheme, int> _nextTrack = [];
    private EnumSoundBackgroundTheme _current;
    private string? _track;
    private float _lastSwitch = float.NegativeInfinity;

    public BackgroundMusicManager(
        ConfSoundBackgroundThemes? themes,
        ISoundProvider sound,
        SoundSettings? settings = null
    )
    {
        _themes = themes;
        _sound = sound;
        _settings = settings;
        if (_settings is not null)
            _settings.MusicChanged += OnMusicChanged;
    }

    public EnumSoundBackgroundTheme GetCurrentTheme() => _current;

    /// <summary>Switches to the theme when it has tracks; otherwise nothing changes.</summary>
    public void PlayRelevantMusic(EnumSoundBackgroundTheme theme)
    {
        if (Tracks(theme) is not { Count: > 0 })
            return;
        _current = theme;
        PlayNext();
    }

    /// <summary>Like <see cref="PlayRelevantMusic"/>, but only when the theme is not the current one already.</summary>
    public void TryChangeRelevantMusic(EnumSoundBackgroundTheme theme)
    {
        if (theme != _current)
            PlayRelevantMusic(theme);
    }

    public void Update()
    {
        if (_track is null || Sound.Now - _lastSwitch < MinSwitchInterval)
            return;
        // A looping track never ends by itself; only a playlist of several tracks moves on.
        if (_sound.GetActiveSound(_track) is { AudioSource.Loop: false } s && s.IsFinished())
        {
            _sound.StopBackgroundMusic();
            PlayNext();
        }
    }

    private void PlayNext()
    {
        var tracks = Tracks(_current)!;
        var index = _nextTrack.GetValueOrDefault(_current) % tracks.Count;
        _nextTrack[_current] = index + 1;
        _track = tracks[index].prefab;
        _lastSwitch = Sound.Now;
        _sound.QuickSwitchBackgroundMusic(_track, loop: tracks.Count == 1);
    }

    private List<ConfSoundPlaylistItem>? Tracks(EnumSoundBackgroundTheme theme) =>
        _themes?.themes.Find(t => t.theme == theme)?.list;

    // Switching music back on does not restart a track by itself, so the current theme starts again here.
    private void OnMusicChanged(bool on)
    {
        if (on && _current != EnumSoundBackgroundTheme.None)
            PlayRelevantMusic(_current);
    }

    public void Dispose()
    {
        if (_settings is not null)
            _settings.MusicChanged -= OnMusicChanged;
    }
}
