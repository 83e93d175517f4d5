using Orvane.Core;

namespace Orvane.Game.Payments;

/// <summary>Writes an error line and sends it to the remote error log when one is configured.</summary>
public static class CommerceRemoteErrors
{
    public static void Send(string message, string stack = "")
    {
        Log.Error(message);
        // Without a configured collector the report has nowhere to go; the error line above stays.
        RemoteErrorLog
            .LogError(message, stack, null)
            .ContinueWith(t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
    }
}
