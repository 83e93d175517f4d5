/*
 * Keeps a player's super drop in one row, with points, stage and energy figures side by side.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The super drop.</summary>
[Record]
public partial struct DataSuperDropActivity
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    /// <summary>
    /// Stored under `ui`, the key that the main event and story quest rows use for `uniq_id`.
    /// </summary>
    [WireKey("ui")]
    public uint activity_id;

    [WireKey("s")]
    public uint segment;

    [WireKey("si")]
    public uint stages_id;

    [WireKey("tp")]
    public long total_points;

    /// <summary>
    /// A byte, so the index cannot go above 255.
    /// </summary>
    [WireKey("cs")]
    public byte current_stage_index;

    [WireKey("ap")]
    public uint applied_points;

    [WireKey("f")]
    public bool finished;

    [WireKey("e")]
    public long energy_spent;

    [WireKey("ae")]
    public float average_daily_energy;

    [WireKey("fs")]
    public long session_finish_stamp;
}
