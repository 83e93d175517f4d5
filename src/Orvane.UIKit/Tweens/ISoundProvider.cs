using System.Numerics;
using Orvane.Engine;

namespace Orvane.UIKit.Tweens;

/// <summary>The game's sound service as UI components use it: one-shot sounds at a place, and stopping a clip.</summary>
public interface ISoundProvider
{
    void PlayOnceAt(SoundClip clip, Vector3 position);

    void Stop(SoundClip clip);
}
