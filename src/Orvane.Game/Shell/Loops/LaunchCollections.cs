using System.Runtime;

namespace Orvane.Game.Shell.Loops;

/// <summary>
/// Keeps the collector from running while the start-up builds the town, from the loaded save to the town's first
/// frame. The young generation is kept small for the game's sake, so the few megabytes the lobby's screens and icons
/// allocate would otherwise cost a collection or two on the launching thread, each stopping every thread and copying
/// what the start-up has built so far. Held off, the survivors are copied once, by the first collection after the town
/// is on screen.
/// </summary>
public static class LaunchCollections
{
    /// <summary>
    /// What the start-up may allocate, on all its threads, before the collector runs after all: some eight times the
    /// 4 MB or so a returning player's launch allocates from the save to the town.
    /// </summary>
    public const long Allowance = 32L * 1024 * 1024;

    private static readonly Lock Gate = new();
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
            if (_held || GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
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
