namespace Orvane.Game.Rewards;

/// <summary>Which look of the reward window the template shows.</summary>
public enum EnumRewardWindowVisualType
{
    Base = 0,
    Event = 1,
}
