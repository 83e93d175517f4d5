using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The texts of the quest window.</summary>
[Record]
public partial class ConfUIQuestLocalization : ConfUIWindowLocalization
{
    public string reward = "";
}
