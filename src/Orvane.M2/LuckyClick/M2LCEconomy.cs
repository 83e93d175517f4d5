using Orvane.Core;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>
/// The energy value lucky taps gained per sequence, in units of a target: each tap drains it, it lowers the chance of
/// later lucky taps, and it is cleared at the local midnight after it first grew.
/// </summary>
public class M2LCEconomy(
    ITimeProvider time,
    Func<long> xpLevel,
    Func<uint, long> difficulty,
    ConfM2LuckyClickOption conf,
    M2LCEconomyState data
)
{
    private const float Zero = 8 * float.Epsilon;

    public void TryResetAll()
    {
        if (data.EconomyFtime < 1 || time.CurrentTimeStamp < data.EconomyFtime)
            return;
        foreach (var id in data.Economy.Keys.ToList())
            data.Economy[id] = 0;
        data.EconomyFtime = 0;
    }

    public void Drop(M2ItemSequence sequence, uint from)
    {
        var e = Get(sequence);
        if (IsZero(e))
            return;
        float d = difficulty(from);
        e = e > d ? e - d : 0;
        var k = Row(sequence)?.economy_drop_per_click ?? 0;
        if (!IsZero(k))
        {
            var f = Round(k * e);
            e = e > f ? Round(e - f) : 0;
        }
        data.Economy[sequence.Id] = e;
    }

    /// <summary>The factor on the lucky chance; 0 means no decrease.</summary>
    public float GetChanceDecrease(M2ItemSequence sequence, uint topItemDifficulty)
    {
        var e = Get(sequence);
        if (IsZero(e))
            return 0;
        var m = unchecked(topItemDifficulty * conf.economy_discount_chance_multiplier);
        if (m == 0)
            return 0;
        var x = Round(e / m);
        var r = Row(sequence)?.chance_discount ?? 0;
        return Round(MathF.Pow(1.0f - r, x));
    }

    /// <summary>Adds what a lucky tap gained; with no target economy configured it gains nothing, never infinity.</summary>
    public void Add(M2ItemSequence sequence, uint from, uint to)
    {
        long a = difficulty(from);
        long b = difficulty(to);
        float g = b > a ? b - a : 0;
        var t = Row(sequence)?.target_economy ?? 0;
        var gain = IsZero(t) || !float.IsFinite(1 / t) ? 0 : Round(1 / t * g);
        data.Economy[sequence.Id] = Round(Get(sequence) + gain);
        if (gain > 0 && data.EconomyFtime == 0)
            data.EconomyFtime = NextLocalMidnight();
    }

    public static ConfLCEconomyChanceLimiter? EconomyChanceLimiter(ConfM2LuckyClickOption conf, uint sequenceId) =>
        conf.economy_chance_limiter.FirstOrDefault(l => l.sequence == sequenceId)
        ?? conf.economy_chance_limiter.LastOrDefault(l => l.sequence == 0);

    public static ConfLCEconomyChanceLimiterItem? EconomyChanceLimiterItem(
        ConfM2LuckyClickOption conf,
        uint sequenceId,
        long level
    )
    {
        ConfLCEconomyChanceLimiterItem? taken = null;
        foreach (var row in EconomyChanceLimiter(conf, sequenceId)?.items ?? [])
        {
            if (row.since_xp_level == level)
                return row;
            if (row.since_xp_level > level)
                break;
            taken = row;
        }
        return taken;
    }

    private ConfLCEconomyChanceLimiterItem? Row(M2ItemSequence sequence) =>
        EconomyChanceLimiterItem(conf, sequence.Id, xpLevel());

    private float Get(M2ItemSequence sequence) => data.Economy.GetValueOrDefault(sequence.Id);

    private long NextLocalMidnight() => (long)time.CurrentTime.ToLocalTime().Date.AddDays(1).ToStamp();

    private static bool IsZero(float f) => MathF.Abs(f) < Zero;

    private static float Round(float f) => MathF.Round(f, 5, MidpointRounding.AwayFromZero);
}
