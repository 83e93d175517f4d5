using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The texts of the state conflict window.</summary>
[Record]
public partial class ConfUIConflictStateLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string info = "";
    public string button_support = "";
    public string button_update = "";
    public string tooltip_help_text = "";
}

/// <summary>The texts of the no connection window.</summary>
[Record]
public partial class ConfUINoInternetLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string button = "";
}
