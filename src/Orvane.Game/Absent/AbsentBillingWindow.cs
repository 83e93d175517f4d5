using Orvane.Core;
using Orvane.Game.Board.Popups;

namespace Orvane.Game.Absent;

/// <summary>The gem shop is not part of this build: asking for it opens nothing and says so in the log.</summary>
public sealed class AbsentBillingWindow : IBillingWindowOpener
{
    private static readonly TaggedLogger _log = new("AbsentBillingWindow", true);

    public Task<bool> TryShowBillingWindowAsync(bool forced, Action? onClose)
    {
        _log.Warn("the shop is not available in this build");
        return Task.FromResult(false);
    }
}
