using Orvane.Core;

namespace Orvane.Game.Activities.Parts;

/// <summary>Holds a finished activity in FINISH until a number of seconds after its finish stamp.</summary>
public abstract class BaseSimpleActivityCooldownPart(IActivity activity, ITimeProvider time)
    : IActivityPart,
        IActivityFinalizePart,
        IActivityActivatePart
{
    private IActivityFinish? _finish;
    private bool _debugSkip;

    public IActivity Activity { get; } = activity;

    /// <summary>Read on every call, so a moved finish stamp moves the end of the pause.</summary>
    public long CooldownEnd => (_finish?.FinishStamp.Value ?? 0) + GetCooldown();

    public virtual void Setup() => _finish = Activity.FindImplementation<ActivityFinish>();

    public virtual void Tick() { }

    public abstract long GetCooldown();

    public virtual bool TryFinalize() => _finish is null || time.CurrentTimeStamp >= CooldownEnd || _debugSkip;

    public virtual void Break() { }

    /// <summary>A skip lasts until the next INCOMING phase.</summary>
    public bool TryActivate()
    {
        _debugSkip = false;
        return true;
    }

    public void DebugSkip() => _debugSkip = true;
}
