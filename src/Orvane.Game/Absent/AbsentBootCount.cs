using Orvane.Core;

namespace Orvane.Game.Absent;

/// <summary>The phone system's boot count is not reachable from this build; asking for it fails, and says why.</summary>
public sealed class AbsentBootCount : IBootCountSource
{
    public long GetBootCount() =>
        throw new PlatformNotSupportedException("The phone system's boot count is not available in this build");
}
