using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Orvane.Script;

public sealed partial class VM
{
    // The fibers a tick runs, in the order they were registered; a fiber that waits for the clock leaves it for the
    // queue of sleepers, ordered by the end of its wait, and comes back in its place when the clock reaches that end.
    List<Fiber> awake = [];
    readonly PriorityQueue<(Fiber fiber, int stamp), (long until, int id)> sleepers = new();
    readonly List<Fiber> woken = [];
    List<Fiber> merged = [];

    // Queue entries of fibers woken before their time; the queue is rebuilt without them when they pile up.
    int stale_sleeps;

    // While a tick runs: the place in the awake list of the fiber being ticked.
    int ticking = -1;

    public void Register(Fiber fb, Fiber? parent, FiberOptions opts)
    {
        fb.id = ++fibers_ids;
        fb.exec.status = ExecStatus.NONE;
        if ((opts & FiberOptions.Detach) != 0)
            return;
        fibers.Add(fb);
        awake.Add(fb);
        parent?.AddChild(fb);
    }

    /// <summary>Advances every registered fiber once; a failing fiber is stopped and its error raised after the pass.</summary>
    /// <remarks>
    /// Fibers run in the order they were registered. One that is left waiting for the clock is not visited again
    /// until the clock reaches the end of its wait, so a tick costs nothing for each fiber that sleeps through it;
    /// one stopped while it sleeps is woken to be let go in its turn. While a debugger is attached every fiber is
    /// ticked the whole way.
    /// </remarks>
    public bool Tick()
    {
        if (debugger != null)
            WakeAll();
        else
            WakeDue(clock());
        MergeWoken();
        Exception? failure = null;
        int kept = 0;
        try
        {
            var order = CollectionsMarshal.AsSpan(awake);
            for (int i = 0; i < awake.Count; i++)
            {
                if (order.Length != awake.Count)
                    order = CollectionsMarshal.AsSpan(awake);
                FetchAhead(order, i, fiber_span);
                var fb = awake[i];
                ticking = i;
                last_fiber = fb;
                bool failed = false;
                try
                {
                    fb.Tick();
                }
                catch (Exception e)
                {
                    failure ??= e;
                    failed = true;
                    fb.StopAfterFailure();
                }
                if (failed || fb.IsStopped())
                    Unregister(fb);
                else if (debugger == null && WaitEnd(fb) is { } until)
                    FallAsleep(fb, until);
                else
                {
                    // Until a fiber leaves, each stays in its place: the list is only read.
                    if (kept != i)
                        awake[kept] = fb;
                    kept++;
                }
            }
        }
        finally
        {
            ticking = -1;
        }
        awake.RemoveRange(kept, awake.Count - kept);
        if (failure != null)
            throw failure;
        return fibers.Count > 0;
    }

    // Past this many awake fibers what a tick reads of them outgrows a core's own cache, and each would wait for
    // memory in its turn; under it a hint only costs its own work.
    const int FetchFrom = 4096;

    // How many places ahead of the one ticked a fiber is asked for; some hundreds of nanoseconds of ticks ahead.
    const int FetchAheadBy = 24;

    // While one fiber runs, the memory of one a few places on is asked for, so that its cache lines and the
    // translation of their addresses are under way long before its turn. Only a hint to the processor: what the
    // fibers do is unchanged, and the view of the list may be one the tick has since grown past. What a tick reads
    // of a fiber lies together from the fiber's own address: its state and its translated body are made right after
    // it, and stay so, up to where the next fiber of its batch begins (see Fiber.Make).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static unsafe void FetchAhead(ReadOnlySpan<Fiber> order, int i, int span)
    {
        if (!Sse.IsSupported || order.Length < FetchFrom || (uint)(i + FetchAheadBy) >= (uint)order.Length)
            return;
        object fb = order[i + FetchAheadBy];
        // The fiber may move once its address is read; a hint for a stale address is harmless. Its lines are asked
        // into the nearest cache: the few hundred bytes a fiber's tick reads for each of the fibers ahead fit there
        // with room, and its turn then waits for no other level.
        byte* at = *(byte**)Unsafe.AsPointer(ref fb);
        Sse.Prefetch0(at);
        for (int line = 64; line < span; line += 64)
            Sse.Prefetch0(at + line);
        Sse.Prefetch0(at + span - 8);
    }

