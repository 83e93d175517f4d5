namespace Orvane.Schema;

/// <summary>The values of `DataActivity.state`, `ProtoActivityLobbyIconPart.visibility` and 5 more fields.</summary>
public enum EnumActivityState
{
    NONE = 0,
    INCOMING = 1,
    ACTIVE = 2,
    FINISH = 3,
    ARCHIVE = 4,
    COOLDOWN = 5,
    HISTORY = 6,
}
