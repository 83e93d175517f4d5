using Orvane.Game.Analytics;

namespace Orvane.Game.Activities.Parts;

/// <summary>
/// The base of an offer's analytics part: it hears every change of its activity's state from its making on, and sends
/// through the analytics hub it holds.
/// </summary>
public abstract class ActivityStatisticBasePart(IActivity activity, Analytic analytic)
    : ActivityStatsBasePart(activity, analytic);
