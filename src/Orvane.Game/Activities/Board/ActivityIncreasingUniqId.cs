using Orvane.Schema;

namespace Orvane.Game.Activities.Board;

/// <summary>The part that gives its activity its ordinal among the activities of its type.</summary>
[ActivityPart(typeof(ProtoIncreasingUniqId))]
public sealed class ActivityIncreasingUniqId(IActivity activity, ActivityTypeIdProvider ids)
    : IActivityPart,
        IActivityUniqId
{
    public IActivity Activity { get; } = activity;

    public uint UniqId { get; } = ids.GetUniqId(activity);

    public void Setup() { }

    public void Tick() { }
}
