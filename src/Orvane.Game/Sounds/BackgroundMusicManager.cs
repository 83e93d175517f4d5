using Orvane.Core;
using Orvane.Game.Shell;
using Orvane.Schema;

namespace Orvane.Game.Sounds;

/// <summary>
/// Plays the background music of the current theme (loading, lobby, board, intro): the theme's current track once,
/// then, when it ends, the theme's next one, cycling in the order of the configuration.
/// </summary>
public sealed class BackgroundMusicManager : IUpdateDelegate, IDisposable
{
    /// <summary>A finished track is followed only this long after the last switch, so a track that fails to start cannot spin.</summary>
    public const float MinSwitchInterval = 0.5f;

    private readonly ConfSoundBackgroundThemes? _conf;
    private readonly ISoundProvider _soundProvider;
    private readonly Dictionary<EnumSoundBackgroundTheme, Jukebox> _themes = [];
    private EnumSoundBackgroundTheme _currentTheme;

    // The current theme's playlist, so that the frame's check looks nothing up: a table keyed by an enumeration can
    // box its key on each look-up until the runtime has compiled its search again.
    private Jukebox? _current;
    private EnumSoundBackgroundTheme _lastPlayTheme;
    private float _lastSwitchTime = float.NegativeInfinity;
    private bool _isWaitingForNewTrack;
    private bool _disposed;

    public BackgroundMusicManager(ConfSoundBackgroundThemes? conf, ISoundProvider soundProvider)
    {
        _conf = conf;
        _soundProvider = soundProvider;
        foreach (var playlist in conf?.themes ?? [])
            _themes[playlist.theme] = new Jukebox(playlist.list.Select(i => i.prefab));
        EventBus.Subscribe<MusicChangedEvent>(OnMusicChanged);
    }

    public EnumSoundBackgroundTheme CurrentTheme => _currentTheme;

    /// <summary>The current track of the current theme; empty when it has none.</summary>
    public string GetCurrentTheme() => _current?.Current ?? "";

    /// <summary>
    /// The current track's own name, without the folder it is kept in: made once for each track, so that the
    /// screens that show it on every switch of an idle player's music make nothing.
    /// </summary>
    public string GetCurrentTrackName() => TrackName(GetCurrentTheme());

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> TrackNames = new();

    public static string TrackName(string track) =>
        TrackNames.GetOrAdd(track, static t => t[(t.LastIndexOf('/') + 1)..]);

    public string GetCurrentTheme(EnumSoundBackgroundTheme theme) =>
        _themes.TryGetValue(theme, out var box) ? box.Current : "";

    public int GetTracksCountForTheme(EnumSoundBackgroundTheme theme) =>
        _themes.TryGetValue(theme, out var box) ? box.GetTracksCount() : 0;

    /// <summary>Plays the theme's current track; coming back to a theme resumes the same track, not the next one.</summary>
    public void PlayRelevantMusic(EnumSoundBackgroundTheme theme)
    {
        if (GetTracksCountForTheme(theme) == 0)
            return;
        SetTheme(theme);
        _soundProvider.QuickSwitchBackgroundMusic(_current!.Current, loop: false);
    }

    /// <summary>Moves to another theme's next track; the theme already playing is left alone.</summary>
    public void TryChangeRelevantMusic(EnumSoundBackgroundTheme theme)
    {
        if (theme == _currentTheme || GetTracksCountForTheme(theme) == 0)
            return;
        SetTheme(theme);
        _soundProvider.QuickSwitchBackgroundMusic(_current!.GetNextTheme(), loop: false);
    }

    public void Update()
    {
        var track = GetCurrentTheme();
        if (track.Length == 0 || _soundProvider.GetActiveSound(track) is not { } active)
            return;
        if (_isWaitingForNewTrack)
        {
            if (active.AudioSource?.IsPlaying == true)
                _isWaitingForNewTrack = false;
            return;
        }
        if (!active.IsFinished() || Sound.Now - _lastSwitchTime < MinSwitchInterval)
            return;
        _soundProvider.StopBackgroundMusic();
        _lastSwitchTime = Sound.Now;
        _isWaitingForNewTrack = true;
        _soundProvider.QuickSwitchBackgroundMusic(_current!.GetNextTheme(), loop: false);
        EventBus.Fire(new PlayNextMusicEvent());
    }

    private void SetTheme(EnumSoundBackgroundTheme theme)
    {
        _currentTheme = theme;
        _lastPlayTheme = theme;
        _current = _themes.GetValueOrDefault(theme);
    }

    private void OnMusicChanged(MusicChangedEvent e)
    {
        if (e.On)
        {
            PlayRelevantMusic(_lastPlayTheme);
            return;
        }
        _soundProvider.StopBackgroundMusic();
        _currentTheme = EnumSoundBackgroundTheme.None;
        _current = null;
    }

    // The bus outlives the game layer, so a manager left subscribed would still switch music after a restart.
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        EventBus.Unsubscribe<MusicChangedEvent>(OnMusicChanged);
    }

    /// <summary>One theme's playlist: the track names in configuration order and the index of the current one.</summary>
    public sealed class Jukebox
    {
        private readonly List<string> _themes;
        private int _currentIndex;

        public Jukebox(IEnumerable<string> tracks) => _themes = [.. tracks];

        public Jukebox(string[] tracks)
            : this((IEnumerable<string>)tracks) { }

        public string Current => _themes.Count == 0 ? "" : _themes[_currentIndex % _themes.Count];

        public string GetNextTheme()
        {
            UpdateIndex();
            return Current;
        }

        public void UpdateIndex() => _currentIndex++;

        public int GetTracksCount() => _themes.Count;
    }
}
