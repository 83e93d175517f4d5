namespace Orvane.Script;

/// <summary>The shared checks of the reference-count protocol of pooled objects.</summary>
static class RefCount
{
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
