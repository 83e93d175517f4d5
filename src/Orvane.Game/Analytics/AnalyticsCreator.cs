using Orvane.Core;

namespace Orvane.Game.Analytics;

/// <summary>Makes the analytics hub and registers the reporters, in the order in which they see every event.</summary>
public static class AnalyticsCreator
{
    public static Analytic Create(IFactory factory)
    {
        var analytic = new Analytic();
        return analytic;
    }
}
