/*
 * Defines the data of the cauldron activity. Milestones and the `m2_reward_rule` id sit in
 * `options`, one entry per player segment, while windows, effects, tooltip texts and special
 * orders are set once on the part itself.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Cauldrons filled from orders.</summary>
[Record]
[AbTestable]
public partial class ProtoActivityCrazyCauldrons : ProtoActivityPart
{
    /// <summary>
    /// Carries the one override mark in this class, and since milestones and `m2_reward_rule` are
    /// nested inside, both fall within what it covers.
    /// </summary>
    [AbOverride]
    public List<ProtoActivityCrazyCauldronsSegment> options = [];
    public List<ProtoActivityCrazyCauldronsI18NText> tooltip_title = [];
    public MetaI18NString tooltip_description = new();
    public uint info_window;
    public uint unlock_window;
    public uint special_fly_item;
    public string special_fly_vfx = "";
    public string special_fly_item_collect_sfx = "";
    public List<uint> m2_wrappers = [];
    public List<string> available_special_orders = [];
}

/// <summary>The cauldrons' settings for one player segment.</summary>
[Record]
public partial class ProtoActivityCrazyCauldronsSegment : ConfPlayerSegment
{
    public List<ulong> milestones = [];
    public uint m2_reward_rule;
}

/// <summary>A localisable text.</summary>
[Record]
public partial class ProtoActivityCrazyCauldronsI18NText
{
    public MetaI18NString text = new();
}
