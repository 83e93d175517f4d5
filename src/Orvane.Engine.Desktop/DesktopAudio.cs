/*
 * Plays sound effects and music through Raylib. Each effect becomes a voice with its own alias of
 * a cached sound, filed under the handle that callers use to stop it, ask after it or change its
 * volume. Play starts a voice at once or leaves it to Update, which must run each frame to keep
 * delays, loops, clean-up and the music stream going. Music is a single stream beside the voices,
 * with no handle. Without a device, Play and PlayMusic return before touching a file.
 */
using Raylib_cs;

namespace Orvane.Engine.Desktop;

/// <summary>The sound device through Raylib; a machine without one stays silent, which is not an error.</summary>
public sealed class DesktopAudio : IAudioOutput, IDisposable
{
    private readonly string _contentRoot;
    /// <summary>
    /// Sounds by clip name, kept until Dispose because the voices' aliases share their sample data.
    /// </summary>
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = [];
    /// <summary>
    /// Filled and emptied within one Update; a field, so that no list is allocated each frame.
    /// </summary>
    private readonly List<int> _ended = [];
    private Music _music;
    private bool _hasMusic;
    private float _listenerVolume = 1f;
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;
    private float _streamVolume = 1f;
    /// <summary>
    /// Seconds summed from Update's deltas. Delays are measured against it, so they stand still
    /// while Update is not called.
    /// </summary>
    private double _now;
    /// <summary>
    /// Starts at 1, so the 0 that Play returns without a device matches no voice.
    /// </summary>
    private int _nextHandle = 1;
    private bool _disposed;

    private DesktopAudio(string contentRoot, bool available)
    {
        _contentRoot = contentRoot;
        Available = available;
    }

    public bool Available { get; }

