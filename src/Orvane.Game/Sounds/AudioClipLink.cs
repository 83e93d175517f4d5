using Orvane.Engine;

namespace Orvane.Game.Sounds;

/// <summary>What an effect asset names: the clip to play and the tag it plays under.</summary>
public sealed class AudioClipLink(SoundClip? clip, PlayTag playTag = PlayTag.None)
{
    public SoundClip? clip { get; } = clip;

    public PlayTag PlayTag { get; } = playTag;
}
