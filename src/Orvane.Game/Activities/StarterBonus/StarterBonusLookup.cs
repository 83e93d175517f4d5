/*
 * Finds the running starter bonus by going from the activity manager to the running activity of
 * that type and then to its part; a null at any step gives null, so callers must handle its
 * absence.
 */
using System.Globalization;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Rewards;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.StarterBonus;

internal static class StarterBonusLookup
{
    public static ActivityStarterBonus? Find(IFactory factory) =>
        factory
            .Find<IActivityManager>()
            ?.FindRunningActivityByType(EnumActivityType.STARTER_BONUS)
            ?.FindImplementation<ActivityStarterBonus>();
}
