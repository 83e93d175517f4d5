/*
 * Adds two bonuses to the chance of a sequence: one for the difficulty the orders still lack, one
 * for their hardest class. The first grows with the sequence's clicks, which the module zeroes on
 * a lucky tap, so it builds up over misses and then drops.
 */
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>
/// Raises the lucky chance of a sequence while the shown orders need more of it than the player holds, and by the
/// class of the hardest order that wants it; may cap the new item at the orders' top level.
/// </summary>
public class M2LCOrderPart(
    IM2LuckyClickOrdersSource orders,
    IM2FieldDifficultyCalculator field,
    Func<long> xpLevel,
    ConfM2LuckyClickOption conf,
    M2LuckyClickPersistent data
) : IM2LCBonusPart, IM2LCLevelLimitPart
{
    private LCLog? _logger;

    public bool IsActive() => true;

    public void AddLogger(LCLog logger) => _logger = logger;

    public float GetBonus(uint sequenceId) => CorrectionMultiplier(sequenceId) + OrderDifficultyBonus(sequenceId);

    /// <summary>
    /// Answers -1 instead of a level when the cap is switched off in the configuration.
    /// </summary>
    public int GetLevelLimit(uint sequenceId) => conf.final_item_order_limit ? orders.M2ItemMaxLevel(sequenceId) : -1;

    private float CorrectionMultiplier(uint sequenceId)
    {
        var need = orders.GetSequenceDifficulty(sequenceId);
        var have = field.GetSequenceDifficulty(sequenceId);
        var delta = need - have;
        _logger?.Add("Считаем бонус сложности:");
        _logger?.Add($"Сумма необходимой энергии предметов в ПАЗ = {need}");
        _logger?.Add($"Сумма энергии предметов на поле + в хранилище + чулане = {have}");
        _logger?.Add($"Разница сумм энергии: {delta}.");
        // When the player already holds enough, the clicks do not matter and this bonus is 0.
        if (delta < 1)
        {
            _logger?.Add($"бонус: ({0})");
            return 0;
        }
        var n = data.Sequence(sequenceId).AmountClick;
        // The sequence's own entry comes first, then the last entry for sequence 0; with neither,
        // or a level below the first row, the bonus is 0.
        var entry = conf.hard_order_chance_bonus.FirstOrDefault(e => e.sequence == sequenceId)
            ?? conf.hard_order_chance_bonus.LastOrDefault(e => e.sequence == 0);
        var level = xpLevel();
        var row = M2LuckyClickExtensions.RowForLevel(entry?.items ?? [], r => r.since_xp_level, level);
        if (row is null)
            return 0;
        // A lack of 300 at 100 per step gives 3 steps; with 0.01 extra chance and 5 clicks the
        // bonus is 0.15. A step size of 0 gives no bonus and avoids the division.
        float steps = row.for_each_delta == 0 ? 0 : delta / row.for_each_delta;
        var bonus = row.for_each_delta == 0 ? 0 : row.extra_chance * steps * n;
        _logger?.Add(
            string.Format(
                "бонус для {0} уровня: m = Mathf.Floor(difficultyDelta / for_each_delta) * extra_chance * amountClickPerSequence = ",
                level
            )
        );
        _logger?.Add($" = Mathf.Floor({delta} / {row.for_each_delta}) * {row.extra_chance} * {n} = {bonus}");
        return bonus;
    }

    private float OrderDifficultyBonus(uint sequenceId)
    {
        var difficulty = orders.MaxDifficulty(sequenceId);
        // A class without a row adds nothing.
        var row = conf.order_difficulty_bonus.FirstOrDefault(r => r.difficulty == difficulty);
        if (row is null)
            return 0;
        _logger?.Add($"бонус_сложности_заказа: {row.bonus} для сложности {difficulty}");
        return row.bonus;
    }
}
