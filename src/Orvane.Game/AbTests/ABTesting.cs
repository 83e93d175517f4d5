using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.Game.AbTests;

/// <summary>The game's A/B tests: conditions run on the game's script machine, time is the trusted clock.</summary>
public sealed class ABTesting : ABTestingBase
{
    private readonly IVMProvider? _trelk;
    private readonly ITimeProvider _timeProvider;
    private readonly ABTestingJoinEventQueue _joinEventQueue;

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
        _joinEventQueue = joinEventQueue;
        OnJoinEvent += AnalyticsSendJoinEvent;
        OnLoadedInDebug = LogLoadedGroups;
    }

    protected override bool IsDebugRun => Shell.DeveloperMode.Enabled;

    private static void LogLoadedGroups(IReadOnlyList<DataABTest> rows) =>
        _log.Debug(
            "Loaded A/B groups: "
                + (rows.Count == 0 ? "none" : string.Join(", ", rows.Select(r => r.strid + "=" + r.group_index)))
        );

    /// <summary>Every newly joined group is reported, stamped with the moment of joining, not of sending.</summary>
    private void AnalyticsSendJoinEvent(ABTest test, int calculatedGroup) =>
        _joinEventQueue.Enqueue(test, calculatedGroup, _timeProvider.CurrentTimeStamp);

    protected override VM? GetVM() => _trelk?.VM;

    protected override long GetTimeStamp() => _timeProvider.CurrentTimeStamp;

    protected override List<Val> GetConditionArgs() => [];
}
