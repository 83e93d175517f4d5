namespace Orvane.M2;

/// <summary>The lucky click economy of each sequence and the end of the running period (0 when none runs).</summary>
public class M2LCEconomyState
{
    public Dictionary<uint, float> Economy { get; } = [];

    public long EconomyFtime { get; set; }
}
