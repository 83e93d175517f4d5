using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tooltips;

namespace Orvane.Game.Orders;

/// <summary>A live-event part that can explain what it adds to an order, in a tooltip on the order's card.</summary>
public interface IActivityOrderTooltipPart
{
    bool TryGetOrderTooltipContent(Order order, out INewTooltipContent? content);
}

/// <summary>The tooltip on an order card that a live event offers for the order; hidden when none does.</summary>
public sealed class UIM2OrderTooltipHolder : ModelHolder<UIM2OrderTooltipHolder>, IViewModel
{
    public Property<bool> IsVisible { get; } = new();

    public Property<INewTooltipContent?> TooltipContent { get; } = new();

    /// <summary>Asks the running events, in the manager's order, and shows the first tooltip offered.</summary>
    public void Init(IFactory factory, Order order)
    {
        if (factory.Find<IActivityManager>() is { } activities)
        {
            var parts = new List<IActivityOrderTooltipPart>();
            activities.FillAllImplementations(parts);
            foreach (var part in parts)
            {
                if (!part.TryGetOrderTooltipContent(order, out var content))
                    continue;
                TooltipContent.Value = content;
                IsVisible.Value = true;
                break;
            }
        }
        SetViewModel(this, false);
    }
}
