using Orvane.Schema;

namespace Orvane.Game.Activities.Parts;

/// <summary>Listed in an activity, its presence means the run never ends by time.</summary>
[ActivityPart(typeof(ProtoActivityTimerlessPart))]
public sealed class ActivityTimerlessPart(IActivity activity) : IActivityPart
{
    public IActivity Activity { get; } = activity;

    public void Setup() { }

    public void Tick() { }
}
