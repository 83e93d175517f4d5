namespace Orvane.Script;

/// <summary>Number conversions of script values.</summary>
public static class Num
{
    /// <summary>Truncates toward zero and wraps to 32 bits; not-a-number gives 0.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static int ToInt32(double d)
    {
        if (double.IsNaN(d))
            return 0;
        if (d >= 9.2e18 || d <= -9.2e18)
            return 0;
        return unchecked((int)(long)d);
    }

    /// <summary>
    /// The index a list's fast path tries first: the processor's own truncation, with no fix-ups. A number within 32
    /// bits truncates to what <see cref="ToInt32"/> gives it; any other gives an int outside every list's bounds, or
    /// what <see cref="ToInt32"/> gives it, so a caller whose bounds check fails takes the exact conversion instead.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static int Slot(double d) => double.ConvertToIntegerNative<int>(d);
}
