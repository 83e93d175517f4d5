using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The returning player's lucky bonus, pity period and cap lock; nothing switches it on yet.</summary>
public class M2LCComebackPart(ConfM2LuckyClickOption conf) : IM2LCBonusPart, IM2LCHardPittyPart, IM2LCLimitPart
{
    private LCLog? _logger;

    public bool IsActive() => false;

    public void AddLogger(LCLog logger) => _logger = logger;

    public float GetBonus(uint sequenceId)
    {
        _logger?.Add($"бонус_возвратного_бонус: {conf.comeback_extra_bonus}");
        return conf.comeback_extra_bonus;
    }

    public uint GetOverrideHardPitty() => conf.comeback_hard_pitty_each;

    public bool IsLockedIncLimit() => true;
}
