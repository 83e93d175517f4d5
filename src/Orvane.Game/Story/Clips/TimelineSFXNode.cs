using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Sounds;
using Orvane.Game.Story.Location;

namespace Orvane.Game.Story.Clips;

/// <summary>Plays a sound once when the node is entered; a jump past it does not replay it.</summary>
public sealed class TimelineSFXNode : TimelineNode
{
    public SoundClip? SFX;

    public override bool IgnoreIfSkip => true;

    protected override void OnEnterAction()
    {
        if (SFX is null || Target!.GetComponent<FactoryProvider>() is not { Factory: { } factory })
            return;
        factory.Find<ISoundProvider>()?.PlayOnceAt(SFX, Vector3.Zero);
    }
}
