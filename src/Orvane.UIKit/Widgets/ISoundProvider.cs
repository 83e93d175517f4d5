using System.Numerics;
using Orvane.Engine;

namespace Orvane.UIKit.Widgets;

/// <summary>The sound service as the UI uses it: a clip played once at a world position, and stopping a clip.</summary>
public interface ISoundProvider
{
    void PlayOnceAt(SoundClip clip, Vector3 position);

    /// <summary>Stops the playing instances of the clip.</summary>
    void Stop(SoundClip clip);
}
