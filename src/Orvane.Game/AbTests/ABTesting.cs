using Orvane.Core;
using Orvane.Records;
using Orvane.Script;

namespace Orvane.Game.AbTests;

/// <summary>The game's A/B tests: conditions run on the game's script machine, time is the trusted clock.</summary>
public sealed class ABTesting : ABTestingBase
{
    private readonly IVMProvider? _trelk;
    private readonly ITimeProvider _timeProvider;

    public ABTesting(
        IConfigs configs,
        IEnvironment env,
        IABTestUser user,
        ITimeProvider timeProvider,
        IVMProvider? trelk,
        ABTestingJoinEventQueue joinEventQueue
    )
        : base(configs, env, user)
    {
        _trelk = trelk;
        _timeProvider = timeProvider;
        OnJoinEvent += (test, group) => joinEventQueue.Enqueue(test, group, _timeProvider.CurrentTimeStamp);
    }

    protected override VM? GetVM() => _trelk?.VM;

    protected override long GetTimeStamp() => _timeProvider.CurrentTimeStamp;

    protected override List<Val> GetConditionArgs() => [];
}
