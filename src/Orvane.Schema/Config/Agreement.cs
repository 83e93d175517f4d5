using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The texts of the agreement window.</summary>
[Record]
public partial class ConfUIAgreementLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string btn_accept = "";
}
