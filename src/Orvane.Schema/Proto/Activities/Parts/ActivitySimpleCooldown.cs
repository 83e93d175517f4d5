using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Gives the activity the simple cooldown part, which takes `cooldown` as its cooldown in seconds.</summary>
/// <remarks>Served by the part class `ActivitySimpleCooldownPart` of the same room in the game.</remarks>
[Record]
public partial class ProtoActivitySimpleCooldown : ProtoActivityCooldown;
