using System.Numerics;
using Orvane.Engine;

namespace Orvane.UIKit;

/// <summary>The sound service as the UI uses it: a clip played once at a world position.</summary>
public interface ISoundProvider
{
    void PlayOnceAt(SoundClip clip, Vector3 position);
}
