using Orvane.Engine;

namespace Orvane.Game.Sounds;

/// <summary>Where the sound manager loads its effects and music by asset name, and the output they play on.</summary>
public interface ISoundAssets
{
    IAudioOutput Output { get; }

    /// <summary>The effect asset of that name, or null when there is none.</summary>
    Task<AudioClipLink?> LoadEffect(string name);

    /// <summary>The music track of that name, or null when there is none.</summary>
    Task<SoundClip?> LoadMusic(string name);
}

/// <summary>The shipped sounds of a world: an asset name is the clip's path in the content, and both kinds load at once.</summary>
public sealed class WorldSoundAssets(World world) : ISoundAssets
{
    public IAudioOutput Output => world.Audio;

    public Task<AudioClipLink?> LoadEffect(string name) =>
        Task.FromResult(world.Assets.Sound(name) is { } clip ? new AudioClipLink(clip) : null);

    public Task<SoundClip?> LoadMusic(string name) => Task.FromResult(world.Assets.Sound(name));
}
