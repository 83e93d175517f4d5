using Orvane.Core;
using Orvane.Game.Analytics.Reporters;
using Orvane.Game.Economy;
using Orvane.Game.Publisher;
using Orvane.Game.Shell;
using Orvane.Game.Support;

namespace Orvane.Game.Analytics;

/// <summary>Makes the analytics hub and registers the reporters, in the order in which they see every event.</summary>
public static class AnalyticsCreator
{
    public static Analytic Create(IFactory factory)
    {
        var analytic = new Analytic { TestMode = Settings.QUILLON_TEST_MODE };
        AddReporters(factory, analytic);
        return analytic;
    }

    /// <summary>
    /// The reporters in their order. Each is bound in the container, so that it is disposed with it. The
    /// attribution and install trackers take their libraries from the container; a build without them gets forms that
    /// say they are not available.
    /// </summary>
    public static void AddReporters(IFactory factory, Analytic analytic)
    {
        var player = factory.Get<IAnalyticsPlayerProfile>();
        if (Pipeline.QuillonReporter.Enabled)
        {
            analytic.AddReporter(factory.Get<Pipeline.QuillonReporter>());
            analytic.AddReporter(
                Bound(
                    factory,
                    new TOLVDWHReporter(player, factory.Get<ITOLVBridge>(), factory.Get<Pipeline.QuillonReporter>())
                )
            );
        }
        factory.Get<Attribution.AttributionHandler>();
        analytic.AddReporter(
            Bound(
                factory,
                new AppsFlyerReporter(
                    player,
                    factory.Get<Attribution.IAttributionHandler>(),
                    factory.GetIfBound<IAppsFlyerSdk>() ?? new Absent.AbsentAppsFlyerSdk()
                )
            )
        );
        analytic.AddReporter(
            Bound(factory, new DevToDevReporter(player, factory.Find<ProgressFunnelController>(), factory))
        );
        analytic.AddReporter(
            new VarloReporter(
                player,
                factory.Get<Attribution.IAttributionHandler>(),
                factory.GetIfBound<IVarloSdk>() ?? new Absent.AbsentVarloSdk()
            )
        );
        analytic.AddReporter(
            Bound(factory, new TOLVReporter(player, factory.Get<ITOLVBridge>(), factory.GetIfBound<ITechSupport>()))
        );
        analytic.AddReporter(
            Bound(
                factory,
                new ResourcesReporter(player, analytic, factory.Get<IEconomics>(), factory.Get<ITransactionCounter>())
            )
        );
        analytic.AddReporter(Bound(factory, new DebugReporter(player)));
    }

    private static T Bound<T>(IFactory factory, T reporter)
        where T : class
    {
        factory.Bind<T>(reporter);
        return reporter;
    }
}
