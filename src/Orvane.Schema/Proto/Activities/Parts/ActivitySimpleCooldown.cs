using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Gives the activity the simple cooldown part, which takes `cooldown` as its cooldown in seconds.</summary>
[Record]
public partial class ProtoActivitySimpleCooldown : ProtoActivityCooldown;
