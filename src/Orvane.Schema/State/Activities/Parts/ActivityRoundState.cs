namespace Orvane.Schema;

/// <summary>Where a round of a repeating activity stands.</summary>
public enum EnumActivityRoundState
{
    NONE = 0,
    INCOMING = 1,
    ACTIVE = 2,
    FINISH = 3,
    COOLDOWN = 4,
}
