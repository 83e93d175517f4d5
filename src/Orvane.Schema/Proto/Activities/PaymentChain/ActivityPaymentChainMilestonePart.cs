using Orvane.Records;

namespace Orvane.Schema;

/// <summary>A chain of offers and free rewards.</summary>
[Record]
public partial class ProtoActivityPaymentChainMilestonePart : ProtoActivityPart
{
    public EnumOfferId offer_id;
    public uint ab_test;
    public List<uint> tables = [];
    public string open_window_sfx = "";
    public string chain_move_sfx = "";
}
