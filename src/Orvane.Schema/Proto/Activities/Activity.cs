/*
 * Describes an activity as plain data that names its parts by numeric id in `parts` instead of
 * holding their records.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The values of `ProtoActivity.priority`.</summary>
public enum EnumActivityPriority
{
    Highest = 1,
    A = 2,
    B = 3,
    C = 4,
    Lowest = 255,
}

/// <summary>One activity configuration.</summary>
[Record]
public partial class ProtoActivity : ConfBase
{
    public string name = "";
    public List<uint> parts = [];
    public EnumActivityType type;
    public ConfTRELK start_condition = new();
    public ConfTRELK skip_condition = new();
    public List<ConfNotificationMessage> notification_messages = [];
    public EnumLocalNotificationGroup notification_group;
    public bool force_stop;
    /// <summary>
    /// Set explicitly because the enum has no member for 0, the value the field would otherwise
    /// start with.
    /// </summary>
    public EnumActivityPriority priority = EnumActivityPriority.Lowest;
}
