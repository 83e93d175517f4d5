using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Orders;
using Orvane.Game.Quests;
using Orvane.Game.Shell.States;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.StoryQuest;

/// <summary>Sits on a story order card's mark and binds the card it was given.</summary>
public sealed class StoryQuestOrderIconHolder : ModelHolder<OrderViewModel>, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private OrderViewModel? _order = null;

    protected override void OnStarted()
    {
        if (_order is not null)
            SetViewModel(_order, false);
    }
}
