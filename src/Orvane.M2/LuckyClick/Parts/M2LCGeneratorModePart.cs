namespace Orvane.M2;

/// <summary>Weighs a click by the generator multiplier, as the lucky click test run does.</summary>
public class M2LCGeneratorModePart(M2GeneratorMultiplierMode? mode) : IM2LCClickModifierPart
{
    public bool IsActive() => true;

    public void AddLogger(LCLog logger) { }

    public uint ClickModifier(IM2Item item) => mode is null ? 0 : (uint)Math.Max(0, mode.UsageCount(item));
}
