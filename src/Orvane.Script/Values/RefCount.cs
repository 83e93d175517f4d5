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

    public static void CheckRetain(int refs)
    {
        if (refs == -1)
            throw new InvalidOperationException("Invalid state(-1)");
    }

    public static void CheckRelease(int refs)
    {
        if (refs == 0)
            throw new InvalidOperationException("Double free(0)");
        if (refs == -1)
            throw new InvalidOperationException("Invalid state(-1)");
    }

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
