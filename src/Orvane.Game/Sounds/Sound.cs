using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Sounds.Components;

namespace Orvane.Game.Sounds;

/// <summary>
/// The game's sound manager: effects played once, music tracks with cross-fades, and one list of every playing sound
/// whose fades, ramps and releases each tick applies. Its state is process-wide and outlives a rebuild of the game
/// layer, so tests start from <see cref="ResetState"/>.
/// </summary>
public static class Sound
{
    /// <summary>A clip does not start again within this many seconds of its last start.</summary>
    public const float DuplicateWindow = 0.06f;

    private static readonly MergeTaggedLogger _log = new("Sound", true);
    private static readonly List<ActiveSound> _activeSounds = [];
    private static readonly HashSet<string> _pendingStops = new(StringComparer.Ordinal);
    private static readonly List<PlayTag> _disableTags = [];
    private static float _currTime;
    private static float _tickDelta;
    private static bool _enableMusic = true;
    private static bool _enableSfx = true;
    private static float _musicVolume = 1f;
    private static float _sfxVolume = 1f;
    private static string? _pendingBackgroundMusic;
    private static ISoundLocalization? _localization;
    private static ISoundAssets? _assets;

    public static string? CurrentBackgroundMusic { get; set; }

    public static string? CurrentAmbientMusic { get; set; }

    public static IReadOnlyList<ActiveSound> ActiveSounds => _activeSounds;

    public static bool MusicEnabled => _enableMusic;

    public static bool SfxEnabled => _enableSfx;

    public static float MusicVolume => _musicVolume;

    public static float SfxVolume => _sfxVolume;

    /// <summary>The sound clock: the real time given to the last tick.</summary>
    public static float Now => _currTime;

    public static void Init(ISoundLocalization? localization, ISoundAssets assets)
    {
        _localization = localization;
        _assets = assets;
        ApplyVolumesToOutput();
    }

    public static string LocalizePrefab(string name) => _localization?.LocalizePrefab(name) ?? name;

    public static bool NeedToLocalization => _localization?.NeedToLocalization() ?? false;

    public static void Tick(float time)
    {
        _tickDelta = time - _currTime;
        _currTime = time;
        for (var i = _activeSounds.Count - 1; i >= 0; i--)
        {
            var s = _activeSounds[i];
            if (s.ReleaseStamp > 0 && s.ReleaseStamp < time)
            {
                StopSoundAt(i);
                continue;
            }
            ApplyFades(s);
        }
    }

    // Each step moves by the elapsed time over the time left, whatever the distance to the target.
    private static void ApplyFades(ActiveSound s)
    {
        if (_currTime < s.FadeInTime)
            s.Volume = Math.Min(s.Volume + _tickDelta / (s.FadeInTime - _currTime), s.MaxVolume);
        else if (s.FadeInTime > 0)
        {
            s.Volume = s.MaxVolume;
            s.FadeInTime = 0;
        }
        if (_currTime < s.FadeOutTime)
            s.Volume -= _tickDelta / (s.FadeOutTime - _currTime);
        if (_currTime < s.VolumeChangingTime && s.TargetVolume > s.Volume)
            s.Volume = Math.Min(s.Volume + _tickDelta / (s.VolumeChangingTime - _currTime), s.TargetVolume);
        else if (_currTime < s.VolumeChangingTime && s.TargetVolume < s.Volume)
            s.Volume = Math.Max(s.Volume - _tickDelta / (s.VolumeChangingTime - _currTime), s.TargetVolume);
    }

    /// <summary>Stores both switches and stops every sound of a channel that is now off.</summary>
    public static void ApplySettings(bool enableMusic, bool enableSfx)
    {
        _enableMusic = enableMusic;
        _enableSfx = enableSfx;
        for (var i = _activeSounds.Count - 1; i >= 0; i--)
        {
            var kind = _activeSounds[i].Kind;
            if ((kind == Kind.Music && !enableMusic) || (kind == Kind.SFX && !enableSfx))
                StopSoundAt(i);
        }
        if (!enableMusic)
            CurrentBackgroundMusic = null;
        if (!enableSfx)
            CurrentAmbientMusic = null;
    }

    /// <summary>
    /// Stores the master volumes of the music and of the effects, each from 0 to 1, and gives them to the audio
    /// output, which applies them to what plays already; an output given later takes them as it comes.
    /// </summary>
    public static void ApplyVolumes(float music, float sfx)
    {
        _musicVolume = Math.Clamp(float.IsFinite(music) ? music : 1f, 0f, 1f);
        _sfxVolume = Math.Clamp(float.IsFinite(sfx) ? sfx : 1f, 0f, 1f);
        ApplyVolumesToOutput();
    }

