using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The texts of the reward window.</summary>
[Record]
public partial class ConfUIRewardsWindowLocalization : ConfUIWindowLocalization
{
    public string event_rewards_title = "";
    public string tap_continue = "";
}

/// <summary>The texts of the coin rules window.</summary>
[Record]
public partial class ConfUIRulesCoinsLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string tap_continue = "";
}
