using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The texts of the rate-us window.</summary>
[Record]
public partial class ConfUIRateUsLocalization : ConfUIWindowLocalization
{
    public string description = "";
}
