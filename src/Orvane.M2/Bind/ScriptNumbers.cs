namespace Orvane.M2.Bind;

/// <summary>Script numbers to native integers: truncated toward zero and saturated, NaN as 0.</summary>
public static class ScriptNumbers
{
    /// <summary>Positive infinity gives the smallest int, as stored values written by older builds expect.</summary>
    public static int ToInt32(double n)
    {
        if (double.IsNaN(n))
            return 0;
        if (double.IsPositiveInfinity(n))
            return int.MinValue;
        if (n >= int.MaxValue)
            return int.MaxValue;
        if (n <= int.MinValue)
            return int.MinValue;
        return (int)Math.Truncate(n);
    }
}
