using Orvane.Game.Analytics.Catalogue;
using Orvane.Schema;

namespace Orvane.Game.Analytics;

/// <summary>Opens the analytics context of an economics transaction.</summary>
public static class AnalyticsExtensions
{
    /// <summary>A new event of type T as the context of a transaction; a forced context other than None replaces its default.</summary>
    public static AnalyticsEconomicsAutoContext<T> BeginEconomics<T>(
        this Analytic analytic,
        EnumContext forceContext = EnumContext.None
    )
        where T : AnalyticsEvent, IEconomicsEvent, new()
    {
        var evt = analytic.NewEconomics<T>(forceContext);
        return new AnalyticsEconomicsAutoContext<T>(analytic, evt);
    }

    /// <summary>An existing event as a context that never fires.</summary>
    public static AnalyticsEconomicsContext<T> ToEconomics<T>(this T e)
        where T : AnalyticsEvent => new(e);

    /// <summary>A debug context whose event is never fired.</summary>
    public static AnalyticsEconomicsContext<EventDebug> DebugEconomics(this Analytic analytic) =>
        new(analytic.New<EventDebug>());
}
