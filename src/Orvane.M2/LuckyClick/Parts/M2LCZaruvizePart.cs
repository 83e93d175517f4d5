using Orvane.Schema;

namespace Orvane.M2;

/// <summary>A flat lucky bonus and its own delta table while the race event runs its ultra mode.</summary>
/// <param name="ultraMode">Whether the event's ultra mode is on; asked at every click.</param>
public class M2LCZaruvizePart(Func<bool>? ultraMode, ConfM2LuckyClickOption conf)
    : IM2LCBonusPart,
        IM2LCItemLevelDeltaPart
{
    private LCLog? _logger;

    public bool IsActive() => ultraMode?.Invoke() ?? false;

    public void AddLogger(LCLog logger) => _logger = logger;

    public float GetBonus(uint sequenceId)
    {
        _logger?.Add($"бонус_зарувайза: {conf.zaruvize_extra_bonus}");
        return conf.zaruvize_extra_bonus;
    }

    public List<ConfM2DeltaChanceForSequence> DeltaChances() => conf.item_level_delta_zaruvize;
}
