using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Shell;

/// <summary>Whether the device is online, and a wait until it is.</summary>
public static class Reachability
{
    public const int RetryMilliseconds = 5000;

    public static bool IsOnline() => !Platform.OfflineSimulated && (World.Current?.Network.IsReachable ?? false);

    /// <summary>Completes once online, testing again every five seconds of game time.</summary>
    public static async Task AwaitInternetConnection(CancellationToken cancellation)
    {
        while (!IsOnline())
            await Frames.DelayMilliseconds(RetryMilliseconds, cancellation);
    }
}
