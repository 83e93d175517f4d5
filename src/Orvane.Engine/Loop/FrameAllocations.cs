namespace Orvane.Engine;

/// <summary>
/// Names where a frame allocated on the loop's thread: each stage of the frame, each component's update and each piece
/// of posted work that allocated, with its bytes. Off unless a world is given one (<see cref="World.Allocations"/>); a
/// check that a frame allocates nothing uses it to say what did, as a frame that allocates now and then is hard to
/// catch twice.
/// </summary>
public sealed class FrameAllocations
{
    private readonly (int Frame, string Stage, object? What, long Bytes)[] _found;
    private int _frame;
    private int _count;
    private long _mark;

    public FrameAllocations(int capacity = 16) => _found = new (int, string, object?, long)[capacity];

    /// <summary>How many allocating steps the frames since <see cref="Clear"/> met, kept or not.</summary>
    public int Count { get; private set; }

    /// <summary>Forgets what was found; frames are counted from here.</summary>
    public void Clear()
    {
        _count = 0;
        _frame = 0;
        Count = 0;
    }

    // A frame begins: its stages are measured from here.
    internal void Begin()
    {
        _frame++;
        _mark = GC.GetAllocatedBytesForCurrentThread();
    }

    // The object is kept as it is (a component, a delegate's target): naming it here would itself allocate.
    /// <summary>Ends a stage begun at the previous one's end: the host's own (drawing, say) after the frame's.</summary>
    public void End(string stage, object? what)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _mark;
        if (bytes > 0)
        {
            Count++;
            if (_count < _found.Length)
                _found[_count++] = (_frame, stage, what, bytes);
        }
        _mark = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>The steps kept, as "frame N stage (what): bytes B", frames counted from 1.</summary>
    public override string ToString() =>
        string.Join(
            ", ",
            _found
                .Take(_count)
                .Select(f =>
                    $"frame {f.Frame} {f.Stage}{(f.What is null ? "" : $" ({Describe(f.What)})")}: {f.Bytes} B"
                )
        );

    private static string Describe(object what) =>
        what switch
        {
            Text t => $"Text \"{t.Value}\" on {t.Node.Path}",
            Node n => n.Path,
            Component c => $"{c.GetType().Name} on {(c.World is null ? "nothing" : c.Node.Name)}",
            Delegate d =>
                $"{d.Method.DeclaringType?.Name}.{d.Method.Name}{(d.Target is { } t ? $" of {t.GetType().Name}" : "")}",
            _ => what.GetType().Name,
        };
}
