namespace Orvane.Engine.Desktop;

/// <summary>
/// Collects the whole managed heap once the game comes to rest after a burst of work: a launch or a screen opening
/// allocates many megabytes, much of which lives long enough to reach the oldest generation, and a game at rest
/// allocates nothing in its frames, so no collection would ever come to take that garbage back. Once the frames have
/// allocated nothing for two seconds and more than <see cref="GarbageBytes"/> were allocated since the last such
/// collection, the heap is collected, compacted, and the memory it no longer needs is handed back to the system.
/// </summary>
public sealed class HeapAtRest
{
    /// <summary>Bytes allocated since the last collection at rest that make the next one worth its pause.</summary>
    public const long GarbageBytes = 8L << 20;

    /// <summary>Frames in a row that allocate nothing before the game counts as at rest.</summary>
    public const int RestFrames = 120;

    private readonly Func<long> _allocatedBytes;
    private readonly Action _collect;
    private long _allocated;
    private long _collectedAt;
    private int _quietFrames;

    public HeapAtRest()
        : this(() => GC.GetTotalAllocatedBytes(), CollectWhole) { }

    /// <summary>As the plain one, with the count of bytes allocated and the collection given, for tests.</summary>
    public HeapAtRest(Func<long> allocatedBytes, Action collect)
    {
        (_allocatedBytes, _collect) = (allocatedBytes, collect);
        _allocated = allocatedBytes();
    }

    private static void CollectWhole() =>
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);

    /// <summary>Collections made so far.</summary>
    public int Collections { get; private set; }

    /// <summary>Called once at the end of every frame.</summary>
    public void Frame()
    {
        // The imprecise total moves only when a thread takes a new allocation block, which an idle frame never does;
        // reading it allocates nothing and takes no lock.
        var allocated = _allocatedBytes();
        _quietFrames = allocated == _allocated ? _quietFrames + 1 : 0;
        _allocated = allocated;
        if (_quietFrames != RestFrames || allocated - _collectedAt < GarbageBytes)
            return;
        _collect();
        _collectedAt = _allocated = _allocatedBytes();
        Collections++;
    }
}