    private static void ApplyVolumesToOutput()
    {
        if (_assets?.Output is not { } output)
            return;
        output.SetChannelVolume(AudioChannel.Music, _musicVolume);
        output.SetChannelVolume(AudioChannel.Effects, _sfxVolume);
    }

    /// <summary>Plays the effect asset of that name once; an earlier stop of the name cancels this play instead.</summary>
    public static async Task PlayOnceAt(string name, Vector3 pos)
    {
        name = LocalizePrefab(name);
        if (_pendingStops.Remove(name))
            return;
        if (string.IsNullOrEmpty(name) || _assets is null)
        {
            _log.Error("Could not load prefab: " + name);
            return;
        }
        var loaded = await _assets.LoadEffect(name);
        if (_pendingStops.Remove(name))
            return;
        if (!loaded.Exists)
        {
            _log.Error("Could not load prefab: " + name);
            return;
        }
        if (loaded.Part is not { } link)
        {
            _log.Error("No clip link component: " + name);
            return;
        }
        if (!CanPlayAudioClipTag(link, out var tag))
            return;
        if (link.clip is null)
            _log.Info("No clip in clip link component: " + name);
        else
            PlayOnceAt(link.clip, pos, name, tag);
    }

    public static void PlayOnceAt(SoundClip? clip, Vector3 pos, string name, PlayTag playTag)
    {
        if (!_enableSfx || clip is null || _assets is null || SameClipsCount(clip) >= 1)
            return;
        var carrier = _assets.EffectCarrier();
        Error.Assert(carrier.Exists, "Sound: no effect carrier '" + WorldSoundAssets.CarrierTemplate + "'");
        Error.Assert(carrier.Part is not null, "Sound: the effect carrier has no audio source");
        var voice = new SoundVoice(_assets.Output, clip) { Volume = carrier.Part?.Volume ?? 1f };
        var sound = new ActiveSound
        {
            Kind = Kind.SFX,
            PlayTag = playTag,
            ReleaseStamp = _currTime + clip.Length,
            MaxVolume = voice.Volume,
            Prefab = name,
        };
        sound.SetSource(voice);
        _activeSounds.Add(sound);
        sound.Play();
    }

    /// <summary>How many sounds of this clip started within the duplicate window.</summary>
    public static int SameClipsCount(SoundClip clip)
    {
        var count = 0;
        foreach (var s in _activeSounds)
            if (s.ClipEquals(clip) && s.ReleaseStamp - clip.Length > _currTime - DuplicateWindow)
                count++;
        return count;
    }

    public static bool CanPlayAudioClipTag(AudioClipLink link, out PlayTag tag)
    {
        tag = link.PlayTag;
        return tag == PlayTag.None || !_disableTags.Contains(tag);
    }

    /// <summary>Starts a track of the given channel; false when it did not start (stopped, switched off, superseded, missing).</summary>
    public static async Task<bool> Play(
        string name,
        bool isLoop,
        float startVol,
        float fadeTime,
        float delay,
        Kind kind
    )
    {
        if (_pendingStops.Remove(name))
            return false;
        if ((kind == Kind.Music && !_enableMusic) || (kind == Kind.SFX && !_enableSfx))
            return false;
        if (string.IsNullOrEmpty(name) || _assets is null)
        {
            _log.Error("Could not load prefab: " + name);
            return false;
        }
        var loaded = await _assets.LoadMusic(name);
        if (kind == Kind.Music && _pendingBackgroundMusic != name)
            return false;
        if (!loaded.Exists || loaded.Part is not { } clip)
        {
            var message = loaded.Exists
                ? "Sound: missing audio source on prefab: '" + name + "'"
                : "Sound: could not load prefab: '" + name + "'";
            _log.Error(message);
            Error.Assert(false, message);
            return false;
        }
        var voice = new SoundVoice(_assets.Output, clip)
        {
            Loop = isLoop,
            IgnoresListener = true,
            Channel = kind == Kind.Music ? AudioChannel.Music : AudioChannel.Effects,
        };
        if (fadeTime != 0)
            voice.Volume = startVol;
        var sound = new ActiveSound
        {
            MaxVolume = 1f,
            Kind = kind,
            ReleaseStamp = 0,
            Prefab = name,
            FadeInTime = _currTime + fadeTime,
        };
        sound.SetSource(voice);
        _activeSounds.Add(sound);
        if (delay > 0)
            sound.PlayDelayed(delay);
        else
            sound.Play();
        return true;
    }

