using Orvane.Core;

namespace Orvane.Game.Analytics.Reporters;

/// <summary>
/// Stands where a reporter to an outside tracking service would be. This build names no such service, so the
/// reporter keeps nothing and sends nothing; it says so once when it starts.
/// </summary>
public sealed class LocalTrackerReporter(string service, IAnalyticsPlayerProfile player) : AnalyticsReporter(player)
{
    public string Service { get; } = service;

    public override void Initialize()
    {
        Log.Info($"Analytics: the {Service} reporter is local; no events leave this device");
        Initialized();
    }

    protected override void OnHandleEvent(AnalyticsEvent e) { }
}
