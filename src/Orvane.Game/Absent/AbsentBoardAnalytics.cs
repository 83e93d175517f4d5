using Orvane.Core;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Absent;

/// <summary>Board analytics has no event pipeline to go to yet; the events are dropped, and the first says so.</summary>
public sealed class AbsentBoardAnalytics : IM2Analytics
{
    private bool _reported;

    public void Send(EnumM2EconomicsContext context, uint protoId, long amount, uint subcontext)
    {
        if (_reported)
            return;
        _reported = true;
        Log.Info("Analytics is not available; board events are not sent");
    }
}