    public void Stop()
    {
        for (var fb = fibers.Last; fb != null; )
        {
            var before = fb.list_prev;
            try
            {
                fb.Stop(false);
            }
            finally
            {
                fibers.Remove(fb);
                fb.Release();
            }
            fb = before;
        }
        awake.RemoveAll(f => !f.listed);
        woken.RemoveAll(f => !f.listed);
        if (woken.Count == 0 && awake.Count == 0)
        {
            sleepers.Clear();
            stale_sleeps = 0;
        }
    }

    /// <summary>Wakes a sleeping fiber before the end of its wait, for a stop, so that its tick lets it go.</summary>
    internal void WakeIfAsleep(Fiber fb)
    {
        if (!fb.asleep)
            return;
        fb.asleep = false;
        fb.sleep_stamp++;
        stale_sleeps++;
        // A fiber later in the order than the one running is still reached by this tick, as if it had been visited.
        if (ticking >= 0 && fb.id > awake[ticking].id)
            awake.Insert(PlaceAfter(ticking, fb.id), fb);
        else
            woken.Add(fb);
    }

    // A translated fiber's body waits in the machine's own wait too.
    static long? WaitEnd(Fiber fb) =>
        (fb.exec.coroutine as CoroutineWait ?? (fb.exec.coroutine as CompiledCoroutine)?.Waiting)
            is { started: true } wait
        && fb.exec.status == ExecStatus.RUNNING
            ? wait.end_stamp
            : null;

    void FallAsleep(Fiber fb, long until)
    {
        fb.asleep = true;
        fb.sleep_stamp++;
        sleepers.Enqueue((fb, fb.sleep_stamp), (until, fb.id));
    }

    void Unregister(Fiber fb)
    {
        fibers.Remove(fb);
        fb.Release();
    }

    void WakeDue(long now)
    {
        while (sleepers.TryPeek(out var entry, out var at) && at.until <= now)
        {
            sleepers.Dequeue();
            Wake(entry);
        }
        if (stale_sleeps > 64 && stale_sleeps > sleepers.Count / 2)
            DropStaleSleeps();
    }

    void WakeAll()
    {
        while (sleepers.TryDequeue(out var entry, out _))
            Wake(entry);
        stale_sleeps = 0;
    }

    void Wake((Fiber fiber, int stamp) entry)
    {
        var fb = entry.fiber;
        if (!fb.asleep || fb.sleep_stamp != entry.stamp)
        {
            stale_sleeps--;
            return;
        }
        fb.asleep = false;
        woken.Add(fb);
    }

    void DropStaleSleeps()
    {
        var live = new List<((Fiber, int), (long, int))>(sleepers.Count);
        foreach (var (entry, at) in sleepers.UnorderedItems)
            if (entry.fiber.asleep && entry.fiber.sleep_stamp == entry.stamp)
                live.Add((entry, at));
        sleepers.Clear();
        sleepers.EnqueueRange(live);
        stale_sleeps = 0;
    }

    // Puts the woken fibers back among the awake ones, both lists in the order of registration.
    void MergeWoken()
    {
        if (woken.Count == 0)
            return;
        if (woken.Count > 1)
            woken.Sort(static (a, b) => a.id.CompareTo(b.id));
        merged.Clear();
        int i = 0,
            j = 0;
        while (i < awake.Count || j < woken.Count)
        {
            if (j == woken.Count || (i < awake.Count && awake[i].id < woken[j].id))
                merged.Add(awake[i++]);
            else
                merged.Add(woken[j++]);
        }
        woken.Clear();
        (awake, merged) = (merged, awake);
    }

    int PlaceAfter(int index, int id)
    {
        int lo = index + 1,
            hi = awake.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (awake[mid].id < id)
                lo = mid + 1;
            else
                hi = mid;
        }
        return lo;
    }
}
