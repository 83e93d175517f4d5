using System.Runtime;

namespace Orvane.Game.Shell.Loops;

/// <summary>
/// Keeps the collector from running while the start-up builds the town, from the launch's start (or else the loaded
/// save) to the town's first frames. The young generation is kept small for the game's sake, so the few megabytes the
/// content's tables, the services, the lobby's screens and icons allocate would otherwise cost a collection or three on
/// the launching thread, each stopping every thread and copying what the start-up has built so far. Held off, the
/// survivors are copied once, by the first collection after the town is on screen.
/// </summary>
public static class LaunchCollections
{
    /// <summary>
    /// What the start-up may allocate, on all its threads, before the collector runs after all: more than twice the
    /// 14 MB or so a returning player's launch allocates from its start to the town.
    /// </summary>
    public const long Allowance = 32L * 1024 * 1024;

    private static readonly Lock Gate = new();

    // The owner of a hold taken as the process starts, which the start-up's own hold takes over.
    private static readonly object Launch = new();
    private static bool _held;

    // Whose hold is in force: a game layer torn down while a new one starts must not end the new one's hold.
    private static object? _owner;

    /// <summary>True while a hold of this class is in force.</summary>
    public static bool Held
    {
        get
        {
            lock (Gate)
                return _held && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;
        }
    }

    /// <summary>
    /// Holds collections off until <see cref="Release"/>, or until the allowance is spent; false when the runtime
    /// would not (another hold is in force, or it cannot set the allowance aside without a full collection). Only a
    /// release by the same <paramref name="owner"/> ends it.
    /// </summary>
    public static bool Hold(long allowance = Allowance, object? owner = null)
    {
        lock (Gate)
        {
            var inForce = GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;
            if (_held && ReferenceEquals(_owner, Launch) && !ReferenceEquals(owner, Launch))
            {
                // The launch's own hold goes on as this one, whose release ends it; one the runtime ended meanwhile is
                // forgotten, and a new one taken.
                if (inForce)
                {
                    _owner = owner;
                    return true;
                }
                (_held, _owner) = (false, null);
            }
            if (_held || inForce)
                return false;
            try
            {
                _held = GC.TryStartNoGCRegion(allowance, disallowFullBlockingGC: true);
                _owner = _held ? owner : null;
            }
            catch (ArgumentOutOfRangeException)
            {
                _held = false;
            }
            catch (InvalidOperationException)
            {
                _held = false;
            }
            return _held;
        }
    }

    /// <summary>
    /// Holds collections off from the launch's very start, before the start-up reaches its own <see cref="Hold"/>,
    /// which takes this one over: the few megabytes the content's tables, the services and the splash allocate before
    /// the save is read cost one or two collections otherwise, each stopping every thread while the window opens
    /// beside them. A launch whose start-up never takes it over (one that stops first, or a mode without the town)
    /// ends it with <see cref="ReleaseLaunch"/>.
    /// </summary>
    public static bool HoldFromLaunch(long allowance = Allowance) => Hold(allowance, Launch);

    /// <summary>Ends the hold of <see cref="HoldFromLaunch"/>, unless the start-up took it over.</summary>
    public static void ReleaseLaunch() => Release(Launch);

    /// <summary>
    /// Lets the collector run again. A hold that ended by itself (the allowance spent, or a collection asked for) is
    /// simply forgotten; a release without a hold, or by another owner than the hold's, does nothing.
    /// </summary>
    public static void Release(object? owner = null)
    {
        lock (Gate)
        {
            if (!_held || !ReferenceEquals(owner, _owner))
                return;
            _held = false;
            _owner = null;
            if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
                return;
            try
            {
                GC.EndNoGCRegion();
            }
            // The runtime ended the hold already: a collection ran in it.
            catch (InvalidOperationException) { }
        }
    }
}
