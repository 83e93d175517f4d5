/*
 * Turns linear progress into eased progress without keeping any state, so equal inputs give equal
 * results. Evaluate is the entry point: it settles both ends first, then picks a formula by shape,
 * and the private helpers hold the maths that several shapes share. The back and elastic shapes
 * leave the 0..1 range on the way, so callers must accept values below 0 or above 1.
 */
namespace Orvane.Engine;

/// <summary>Evaluates <see cref="Ease"/> shapes in normalised form (back overshoot 1.70158, elastic period 0.3).</summary>
public static class Easing
{
    private const float Overshoot = 1.70158f;
    /// <summary>
    /// About 2.595. InOutBack halves the height of each half, so it needs a larger constant to
    /// still dip by about 0.1, as InBack does.
    /// </summary>
    private const float OvershootInOut = Overshoot * 1.525f;
    private const float ElasticPeriod = 0.3f;

    public static float Evaluate(Ease ease, float x)
    {
        // The ends are pinned because some formulas miss them: InExpo would give 2^-10, about
        // 0.001, at 0.
        if (x <= 0)
            return 0;
        if (x >= 1)
            return 1;
        // Here x lies strictly between 0 and 1, which keeps the square roots real. An unlisted
        // value falls back to linear.
        return ease switch
        {
            Ease.Linear => x,
            Ease.InSine => 1 - MathF.Cos(x * MathF.PI / 2),
            Ease.OutSine => MathF.Sin(x * MathF.PI / 2),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * x) - 1) / 2,
            Ease.InQuad => x * x,
            Ease.OutQuad => 1 - (1 - x) * (1 - x),
            Ease.InOutQuad => InOut(x, 2),
            Ease.InCubic => x * x * x,
            Ease.OutCubic => 1 - MathF.Pow(1 - x, 3),
            Ease.InOutCubic => InOut(x, 3),
            Ease.InQuart => MathF.Pow(x, 4),
            Ease.OutQuart => 1 - MathF.Pow(1 - x, 4),
            Ease.InOutQuart => InOut(x, 4),
            Ease.InQuint => MathF.Pow(x, 5),
            Ease.OutQuint => 1 - MathF.Pow(1 - x, 5),
            Ease.InOutQuint => InOut(x, 5),
            Ease.InExpo => MathF.Pow(2, 10 * x - 10),
            Ease.OutExpo => 1 - MathF.Pow(2, -10 * x),
            Ease.InOutExpo => x < 0.5f ? MathF.Pow(2, 20 * x - 10) / 2 : (2 - MathF.Pow(2, -20 * x + 10)) / 2,
            Ease.InCirc => 1 - MathF.Sqrt(1 - x * x),
            Ease.OutCirc => MathF.Sqrt(1 - (x - 1) * (x - 1)),
            Ease.InOutCirc => x < 0.5f
                ? (1 - MathF.Sqrt(1 - 4 * x * x)) / 2
                : (MathF.Sqrt(1 - MathF.Pow(-2 * x + 2, 2)) + 1) / 2,
            Ease.InBack => x * x * ((Overshoot + 1) * x - Overshoot),
            Ease.OutBack => 1 + (Overshoot + 1) * MathF.Pow(x - 1, 3) + Overshoot * MathF.Pow(x - 1, 2),
            Ease.InOutBack => x < 0.5f
                ? MathF.Pow(2 * x, 2) * ((OvershootInOut + 1) * 2 * x - OvershootInOut) / 2
                : (MathF.Pow(2 * x - 2, 2) * ((OvershootInOut + 1) * (2 * x - 2) + OvershootInOut) + 2) / 2,
            Ease.InElastic => -MathF.Pow(2, 10 * x - 10) * Elastic(x - 1),
            Ease.OutElastic => MathF.Pow(2, -10 * x) * Elastic(x) + 1,
            Ease.InOutElastic => x < 0.5f
                ? -MathF.Pow(2, 20 * x - 10) * Elastic(2 * x - 1) / 2
                : MathF.Pow(2, -20 * x + 10) * Elastic(2 * x - 1) / 2 + 1,
            Ease.InBounce => 1 - OutBounce(1 - x),
            Ease.OutBounce => OutBounce(x),
            Ease.InOutBounce => x < 0.5f ? (1 - OutBounce(1 - 2 * x)) / 2 : (1 + OutBounce(2 * x - 1)) / 2,
            _ => x,
        };
    }

    /// <summary>
    /// Both halves meet at 0.5. With power 3, 0.25 gives 4 * 0.015625 = 0.0625 and 0.75 gives 1 -
    /// 0.125 / 2 = 0.9375.
    /// </summary>
    private static float InOut(float x, int power) =>
        x < 0.5f ? MathF.Pow(2, power - 1) * MathF.Pow(x, power) : 1 - MathF.Pow(-2 * x + 2, power) / 2;

    // Sine term of the elastic shapes with amplitude 1 and phase a quarter period.
    private static float Elastic(float x) => MathF.Sin((x - ElasticPeriod / 4) * 2 * MathF.PI / ElasticPeriod);

    private static float OutBounce(float x)
    {
        // n equals d squared, so the first arc reaches exactly 1 at x = 1 / d.
        const float n = 7.5625f,
            d = 2.75f;
        if (x < 1 / d)
            return n * x * x;
        // Operands run left to right, so the second x is already shifted and the product is a
        // square: 0.5 becomes about -0.045 and yields 0.765625.
        if (x < 2 / d)
            return n * (x -= 1.5f / d) * x + 0.75f;
        if (x < 2.5 / d)
            return n * (x -= 2.25f / d) * x + 0.9375f;
        return n * (x -= 2.625f / d) * x + 0.984375f;
    }
}
