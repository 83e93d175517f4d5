namespace Orvane.Script;

/// <summary>The shared checks of the reference-count protocol of pooled objects.</summary>
static class RefCount
{
    /// <summary>
    /// Gives back a count of a list or map that others still hold without the interface's call and checks, which
    /// such a count cannot fail; the last count, and every other object's, goes the full way.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static void Drop(IRefcounted refc)
    {
        if (refc is ValMap { _refs: > 1 } map)
            map._refs--;
        else if (refc is ValList { _refs: > 1 } list)
            list._refs--;
        else
            refc.Release();
    }

    // The checks are inlined into every count taken or given back, translated code's too: the throw is made out of
    // line, so that each copy is a comparison and a call the compiler places out of the way.
    public static void CheckRetain(int refs)
    {
        if (refs == -1)
            Broken(refs);
    }

    public static void CheckRelease(int refs)
    {
        if ((uint)(refs + 1) <= 1)
            Broken(refs);
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void Broken(int refs) =>
        throw new InvalidOperationException(refs == 0 ? "Double free(0)" : "Invalid state(-1)");

    public static void CheckTaken(int refs)
    {
        if (refs != -1)
            throw new InvalidOperationException("Expected to be released, refs " + refs);
    }

    public static void CheckFreed(int refs)
    {
        if (refs != 0)
            throw new InvalidOperationException("Freeing invalid object, refs " + refs);
    }

    public static void CheckBalance<T>(Pool<T> pool, bool withCounts)
    {
        if (pool.miss < pool.stack.Count)
            throw new InvalidOperationException(
                withCounts ? "Unbalanced New/Del " + pool.stack.Count + " " + pool.miss : "Unbalanced New/Del"
            );
    }
}
