namespace Orvane.M2;

/// <summary>The lucky click's number rules: rounding through double with ties to even, and its notion of zero.</summary>
public static class LuckyClickMath
{
    private const float Zero = 8 * float.Epsilon;

    public static float Round(float value, int decimals) =>
        (float)Math.Round((double)value, decimals, MidpointRounding.ToEven);

    public static bool IsZero(float value) => MathF.Abs(value) < Zero;
}
