using Orvane.Core;
using Orvane.Game.Orders;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.Thunder;

/// <summary>An order card's mark of the energy event: how much energy the order pays.</summary>
public sealed class EnergyManiaOrderIcon : ModelBehaviour<EnergyManiaOrderIcon>, IInjectionTarget
{
    [InjectOptional]
    private ConfStockMap? _stockMap = null;

    [InjectOptional]
    private OrderViewModel? _order = null;

    public Property<string> EnergyAmount { get; } = new();

    private long _shown = -1;

    protected override void OnStarted()
    {
        ShowAmount();
        SetViewModel(this, false);
    }

    // A round begins as its player takes it, and ends by its clock, while the order's card shows: the mark follows
    // the energy the order pays now, rather than what it paid when the card was made.
    protected override void OnUpdate() => ShowAmount();

    private void ShowAmount()
    {
        var amount = _stockMap is null ? 0 : _order?.Order?.GetRewardAmount(_stockMap.energy) ?? 0;
        if (amount == _shown)
            return;
        _shown = amount;
        EnergyAmount.Value = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
