using Orvane.Schema;

namespace Orvane.Game.Activities;

/// <summary>A live event: a prototype, a state, a start stamp and the ordered parts that do the work.</summary>
public interface IActivity
{
    event Action<EnumActivityState>? OnStateChange;

    event Action<IActivity, EnumActivityState>? OnStateChangeEx;

    event Action<EnumActivityState>? OnStateCompletelyChanged;

    ProtoActivity Proto { get; }

    EnumActivityState State { get; }

    EnumActivityType ActivityType => Proto.type;

    long StartStamp { get; set; }

    uint Id { get; }

    IReadOnlyList<IActivityPart> Parts { get; }

    EnumActivityPriority Priority { get; }

    IActivityPart? GetPart(Type type);

    T? FindImplementation<T>()
        where T : class;

    List<T> FindAllImplementations<T>()
        where T : class;

    void FindAllImplementations<T>(List<T> dst)
        where T : class;

    void Assign(IActivityPart part);

    void Tick();

    void ChangeState(EnumActivityState state);

    /// <summary>Sets a restored state without any event.</summary>
    void RestoreState(EnumActivityState state);

    void SetupParts();

    void AfterLoad();

    void FireStartEventForParts();

    bool IsRunning();
}
