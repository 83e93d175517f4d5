/*
 * Holds the settings of an event that drops rewards as its token is collected. What varies by
 * player sits in `segments`, while items, duration, drop interval, tooltips and reward texts are
 * shared. The part starts enabled.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>An event that drops rewards on the board as its token is collected.</summary>
[Record]
[AbTestable]
public partial class ProtoActivitySuperDropPart : ProtoActivityPart
{
    public bool enable = true;
    public uint m2e;

    [AbOverride]
    public List<ConfSuperDropSegments> segments = [];
    public uint energy_item;
    public ulong duration;
    /// <summary>
    /// A factor, not an added amount: the default raises a value of 0.2 to 0.25, and 1 would leave
    /// it unchanged.
    /// </summary>
    public float high_demand_sequence_prob_mult = 1.25f;
    public uint activity_token_item;
    public List<uint> activity_reward_item = [];
    public List<uint> m2_wrappers = [];
    public List<uint> progress_bar_milestones_weight = [];
    public float reward_drop_interval_seconds;
    public uint possible_rewards_window;
    public List<string> tooltip_title_ship = [];
    public List<string> tooltip_sprite_ship = [];
    public string tooltip_desc = "";
    public string reward_title = "";
    public string reward_description = "";
    public string reward_tap_to_continue = "";
    public string progress_bar_fill_sfx = "";
}