    /// <summary>Fades the current track out and the new one in after it; a switch to the current track does nothing.</summary>
    public static void SwitchBackgroundMusic(
        string name,
        float crossfadeTimeIn,
        float crossfadeTimeOut,
        float crossfadeStartVolume,
        bool loopTrack
    ) => SwitchAsync(name, crossfadeTimeIn, crossfadeTimeOut, crossfadeStartVolume, loopTrack).Forget();

    private static async Task SwitchAsync(string name, float timeIn, float timeOut, float startVolume, bool loop)
    {
        name = LocalizePrefab(name);
        if (name == CurrentBackgroundMusic)
            return;
        if (!string.IsNullOrEmpty(CurrentBackgroundMusic))
            StopFadeOut(CurrentBackgroundMusic, timeOut);
        else
            timeOut = 0;
        _pendingBackgroundMusic = name;
        if (await Play(name, loop, startVolume, timeIn, timeOut, Kind.Music))
            CurrentBackgroundMusic = name;
    }

    public static void QuickSwitchBackgroundMusic(string name, bool loop) =>
        SwitchBackgroundMusic(name, 0.2f, 0.2f, 0.1f, loop);

    public static void StopBackgroundMusic()
    {
        if (string.IsNullOrEmpty(CurrentBackgroundMusic))
            return;
        Stop(CurrentBackgroundMusic);
        CurrentBackgroundMusic = null;
    }

    /// <summary>Stops every sound of that name; with none playing, the next play of the name is cancelled instead.</summary>
    public static void Stop(string name)
    {
        name = LocalizePrefab(name);
        var matched = false;
        for (var i = _activeSounds.Count - 1; i >= 0; i--)
            if (_activeSounds[i].Prefab == name)
            {
                StopSoundAt(i);
                matched = true;
            }
        if (!matched)
            _pendingStops.Add(name);
    }

    public static void Stop(SoundClip clip)
    {
        for (var i = _activeSounds.Count - 1; i >= 0; i--)
            if (_activeSounds[i].ClipEquals(clip))
                StopSoundAt(i);
    }

    public static void StopSoundAt(int i)
    {
        var s = _activeSounds[i];
        if (s.AudioSource is { } aus)
        {
            aus.Stop();
            aus.Volume = s.MaxVolume;
            aus.Loop = false;
            s.SetSource(null);
        }
        s.HandleStop();
        _activeSounds.RemoveAt(i);
    }

    public static void StopFadeOut(string name, float fadeTime)
    {
        name = LocalizePrefab(name);
        for (var i = 0; i < _activeSounds.Count; i++)
            if (_activeSounds[i].Prefab == name)
                StopFadeOut(i, fadeTime);
    }

    public static void StopFadeOut(int i, float fadeTime)
    {
        var s = _activeSounds[i];
        s.FadeOutTime = s.ReleaseStamp = _currTime + fadeTime;
    }

    public static void StopFadeOutCertainClip(SoundClip clip, float fadeTime)
    {
        for (var i = 0; i < _activeSounds.Count; i++)
            if (_activeSounds[i].ClipEquals(clip))
                StopFadeOut(i, fadeTime);
    }

    public static void FadeAllSfx(float fade)
    {
        for (var i = 0; i < _activeSounds.Count; i++)
            if (_activeSounds[i].Kind == Kind.SFX)
                StopFadeOut(i, fade);
    }

    /// <summary>The latest sound of that name that still has its source; entries that lost theirs are dropped on the way.</summary>
    public static ActiveSound? GetActiveSound(string name)
    {
        name = LocalizePrefab(name);
        for (var i = _activeSounds.Count - 1; i >= 0; i--)
        {
            var s = _activeSounds[i];
            if (s.Prefab != name)
                continue;
            if (s.AudioSource is not null)
                return s;
            StopSoundAt(i);
        }
        return null;
    }

    public static void SetBackgroundMusicVolume(float volume, float fadeTime) =>
        RampTrack(CurrentBackgroundMusic, volume, fadeTime);

    public static void SetAmbientMusicVolume(float volume, float fadeTime) =>
        RampTrack(CurrentAmbientMusic, volume, fadeTime);

    private static void RampTrack(string? track, float volume, float fadeTime)
    {
        if (string.IsNullOrEmpty(track) || GetActiveSound(track) is not { AudioSource: not null } s)
            return;
        s.TargetVolume = volume;
        s.VolumeChangingTime = _currTime + fadeTime;
    }

    /// <summary>Forgets every sound, pending stop and both tracks without stopping anything, and restarts the clock.</summary>
    public static void ResetState()
    {
        _activeSounds.Clear();
        _pendingStops.Clear();
        CurrentBackgroundMusic = null;
        CurrentAmbientMusic = null;
        _pendingBackgroundMusic = null;
        _currTime = 0;
        _tickDelta = 0;
    }
}
