/*
 * Describes a run of event orders that pay a token: the order sequences, the character and spot
 * they use, the token item, four window ids, and the texts and sounds around them. Orders are
 * grouped in `order_sequences`, while identifier, spot and character are set once for the part.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>A sequence of event orders that pay a token.</summary>
[Record]
public partial class ProtoActivitySprintOrdersPart : ProtoActivityPart
{
    public string start_orders_text = "";
    public string rewards_title_text = "";
    public string rewards_desc_text = "";
    public string rewards_illustration = "";
    public string rewards_tap_continue = "";
    public string order_identifier = "";
    public string order_spot = "";
    public uint order_character;
    public string order_coin_prefab = "";
    public List<ConfSprintOrdersSequence> order_sequences = [];
    public uint info_window;
    public uint start_window;
    public uint end_window;
    public uint main_window;
    public uint target_item;
    public string target_item_vfx = "";
    public string jump_sfx = "";
    public string jump_final_sfx = "";
}
