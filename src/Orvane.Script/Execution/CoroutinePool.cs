namespace Orvane.Script;

/// <summary>The per-machine pools of coroutine objects, one per class, with their counters.</summary>
public sealed class CoroutinePool
{
    static int next_class_slot = -1;

    public int hits;
    public int miss;
    public int news;
    public int dels;
    object?[] pools = new object?[16];

    static class PoolHolder<T>
    {
        public static readonly int slot = Interlocked.Increment(ref next_class_slot);
    }

    Pool<Coroutine> PoolOf<T>()
    {
        int slot = PoolHolder<T>.slot;
        if (slot >= pools.Length)
            System.Array.Resize(ref pools, Math.Max(slot + 1, pools.Length * 2));
        return (Pool<Coroutine>)(pools[slot] ??= new Pool<Coroutine>(32));
    }

    public static T New<T>(VM vm)
        where T : Coroutine, new()
    {
        var cp = vm.coro_pool;
        var pool = cp.PoolOf<T>();
        Coroutine c;
        if (pool.TryTake(out var taken))
        {
            cp.hits++;
            c = taken;
        }
        else
        {
            cp.miss++;
            c = new T();
        }
        cp.news++;
        // A pooled coroutine mostly comes back to the machine and pool it left: written only when they differ, its
        // fields spare the collector's write barrier on each yield and wait.
        if (!ReferenceEquals(c.vm, vm))
            c.vm = vm;
        if (!ReferenceEquals(c.pool, pool))
            c.pool = pool;
        return (T)c;
    }

    public static void Del(ExecState exec, Coroutine? coro)
    {
        if (coro == null)
            return;
        coro.Destruct(exec);
        coro.vm.coro_pool.dels++;
        // A fiber's own translated body goes back to its fiber.
        if (coro.pool is VM.Fiber owner)
        {
            owner.body = (CompiledCoroutine)coro;
            return;
        }
        var pool = (Pool<Coroutine>)coro.pool!;
        pool.stack.Push(coro);
        if (pool.miss < pool.stack.Count)
            throw new InvalidOperationException("Unbalanced New/Del " + pool.stack.Count + " " + pool.miss);
    }
}
