using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The values of `DataActivityEnergyMania.session_state`.</summary>
public enum EnumActivitySessionState
{
    None = 0,
    ReadyToActivate = 1,
    Active = 2,
    Finished = 3,
    Cooldown = 4,
    ParticipationLimitReached = 5,
    Stopped = 6,
    Depricated = 7,
    ReadyToFinish = 8,
}

/// <summary>The thunder energy event.</summary>
[Record]
public partial struct DataActivityEnergyMania
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("ti")]
    public uint thunder_id;

    [WireKey("ft")]
    public ulong finish_time;

    [WireKey("ss")]
    public EnumActivitySessionState session_state;

    [WireKey("r")]
    public List<DataActivityEnergyManiaReward> rewards;

    [WireKey("s")]
    public uint segment;
}

/// <summary>The bonus energy of one order.</summary>
[Record]
public partial class DataActivityEnergyManiaReward
{
    [WireKey("oi")]
    public uint order_id;

    [WireKey("e")]
    public uint energy;

    /// <summary>The energy the order paid of its own before the round wrote its own amount over it.</summary>
    [WireKey("oe")]
    public long own_energy;
}
