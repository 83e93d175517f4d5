/*
 * Gives the event's windows one way to reach the running activity and one way to open by a text
 * id.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Tutorial.Overlay;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Widgets.Progress;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.Zaruvize;

/// <summary>Finds the running zaruvize event, for windows opened with no dependencies of their own.</summary>
internal static class ZaruvizeLookup
{
    /// <summary>
    /// A missing factory, manager, running activity or implementation each ends the chain with
    /// null, so callers need a single null check.
    /// </summary>
    public static ActivityZaruvize? Running(IFactory? factory) =>
        factory
            ?.Find<IActivityManager>()
            ?.FindRunningActivityByType(EnumActivityType.ZARUVIZE)
            ?.FindImplementation<ActivityZaruvize>();

    /// <summary>
    /// Windows are addressed by number, so the text id is hashed first.
    /// </summary>
    public static Task<UIFromConfWindow<T>?> Open<T>(IFactory factory, string id)
        where T : class => UIFromConfWindow<T>.OpenAsync(factory, ConfigHash.NumericId(id), []);
}
