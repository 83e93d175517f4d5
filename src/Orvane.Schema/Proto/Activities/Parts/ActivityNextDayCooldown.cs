using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Gives the activity the cooldown that lasts until the next midnight after it entered INCOMING.</summary>
/// <remarks>Served by the part class `ActivityNextDayCooldownPart` of the same room in the game.</remarks>
[Record]
public partial class ProtoActivityNextDayCooldown : ProtoActivityPart;
