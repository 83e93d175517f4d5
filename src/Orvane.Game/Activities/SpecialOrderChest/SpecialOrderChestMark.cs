using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Orders;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.SpecialOrderChest;

/// <summary>The chest order's mark on its card: the chest the delivery fills.</summary>
public sealed class SpecialOrderChestMark : ModelBehaviour<SpecialOrderChestMark>, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ActivitySpecialOrderChest? _part = null;

    [InjectOptional, NotCopied]
    private OrderViewModel? _order = null;

    public Property<string> ChestIcon { get; } = new();

    // Read once: a card keeps its order while it shows.
    protected override void OnStarted()
    {
        ChestIcon.Value = _order?.Order is { } order ? _part?.ChestIcon(order) ?? "" : "";
        SetViewModel(this, false);
    }
}
