/*
 * Supplies the pause length that the base class adds to the finish stamp on every check, so a
 * change here moves CooldownEnd at once.
 */
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Activities.Parts;

/// <summary>A pause of the configured seconds after the finish stamp.</summary>
[ActivityPart(typeof(ProtoActivitySimpleCooldown))]
public sealed class ActivitySimpleCooldownPart(
    IActivity activity,
    ProtoActivitySimpleCooldown proto,
    ITimeProvider time
) : BaseSimpleActivityCooldownPart(activity, time)
{
    private long _cooldown = proto.cooldown;

    public override long GetCooldown() => _cooldown;

    public override void Break() => _cooldown = 0;

    /// <summary>
    /// Fractions of a second are cut: 90.9 seconds becomes 90.
    /// </summary>
    public void SetCooldown(TimeSpan span) => _cooldown = (long)span.TotalSeconds;
}
