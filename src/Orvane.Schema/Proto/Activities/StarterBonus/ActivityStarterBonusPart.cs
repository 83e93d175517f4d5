using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Rewards for the first days of play.</summary>
[Record]
public partial class ProtoActivityStarterBonusPart : ProtoActivityPart
{
    public List<ConfActivityStarterBonusReward> rewards = [];
    public string bonus_text = "";
}
