using Orvane.Core;

namespace Orvane.Game.Payments;

/// <summary>The billing library's log in the game: tagged "BILLING", its errors also reported remotely.</summary>
public sealed class TaggedBillingLogger : Orvane.IAP.ILogger
{
    private static readonly TaggedLogger _log = new("BILLING", true);

    public void Debug(string msg) => _log.Debug(msg);

    public void Info(string msg) => _log.Info(msg);

    public void Warn(string msg) => _log.Warn(msg);

    public void Error(string msg) => CommerceRemoteErrors.Send(_log.GetFormattedMessage(msg));
}
