using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Profile;
using Orvane.Game.Rewards;
using Orvane.Game.Shell.States;
using Orvane.Game.Sounds;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.SprintOrders;

/// <summary>Gives the sprint's lobby icon the sprint itself: its countdown, progress and tap.</summary>
public sealed class SprintOrdersLobbyIconHolder : ModelHolder<ActivitySprintOrders>, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ActivitySprintOrders? _part = null;

    public void FinishInjection()
    {
        if (_part is not null)
            SetViewModel(_part, false);
    }
}
