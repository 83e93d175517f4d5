using Orvane.Engine;
using Orvane.Game.Sounds.Components;

namespace Orvane.Game.Sounds;

/// <summary>
/// An asset looked up by name: whether there is one, and the part of it a sound needs (null when the asset lacks it).
/// </summary>
public readonly record struct LoadedSound<T>(bool Exists, T? Part)
    where T : class
{
    public static LoadedSound<T> Missing => new(false, null);

    public static LoadedSound<T> Of(T? part) => new(true, part);
}

/// <summary>Where the sound manager loads its effects and music by asset name, and the output they play on.</summary>
public interface ISoundAssets
{
    IAudioOutput Output { get; }

    /// <summary>The effect asset of that name with its clip link.</summary>
    Task<LoadedSound<AudioClipLink>> LoadEffect(string name);

    /// <summary>The music asset of that name with the clip of its audio source.</summary>
    Task<LoadedSound<SoundClip>> LoadMusic(string name);

    /// <summary>The effects' carrier with its audio source, whose volume every effect plays at.</summary>
    LoadedSound<AudioSource> EffectCarrier();
}

/// <summary>
/// The shipped sounds of a world. A sound template names its clip (an effect through its clip link, music through its
/// audio source); a clip shipped alone is found by its path. Everything loads at once.
/// </summary>
public sealed class WorldSoundAssets(World world) : ISoundAssets
{
    public const string CarrierTemplate = "sound/temp_audio";

    private LoadedSound<AudioSource>? _carrier;

    public IAudioOutput Output => world.Audio;

    public Task<LoadedSound<AudioClipLink>> LoadEffect(string name) =>
        Task.FromResult(
            world.Assets.Template(name) is { } template
                ? LoadedSound<AudioClipLink>.Of(template.Prototype.GetComponent<AudioClipLink>())
            : world.Assets.Sound(name) is { } clip ? LoadedSound<AudioClipLink>.Of(new AudioClipLink(clip))
            : LoadedSound<AudioClipLink>.Missing
        );

    public Task<LoadedSound<SoundClip>> LoadMusic(string name) =>
        Task.FromResult(
            world.Assets.Template(name) is { } template
                ? LoadedSound<SoundClip>.Of(template.Prototype.GetComponent<AudioSource>()?.Clip)
            : world.Assets.Sound(name) is { } clip ? LoadedSound<SoundClip>.Of(clip)
            : LoadedSound<SoundClip>.Missing
        );

    public LoadedSound<AudioSource> EffectCarrier() =>
        _carrier ??= world.Assets.Template(CarrierTemplate) is { } template
            ? LoadedSound<AudioSource>.Of(template.Prototype.GetComponent<AudioSource>())
            : LoadedSound<AudioSource>.Missing;
}
