using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The texts of the location development window.</summary>
[Record]
public partial class ConfUILocationDevelopmentLocalization : ConfUIWindowLocalization
{
    public string title_location_open_state = "";
    public string description = "";
    public string btn = "";
    public string date_culture = "";
    public string date_format = "";
    public string location_name = "";
    public string location_open_text = "";
    public string default_location_name = "";
}

/// <summary>The texts of the location unlock window.</summary>
[Record]
public partial class ConfUILocationUnlockLocalization : ConfUIWindowLocalization
{
    public string button = "";
}

/// <summary>The texts of the intro comic.</summary>
[Record]
public partial class ConfUIComixLocalization : ConfUIWindowLocalization
{
    public string tap_to_continue = "";
}

/// <summary>The texts of the no window code names this class; a window record may carry it wherever a text table with a title alone serves.</summary>
[Record]
public partial class ConfUICutsceneDialogLocalization : ConfUIWindowLocalization;
