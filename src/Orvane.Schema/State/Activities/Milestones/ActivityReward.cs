using Orvane.Records;

namespace Orvane.Schema;

/// <summary>One item granted by an event reward, kept so that the same items are shown again after a restart.</summary>
[Record]
public partial class DataActivityReward
{
    [WireKey("i")]
    public uint id;

    [WireKey("a")]
    public long amount;
}
