using Orvane.Core;
using Orvane.Schema;
using static Orvane.M2.LuckyClickMath;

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
    M2LuckyClickPersistent data
)
{
    private LCLog Log => data.Logger;

    public void TryResetAll()
    {
        if (data.EconomyFtime < 1 || time.CurrentTimeStamp < data.EconomyFtime)
            return;
        foreach (var sequence in data.Sequences.Values)
            sequence.Economy = 0;
        data.EconomyFtime = 0;
        Log.Add("сбросили все экономии линеек");
    }

    public void Drop(M2ItemSequence sequence, ProtoM2Item from)
    {
        var state = data.Sequence(sequence.Id);
        var e = state.Economy;
        if (IsZero(e))
            return;
        float d = difficulty(from.id);
        state.Economy = e > d ? e - d : 0;
        Log.Add($"убавили экономию на сложность_предмета {d}. Итого экономия линейки {state.Economy}");
        var k = M2LuckyClickExtensions.EconomyDropPerClick(conf, sequence.Id, xpLevel());
        if (IsZero(k))
            return;
        var before = state.Economy;
        var f = Round(k * before, 5);
        state.Economy = before > f ? Round(before - f, 5) : 0;
        Log.Add(
            $"убавили экономию на economy * economy_drop_per_click = {before} * {k} = {f} для {sequence.Strid}. "
                + $"Итого экономия линейки {state.Economy}"
        );
    }

    /// <summary>The factor on the lucky chance; 0 means no decrease.</summary>
    public float GetChanceDecrease(M2ItemSequence sequence, IM2Item m2Item)
    {
        var e = data.Sequence(sequence.Id).Economy;
        if (IsZero(e))
            return 0;
        var top = M2LuckyClickExtensions.MaxItemInSpawnerForLuckyClick(m2Item, sequence);
        var c = top == 0 ? 0u : (uint)difficulty(top);
        var multiplier = conf.economy_discount_chance_multiplier;
        var m = unchecked(c * multiplier);
        if (m == 0)
            return 0;
        var x = Round(e / m, 5);
        Log.Add(
            string.Format(
                "кратность снижения шанса: экономия / сложность_мах_предмета_в_генераторе * economy_discount_chance_multiplier = {0}/{1}*{2} = {3}",
                e,
                c,
                multiplier,
                x
            )
        );
        var r = M2LuckyClickExtensions.ChanceDiscount(conf, sequence.Id, xpLevel());
        var answer = Round(MathF.Pow(1.0f - r, x), 5);
        Log.Add(
            string.Format(
                "снижение шанса: Mathf.Pow(1.0f - chance_discount, кратность_снижения_шанса) =  Mathf.Pow(1.0f - {0}, {1}) = {2}",
                r,
                x,
                answer
            )
        );
        return answer;
    }

    /// <summary>Adds what a lucky tap gained; with no target economy configured it gains nothing, never infinity.</summary>
    public void Add(M2ItemSequence sequence, ProtoM2Item from, ProtoM2Item to)
    {
        var a = difficulty(from.id);
        var b = difficulty(to.id);
        float g = b > a ? b - a : 0;
        var t = M2LuckyClickExtensions.TargetEconomy(conf, sequence.Id, xpLevel());
        // A missing target would divide by zero and store a non-finite economy in the save.
        var inverse = 1 / t;
        var gain = float.IsFinite(inverse) ? Round(inverse * g, 5) : 0;
        var state = data.Sequence(sequence.Id);
        state.Economy = Round(state.Economy + gain, 5);
        Log.Add(
            $"добавили экономию ({b}-{a}) * 1/{t} = {gain} для {sequence.Strid}. Итого экономия линейки {state.Economy}"
        );
        if (gain > 0 && data.EconomyFtime == 0)
            data.EconomyFtime = M2LCLimits.NextLocalMidnight(time);
    }
}
