using Orvane.Schema;

namespace Orvane.M2;

/// <summary>A part of the lucky click that may bend the chance or the choice while it is active.</summary>
public interface IM2LCPart
{
    bool IsActive();

    void AddLogger(LCLog logger);
}

/// <summary>Adds to the lucky chance of a sequence.</summary>
public interface IM2LCBonusPart : IM2LCPart
{
    float GetBonus(uint sequenceId);
}

/// <summary>Replaces the hard-pity period.</summary>
public interface IM2LCHardPittyPart : IM2LCPart
{
    uint GetOverrideHardPitty();
}

/// <summary>Can keep a lucky tap from counting against the caps.</summary>
public interface IM2LCLimitPart : IM2LCPart
{
    bool IsLockedIncLimit();
}

/// <summary>Weighs a click.</summary>
public interface IM2LCClickModifierPart : IM2LCPart
{
    uint ClickModifier(IM2Item item);
}

/// <summary>Marks the parts the choice of the new item consults.</summary>
public interface IM2LCGeneratorPart : IM2LCPart;

/// <summary>Caps the level of the new item of a sequence; a value below 1 sets no cap.</summary>
public interface IM2LCLevelLimitPart : IM2LCGeneratorPart
{
    int GetLevelLimit(uint sequenceId);
}

/// <summary>Replaces the table of level deltas.</summary>
public interface IM2LCItemLevelDeltaPart : IM2LCGeneratorPart
{
    List<ConfM2DeltaChanceForSequence> DeltaChances();
}
