using Orvane.Engine;

namespace Orvane.Game.Analytics.Reporters;

/// <summary>Writes every event, with its public fields as indented JSON, to the debug log.</summary>
public sealed class DebugReporter(IAnalyticsPlayerProfile player) : AnalyticsReporter(player)
{
    public override void Initialize() => Initialized();

    protected override void OnHandleEvent(AnalyticsEvent e)
    {
        // The JSON is made only when the debug log shows it.
        if (Logger.IsEnabled())
            Logger.Debug("Fire event " + e.GetType().Name + ":\n " + FieldJson.ToJson(e, true));
    }
}
