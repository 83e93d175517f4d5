using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Gives the activity the cooldown that lasts until the next midnight after it entered INCOMING.</summary>
[Record]
public partial class ProtoActivityNextDayCooldown : ProtoActivityPart;