    // Applied to each voice rather than to the device's master volume, which the music stream would follow too.
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            _listenerVolume = Math.Clamp(value, 0f, 1f);
            foreach (var voice in _voices.Values)
                if (!voice.IgnoresListener)
                    Raylib.SetSoundVolume(voice.Sound, Gain(voice));
        }
    }

    public float GetChannelVolume(AudioChannel channel) =>
        channel == AudioChannel.Music ? _musicVolume : _effectsVolume;

    public void SetChannelVolume(AudioChannel channel, float volume)
    {
        volume = Math.Clamp(volume, 0f, 1f);
        if (channel == AudioChannel.Music)
            _musicVolume = volume;
        else
            _effectsVolume = volume;
        // The volume is stored before this check, so GetChannelVolume reports it on a silent
        // machine too.
        if (!Available)
            return;
        foreach (var voice in _voices.Values)
            if (voice.Channel == channel)
                Raylib.SetSoundVolume(voice.Sound, Gain(voice));
        // The listener's volume has no part here: a stream at 0.8 on a channel at 0.5 plays at
        // 0.4.
        if (_hasMusic && channel == AudioChannel.Music)
            Raylib.SetMusicVolume(_music, _streamVolume * _musicVolume);
    }

    /// <summary>A sound device that plays nothing, for a machine whose device never answered.</summary>
    public static DesktopAudio Silent(string contentRoot) => new(contentRoot, available: false);

    /// <summary>Opens the default sound device; <paramref name="verbose"/> lets its driver complain on standard error.</summary>
    public static DesktopAudio Open(string contentRoot, bool verbose = false)
    {
        if (verbose)
            Raylib.InitAudioDevice();
        else
            QuietStderr.Run(Raylib.InitAudioDevice);
        return new DesktopAudio(contentRoot, Raylib.IsAudioDeviceReady());
    }

    public int Play(
        SoundClip clip,
        float volume = 1f,
        bool loop = false,
        float delay = 0f,
        bool ignoresListener = false,
        AudioChannel channel = AudioChannel.Effects
    )
    {
        if (!Available)
            return 0;
        // An alias has its own playback and volume, so one clip can sound several times at once.
        var sound = Raylib.LoadSoundAlias(Load(clip.Name));
        var voice = new Voice(sound, loop, _now + Math.Max(0f, delay), ignoresListener, channel)
        {
            Volume = Math.Clamp(volume, 0f, 1f),
        };
        Raylib.SetSoundVolume(voice.Sound, Gain(voice));
        var handle = _nextHandle++;
        _voices[handle] = voice;
        // With _now at 10 and a delay of 0.25, the voice waits for the first Update that brings
        // _now to 10.25 or more.
        if (delay <= 0f)
            Start(voice);
        return handle;
    }

    public void Stop(int handle)
    {
        // An unknown or already ended handle is ignored, and removing the voice first means its
        // alias is unloaded only once.
        if (!_voices.Remove(handle, out var voice))
            return;
        Raylib.StopSound(voice.Sound);
        Raylib.UnloadSoundAlias(voice.Sound);
    }

    public void SetVolume(int handle, float volume)
    {
        if (!_voices.TryGetValue(handle, out var voice))
            return;
        voice.Volume = Math.Clamp(volume, 0f, 1f);
        Raylib.SetSoundVolume(voice.Sound, Gain(voice));
    }

    /// <summary>
    /// A voice at 0.5 with the listener at 0.8 and its channel at 0.5 gives 0.2, or 0.25 if it
    /// ignores the listener.
    /// </summary>
    private float Gain(Voice voice) =>
        voice.Volume
        * (voice.IgnoresListener ? 1f : _listenerVolume)
        * (voice.Channel == AudioChannel.Music ? _musicVolume : _effectsVolume);

    /// <summary>
    /// A voice still waiting out its delay counts as playing.
    /// </summary>
    public bool IsPlaying(int handle) =>
        _voices.TryGetValue(handle, out var voice) && (!voice.Started || Raylib.IsSoundPlaying(voice.Sound));

    public void PlayMusic(SoundClip? clip, float volume = 1f)
    {
        if (!Available)
            return;
        // The old music ends even when the clip is null or the new one fails to load.
        StopMusic();
        if (clip is null)
            return;
        _music = Raylib.LoadMusicStream(PathOf(clip.Name));
        if (!Raylib.IsMusicValid(_music))
            throw new InvalidDataException($"the music {clip.Name} could not be loaded");
        _music.Looping = true;
        // Set only once the stream is valid, so after a failed load neither Update nor StopMusic
        // touches _music.
        _hasMusic = true;
        _streamVolume = Math.Clamp(volume, 0f, 1f);
        Raylib.SetMusicVolume(_music, _streamVolume * _musicVolume);
        Raylib.PlayMusicStream(_music);
    }

    /// <summary>Called once a frame: starts delayed sounds, repeats looping ones, frees finished ones and feeds the music.</summary>
    public void Update(float deltaSeconds)
    {
        _now += deltaSeconds;
        if (!Available)
            return;
        foreach (var (handle, voice) in _voices)
        {
            if (!voice.Started)
            {
                if (_now >= voice.StartAt)
                    Start(voice);
            }
            else if (!Raylib.IsSoundPlaying(voice.Sound))
            {
                if (voice.Loop)
                    Raylib.PlaySound(voice.Sound);
                else
                    _ended.Add(handle);
            }
        }
        foreach (var handle in _ended)
            Stop(handle);
        _ended.Clear();
        // The stream is decoded piece by piece, and its buffers run dry without regular calls.
        if (_hasMusic)
            Raylib.UpdateMusicStream(_music);
    }

    private static void Start(Voice voice)
    {
        // Update reads this flag to tell a voice that has ended from one that has not begun.
        voice.Started = true;
        Raylib.PlaySound(voice.Sound);
    }

    private Sound Load(string name)
    {
        if (_sounds.TryGetValue(name, out var sound))
            return sound;
        sound = Raylib.LoadSound(PathOf(name));
        if (!Raylib.IsSoundValid(sound))
            throw new InvalidDataException($"the sound {name} could not be loaded");
        // Only a valid sound is cached, so a failed load is tried again at the next Play.
        _sounds[name] = sound;
        return sound;
    }

    // A clip's name is its path in the shipped content without the extension; the content build writes WAV files.
    private string PathOf(string name)
    {
        var path = Path.Combine(_contentRoot, name + ".wav");
        return File.Exists(path)
            ? path
            : throw new FileNotFoundException($"the sound {name} is not in the shipped content", path);
    }

    private void StopMusic()
    {
        if (!_hasMusic)
            return;
        Raylib.StopMusicStream(_music);
        Raylib.UnloadMusicStream(_music);
        _hasMusic = false;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        if (!Available)
            return;
        // Aliases go before the sounds whose data they share, and the device closes last. The keys
        // are copied because Stop removes from the dictionary.
        foreach (var handle in _voices.Keys.ToList())
            Stop(handle);
        StopMusic();
        foreach (var sound in _sounds.Values)
            Raylib.UnloadSound(sound);
        Raylib.CloseAudioDevice();
    }

    private sealed class Voice(Sound sound, bool loop, double startAt, bool ignoresListener, AudioChannel channel)
    {
        public AudioChannel Channel { get; } = channel;
        public Sound Sound { get; } = sound;
        public bool Loop { get; } = loop;
        public double StartAt { get; } = startAt;
        public bool IgnoresListener { get; } = ignoresListener;
        /// <summary>
        /// The voice's own volume from 0 to 1, before Gain applies the listener and channel.
        /// </summary>
        public float Volume { get; set; }
        public bool Started { get; set; }
    }
}
