using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The presence of a row is the whole content: the one-time welcome of that activity type has been shown.</summary>
[Record]
public partial struct DataActivityOneTimeWelcome
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("at")]
    public EnumActivityType activity_type;
}
