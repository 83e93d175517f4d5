/*
 * Keeps the audio handles of each clip it plays, so that one Stop call ends all overlapping plays
 * of that clip.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.UIKit;

namespace Orvane.Game.UIComponents;

/// <summary>Plays the UI's sounds as one-shots on the world's audio output, and stops them by clip.</summary>
public sealed class WorldSoundProvider(World world) : ISoundProvider
{
    private readonly Dictionary<SoundClip, List<int>> _playing = [];

    public void PlayOnceAt(SoundClip clip, Vector3 position)
    {
        var handle = world.Audio.Play(clip);
        if (handle == 0)
            return;
        if (!_playing.TryGetValue(clip, out var handles))
            _playing[clip] = handles = [];
        // Finished handles are pruned only when the same clip plays again, which keeps its list
        // from growing with each play.
        handles.RemoveAll(h => !world.Audio.IsPlaying(h));
        handles.Add(handle);
    }

    public void Stop(SoundClip clip)
    {
        if (!_playing.Remove(clip, out var handles))
            return;
        foreach (var handle in handles)
            world.Audio.Stop(handle);
    }
}
