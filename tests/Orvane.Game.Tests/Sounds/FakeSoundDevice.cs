/*
 * Stands in for both the audio device and the asset loader in sound tests, with no real playback.
 * Play adds a voice to a list and returns a handle, and later calls by handle change that voice,
 * which tests can inspect. On the loading side, a clip must be created through Clip before it can
 * be loaded by name, Hold delays loads of a name until Release, and names in Hollow load without
 * their content.
 */
using Orvane.Engine;
using Orvane.Game.Sounds;
using Orvane.Game.Sounds.Components;

namespace Orvane.Game.Tests.Sounds;

/// <summary>An audio output that remembers every voice, and sound assets whose loads can be held back.</summary>
public sealed class FakeSoundDevice : IAudioOutput, ISoundAssets
{
    /// <summary>
    /// Keeps the arguments of one Play call; only volume and playing state change afterwards. A
    /// voice counts as playing from the start, even with a delay, and goes on until stopped,
    /// because no time passes here.
    /// </summary>
    public sealed class Voice(
        SoundClip clip,
        float volume,
        bool loop,
        float delay,
        bool ignoresListener,
        AudioChannel channel
    )
    {
        public AudioChannel Channel { get; } = channel;
        public bool IgnoresListener { get; } = ignoresListener;
        public SoundClip Clip { get; } = clip;
        public float Volume { get; set; } = volume;
        public bool Loop { get; } = loop;
        public float Delay { get; } = delay;
        public bool Playing { get; set; } = true;
    }

    private readonly Dictionary<string, SoundClip> _clips = [];
    private readonly Dictionary<string, TaskCompletionSource> _held = [];

    /// <summary>
    /// Stopped voices stay in the list, so a test can look back at everything that was played.
    /// </summary>
    public List<Voice> Voices { get; } = [];
    public Dictionary<int, Voice> ByHandle { get; } = [];

    public IAudioOutput Output => this;

    public float ListenerVolume { get; set; } = 1f;

    /// <summary>
    /// Returns one clip per name, so the length counts only on the first call: asking for 1 and
    /// later 5 still gives a length of 1. Creating a clip is also what lets loads of that name
    /// succeed.
    /// </summary>
    public SoundClip Clip(string name, float length = 1f)
    {
        if (!_clips.TryGetValue(name, out var clip))
            _clips[name] = clip = new SoundClip(name, length);
        return clip;
    }

    /// <summary>Loads of this name wait until <see cref="Release"/>.</summary>
    public void Hold(string name) => _held[name] = new TaskCompletionSource();

    /// <summary>
    /// Lets every waiting load of the name go on. The finished entry stays, so later loads don't
    /// wait; a second Release without a new Hold throws, as does a name that was never held.
    /// </summary>
    public void Release(string name) => _held[name].SetResult();

    public IEnumerable<Voice> PlayingVoices => Voices.Where(v => v.Playing);

    /// <summary>
    /// Both channels are filled in from the start, because reading a missing one would throw.
    /// </summary>
    public Dictionary<AudioChannel, float> ChannelVolumes { get; } =
        new() { [AudioChannel.Effects] = 1f, [AudioChannel.Music] = 1f };

    public float GetChannelVolume(AudioChannel channel) => ChannelVolumes[channel];

    public void SetChannelVolume(AudioChannel channel, float volume) => ChannelVolumes[channel] = volume;

    public int Play(
        SoundClip clip,
        float volume = 1,
        bool loop = false,
        float delay = 0,
        bool ignoresListener = false,
        AudioChannel channel = AudioChannel.Effects
    )
    {
        var voice = new Voice(clip, volume, loop, delay, ignoresListener, channel);
        Voices.Add(voice);
        // The voice is already in the list here, so handles start at 1, and they are not reused
        // because nothing is removed.
        ByHandle[Voices.Count] = voice;
        return Voices.Count;
    }

    public void Stop(int handle) => ByHandle[handle].Playing = false;

    /// <summary>
    /// An unknown handle is simply not playing, whereas Stop and SetVolume throw for one.
    /// </summary>
    public bool IsPlaying(int handle) => ByHandle.TryGetValue(handle, out var v) && v.Playing;

    public void SetVolume(int handle, float volume) => ByHandle[handle].Volume = volume;

    public void PlayMusic(SoundClip? clip, float volume = 1) { }

    /// <summary>Assets that exist but lack the part a sound needs: an effect without a link, music without a source.</summary>
    public HashSet<string> Hollow { get; } = [];

    /// <summary>
    /// One shared source for all effects, so a change made through one load shows in the next.
    /// </summary>
    public AudioSource Carrier { get; } = new() { Volume = 1f };

    public async Task<LoadedSound<AudioClipLink>> LoadEffect(string name)
    {
        // The wait comes before the lookup, so a clip created or marked hollow while the load is
        // held still decides the result.
        await Held(name);
        // Hollow is checked first and wins over an existing clip. It gives a found asset with null
        // content, while an unknown name gives Missing, so callers can be tested on both.
        return Hollow.Contains(name) ? LoadedSound<AudioClipLink>.Of(null)
            : _clips.TryGetValue(name, out var clip) ? LoadedSound<AudioClipLink>.Of(new AudioClipLink(clip))
            : LoadedSound<AudioClipLink>.Missing;
    }

    public async Task<LoadedSound<SoundClip>> LoadMusic(string name)
    {
        await Held(name);
        return Hollow.Contains(name) ? LoadedSound<SoundClip>.Of(null)
            : _clips.TryGetValue(name, out var clip) ? LoadedSound<SoundClip>.Of(clip)
            : LoadedSound<SoundClip>.Missing;
    }

    public LoadedSound<AudioSource> EffectCarrier() => LoadedSound<AudioSource>.Of(Carrier);

    /// <summary>
    /// A name that isn't held gets a finished task, so its load completes at once without leaving
    /// the caller's thread.
    /// </summary>
    private Task Held(string name) => _held.TryGetValue(name, out var held) ? held.Task : Task.CompletedTask;
}
