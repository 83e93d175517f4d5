using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The texts of the exit confirmation.</summary>
[Record]
public partial class ConfUIGameExitLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string btn_accept = "";
    public string btn_cancel = "";
}
