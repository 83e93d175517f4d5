using Orvane.Engine;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Orders;

/// <summary>
/// The place on an order card where one live event's mark stands; reward screens look it up by event type to fly
/// that event's reward from it. It shows the view model of the card it stands on.
/// </summary>
public sealed class OrderActivityIconModelHolder : ModelHolder<OrderViewModel>
{
    public EnumActivityType activityType;

    [NotCopied]
    private OrderViewModel? _orderViewModel;

    public OrderViewModel? OrderViewModel => _orderViewModel;

    public Order? Order => _orderViewModel?.Order;

    public bool IsActivityType(EnumActivityType compareWithActivityType) => activityType == compareWithActivityType;

    /// <summary>Takes the card's view model; the strip calls it when it binds the card.</summary>
    public void Init(OrderViewModel model)
    {
        _orderViewModel = model;
        SetViewModel(model, false);
    }

    protected override void OnStarted()
    {
        if (_orderViewModel is null && Node.GetComponentInParent<OrderViewModelHolder>(true)?.Model is { } model)
            Init(model);
    }
}
