using Orvane.Engine;

namespace Orvane.Game.Sounds.Components;

/// <summary>
/// What an effect asset names: the clip to play and the tag it plays under. A sound template carries it as a
/// component; a clip shipped on its own is its own link.
/// </summary>
public sealed class AudioClipLink : Component
{
    public SoundClip? clip;

    public PlayTag PlayTag;

    public AudioClipLink() { }

    public AudioClipLink(SoundClip? clip, PlayTag playTag = PlayTag.None)
    {
        this.clip = clip;
        PlayTag = playTag;
    }
}
