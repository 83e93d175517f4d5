/*
 * Recycles counted boxes through a pool on the VM: New hands one out with a count of 1, and the
 * Release that reaches zero lets go of the boxed value before Del pools the box.
 */
namespace Orvane.Script;

/// <summary>A boxed variable: by-reference arguments, captured variables and every module global.</summary>
public sealed class ValRef : IRefcounted
{
    internal int _refs;
    public readonly VM vm;
    public Val val;

    ValRef(VM vm) => this.vm = vm;

    public int refs => _refs;

    public static ValRef New(VM vm)
    {
        if (!vm.vrefs_pool.TryTake(out var r))
            r = new ValRef(vm);
        r._refs = 1;
        r.val = default;
        return r;
    }

    public static void Del(ValRef r)
    {
        if (r._refs != 0)
            throw new InvalidOperationException("Deleting invalid object, refs " + r._refs);
        // A pooled box stands at -1, so a second Del fails the zero check above.
        r._refs = -1;
        var pool = r.vm.vrefs_pool;
        pool.stack.Push(r);
        RefCount.CheckBalance(pool, withCounts: true);
    }

    public void Retain()
    {
        RefCount.CheckRetain(_refs);
        _refs++;
    }

    public void Release()
    {
        RefCount.CheckRelease(_refs);
        if (--_refs == 0)
        {
            // New overwrites val without releasing it, so its reference must be dropped here.
            val._refc?.Release();
            Del(this);
        }
    }
}
