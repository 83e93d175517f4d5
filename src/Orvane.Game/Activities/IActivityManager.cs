/*
 * Contract through which the game starts, ticks, finds and shuts down live events, and hears of
 * their changes. Being an economics transaction handler as well, an implementation also takes part
 * in resource transactions.
 */
using Orvane.Game.Economy;
using Orvane.Schema;

namespace Orvane.Game.Activities;

/// <summary>The owner of the player's live events; also a member of the economics chain.</summary>
public interface IActivityManager : IEconomicsTransactionHandler
{
    event Action<IActivity>? OnActivityStarted;

    /// <summary>
    /// Carries the activity along with the state, because one subscription covers events of
    /// different types; ActivityIconChooser, for one, drops those whose type is not its own.
    /// </summary>
    event Action<IActivity, EnumActivityState>? OnActivityStateChange;

    event Action<IActivity>? OnActivityFinished;

    event Action<IActivity>? OnActivityEnded;

    IReadOnlyList<IActivity> Activities { get; }

    IReadOnlyList<IActivityPart> Parts { get; }

    IReadOnlyList<IActivity> Archive { get; }

    bool CanStartActivity(ProtoActivity proto);

    bool IsStartConditionPass(ProtoActivity proto);

    bool TryStartActivity(ProtoActivity proto, IReadOnlyActivitySchedule item);

    bool DebugStartActivity(
        ProtoActivity proto,
        long startStamp,
        long finishStamp,
        bool hasServerId,
        ulong serverId,
        bool isFakeApi
    );

    /// <summary>
    /// Null means no such event runs. A late subscriber uses this to catch up on the current state,
    /// as ActivityIconChooser does right after subscribing.
    /// </summary>
    IActivity? FindRunningActivityByType(EnumActivityType type);

    void FillAllImplementations<T>(ICollection<T> dst)
        where T : class;

    void Tick();

    void CheckSchedules();

    void CheckAllSchedules();

    void Shutdown();

    void OnPause(bool pause);

    void OnRemind(bool fromGameStart);

    bool GetOneTimeWelcomeState(EnumActivityType type);

    void SetOneTimeWelcomeState(EnumActivityType type, bool value);

    void ForceSetOneTimeWelcomeState(EnumActivityType type, bool value);
}
