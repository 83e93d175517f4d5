using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Orders;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.MainEvent;

/// <summary>
/// The smile sticker's holder on an order card. The sticker's look follows the event through the order icon's
/// visibility views; the holder keeps the card's mark tied to the event while it lives.
/// </summary>
public sealed class UIM2MainEventOrderHolder : ModelBehaviour<UIM2MainEventOrderHolder>, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ActivityMainEvent? _part = null;

    [InjectOptional, NotCopied]
    private OrderViewModel? _order = null;

    /// <summary>The event the mark stands for, when the card's event injected it.</summary>
    public ActivityMainEvent? Part => _part;

    public OrderViewModel? Order => _order;

    protected override void OnStarted()
    {
        if (_part is { } part)
            part.OnChangeVisibility += OnChangeVisibility;
        SetViewModel(this, false);
    }

    // The visibility views redraw the sticker themselves.
    private void OnChangeVisibility() { }

    protected override void OnDestroyed()
    {
        if (_part is { } part)
            part.OnChangeVisibility -= OnChangeVisibility;
        base.OnDestroyed();
    }
}
