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

    // Read once: an order's rewards do not change while its card shows.
    protected override void OnStarted()
    {
        var amount = _stockMap is null ? 0 : _order?.Order?.GetRewardAmount(_stockMap.energy) ?? 0;
        EnergyAmount.Value = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        SetViewModel(this, false);
    }
}
