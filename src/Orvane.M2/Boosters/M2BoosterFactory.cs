/*
 * Turns a booster record into the object that checks its target and sets its price, chosen by the
 * record's type.
 */
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Picks the booster behaviour by type, priced from the prototype cache.</summary>
public class M2BoosterFactory(M2ProtoCache protoCache) : IM2BoosterFactory
{
    /// <summary>
    /// GetPrice is passed as a delegate, so prices are looked up when asked for. An unlisted type
    /// gives null, which callers must handle.
    /// </summary>
    public IM2Booster? Create(ProtoM2ItemBooster proto) =>
        proto.type switch
        {
            EnumM2BoosterType.LevelUp => new M2BoosterLevelUp(proto, GetPrice),
            EnumM2BoosterType.Split => new M2BoosterSplit(proto, GetPrice),
            EnumM2BoosterType.CopyPaste => new M2BoosterCopyPaste(proto, GetPrice),
            EnumM2BoosterType.TimerSkip => new M2BoosterTimerSkip(proto),
            EnumM2BoosterType.BaloonPopup => new M2BoosterBurstBubble(proto, GetPrice),
            _ => null,
        };

    public ItemAmount GetPrice(uint itemId) => protoCache.GetPrice(itemId);
}
