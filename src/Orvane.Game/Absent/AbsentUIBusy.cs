using Orvane.Game.Pendings;

namespace Orvane.Game.Absent;

/// <summary>The popup queue is not part of this build, so no window ever holds a payout back.</summary>
public sealed class AbsentUIBusy : IUIBusy
{
    public bool IsUIBusy => false;
}
