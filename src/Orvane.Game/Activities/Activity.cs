/*
 * Moves a live event through its states by putting questions to the parts assigned to it. Tick
 * lets the parts act, takes at most one step from the state they leave behind, applies force_stop
 * and then calls the after-tick parts. Apart from force_stop, no step here leads out of ACTIVE or
 * HISTORY: a part or another caller has to use ChangeState, as ActivityFinish does when time runs
 * out. ActivityManager assigns and sets up the parts, enters INCOMING and fires the start event in
 * that order.
 */
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Activities;

/// <summary>Runs the state machine of one live event; each frame it ticks its parts and asks them about transitions.</summary>
public sealed class Activity(uint id, ProtoActivity proto, ITimeProvider time) : IActivity
{
    private static readonly TaggedLogger _log = new("Activity", false);
    private readonly List<IActivityPart> _parts = [];
    private readonly List<IActivityAfterTickPart> _afterTickBuffer = [];

    public event Action<EnumActivityState>? OnStateChange;

    public event Action<IActivity, EnumActivityState>? OnStateChangeEx;

    public event Action<EnumActivityState>? OnStateCompletelyChanged;

    public ProtoActivity Proto { get; } = proto;

    public EnumActivityState State { get; private set; }

    public long StartStamp { get; set; } = time.CurrentTimeStamp;

    public uint Id { get; } = id;

    public IReadOnlyList<IActivityPart> Parts => _parts;

    public EnumActivityPriority Priority => Proto.priority;

    /// <summary>
    /// Gives the first match in order of assignment, subclasses included. An interface type yields
    /// null; FindImplementation is the way to search by interface.
    /// </summary>
    public IActivityPart? GetPart(Type type) =>
        _parts.Find(p => type.IsAssignableFrom(p.GetType()) && !type.IsInterface);

    public T? FindImplementation<T>()
        where T : class
    {
        foreach (var part in _parts)
            if (part is T found)
                return found;
        return null;
    }

    public List<T> FindAllImplementations<T>()
        where T : class
    {
        var list = new List<T>();
        FindAllImplementations(list);
        return list;
    }

    public void FindAllImplementations<T>(List<T> dst)
        where T : class
    {
        foreach (var part in _parts)
            if (part is T found)
                dst.Add(found);
    }

    public void Assign(IActivityPart part) => _parts.Add(part);

    public void Tick()
    {
        // A part that threw in the last tick left its buffer filled; those parts must not hear that tick's end now.
        _afterTickBuffer.Clear();
        // The list itself is walked, not a copy, so a part must not assign another part from its
        // Tick: the enumerator would throw.
        foreach (var part in _parts)
        {
            part.Tick();
            if (part is IActivityAfterTickPart after)
                _afterTickBuffer.Add(after);
        }
        // State is read after the parts have ticked, so a part that has just moved the event from
        // ACTIVE to FINISH gets it finalized in this same tick if the parts agree.
        Step(State);
        if (Proto.force_stop)
            ChangeState(EnumActivityState.ARCHIVE);
        foreach (var after in _afterTickBuffer)
            after.AfterTick();
        _afterTickBuffer.Clear();
    }

    public void ChangeState(EnumActivityState state)
    {
        var prev = State;
        if (state == prev)
            return;
        // The first two events fire while State still holds the old value; handlers that read
        // State for the new one belong on OnStateCompletelyChanged.
        OnStateChange?.Invoke(state);
        OnStateChangeEx?.Invoke(this, state);
        _log.Debug(string.Format("[LOBBY_ICON_CHANGE_BUG] {0} :: {1} -> {2}", Proto.strid, prev, state));
        State = state;
        OnStateCompletelyChanged?.Invoke(state);
        // A copy is walked because a listener may assign parts while it handles the change.
        foreach (var part in _parts.ToArray())
            if (part is IActivityChangeStateListenerPart listener)
                listener.OnActivityChangeState(prev, state);
    }

    /// <summary>
    /// Sets the state silently: no event fires and no listener part is told.
    /// </summary>
    public void RestoreState(EnumActivityState state) => State = state;

    public void SetupParts()
    {
        foreach (var part in _parts)
            part.Setup();
    }

    public void AfterLoad()
    {
        foreach (var part in _parts)
            if (part is IActivityAfterLoad after)
                after.AfterLoad();
    }

    public void FireStartEventForParts()
    {
        foreach (var part in _parts)
            if (part is IActivityStartEventPart start)
                start.OnStart();
    }

    /// <summary>
    /// FINISH and COOLDOWN still count as running, so they keep ActivityManager from starting
    /// another event of the same type.
    /// </summary>
    public bool IsRunning() => State is not (EnumActivityState.ARCHIVE or EnumActivityState.HISTORY);

    private void Step(EnumActivityState state)
    {
        switch (state)
        {
            case EnumActivityState.NONE:
                // ChangeState or RestoreState has to set a state before the first tick.
                Error.Assert(false, "Impossible state NONE");
                break;
            // With no activating part the answer is yes, so such an event becomes ACTIVE on its
            // first tick in INCOMING.
            case EnumActivityState.INCOMING when All<IActivityActivatePart>(p => p.TryActivate()):
                ChangeState(EnumActivityState.ACTIVE);
                break;
            case EnumActivityState.FINISH when All<IActivityFinalizePart>(p => p.TryFinalize()):
                // Cooldown is asked first and wins: an event wanting both cooldown and history
                // goes to COOLDOWN, and its history parts are not asked.
                ChangeState(
                    Any<IActivityNeedCooldownPart>(p => p.NeedCooldown()) ? EnumActivityState.COOLDOWN
                    : Any<IActivityNeedHistoryPart>(p => p.NeedHistory()) ? EnumActivityState.HISTORY
                    : EnumActivityState.ARCHIVE
                );
                break;
            case EnumActivityState.COOLDOWN when CheckCooldownEnd():
                ChangeState(EnumActivityState.INCOMING);
                break;
        }
    }

    /// <summary>The pause between runs is over when no part still holds it; every part is asked.</summary>
    private bool CheckCooldownEnd() => !AnyAll<IActivityCooldownPart>(p => p.InCooldown());

    /// <summary>Asks every part, also after one said no.</summary>
    private bool All<T>(Func<T, bool> ask)
    {
        var result = true;
        // The &= operator does not short-circuit, so answers of no, yes, yes still take three
        // calls and give false.
        foreach (var part in _parts)
            if (part is T t)
                result &= ask(t);
        return result;
    }

    /// <summary>Stops at the first part that says yes.</summary>
    private bool Any<T>(Func<T, bool> ask)
    {
        foreach (var part in _parts)
            if (part is T t && ask(t))
                return true;
        return false;
    }

    /// <summary>Asks every part and tells whether any said yes.</summary>
    private bool AnyAll<T>(Func<T, bool> ask)
    {
        var result = false;
        foreach (var part in _parts)
            if (part is T t)
                result |= ask(t);
        return result;
    }
}
