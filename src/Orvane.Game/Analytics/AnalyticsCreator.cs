using Orvane.Core;
using Orvane.Game.Economy;

namespace Orvane.Game.Analytics;

/// <summary>Makes the analytics hub and registers the reporters, in the order in which they see every event.</summary>
public static class AnalyticsCreator
{
    /// <summary>The outside services a phone build reports to; here each is a local reporter that sends nothing.</summary>
    public static readonly string[] TrackerServices =
    [
        "attribution",
        "developer analytics",
        "install tracker",
        "publisher",
    ];

    public static Analytic Create(IFactory factory)
    {
        var analytic = new Analytic { TestMode = Settings.QUILLON_TEST_MODE };
        AddReporters(factory, analytic);
        return analytic;
    }

    /// <summary>Adds the reporters in the order the hub hands them every event: pipeline, trackers, resources, debug.</summary>
    public static void AddReporters(IFactory factory, Analytic analytic)
    {
        var player = factory.Get<IAnalyticsPlayerProfile>();
        if (Settings.QUILLON_ENABLE)
            analytic.AddReporter(factory.Get<Pipeline.QuillonReporter>());
        foreach (var service in TrackerServices)
            analytic.AddReporter(new LocalTrackerReporter(service, player));
        analytic.AddReporter(
            new ResourcesReporter(player, analytic, factory.Get<IEconomics>(), factory.Get<ITransactionCounter>())
        );
        analytic.AddReporter(new DebugReporter(player));
    }
}
