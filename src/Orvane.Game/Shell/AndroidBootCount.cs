using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Publisher.Android;

namespace Orvane.Game.Shell;

/// <summary>The phone's boot count from the game's own Android utility, over the engine's Java bridge.</summary>
public sealed class AndroidBootCount(IAndroidBridge android) : IBootCountSource
{
    public const string UtilityClass = "com.zembrook.utils.BootCountUtil";

    public long GetBootCount() => android.CallStatic<long>(UtilityClass, "GetBootCount");
}
