using Orvane.Core;
using Orvane.Engine;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Economy;

/// <summary>Which of the stock resources a counter shows.</summary>
public enum StockResource
{
    Money,
    Energy,
    Crystal,
}

/// <summary>The view model of a counter pill: the player's amount of one stock resource, following every change of it.</summary>
/// <remarks>It is its own view model: the pill's text binds <see cref="Amount"/> by name.</remarks>
public sealed class ResourceCounter : ModelBehaviour<ResourceCounter>, IInventoryNotifier
{
    public StockResource Resource = StockResource.Money;

    /// <summary>The amount as the pill shows it.</summary>
    public Property<string> Amount { get; } = new();

    private IInventory? _inventory;
    private IGameInventoryNotifier? _notifier;
    private uint _protoId;

    /// <summary>Connects the counter to the player's inventory; the screen that owns it calls this once.</summary>
    public void Bind(IFactory factory)
    {
        _inventory = factory.Get<IInventory>();
        _notifier = factory.Get<IGameInventoryNotifier>();
        var stock = factory.Get<IConfigs>().Find<ConfStockMap>("@item/stock_map")
            ?? throw new InvalidOperationException("Invalid config @item/stock_map");
        _protoId = Resource switch
        {
            StockResource.Energy => stock.energy,
            StockResource.Crystal => stock.crystal,
            _ => stock.money,
        };
        _notifier.AddHandler(this);
        Refresh();
    }

    public void OnInventoryAdd(uint protoId, long diff, IInventory owner) => Changed(protoId);

    public void OnInventorySpend(uint protoId, long diff, IInventory owner) => Changed(protoId);

    protected override void OnDestroyed() => _notifier?.RemoveHandler(this);

    private void Changed(uint protoId)
    {
        if (protoId == _protoId)
            Refresh();
    }

    private void Refresh()
    {
        if (_inventory is not null)
            Amount.Value = Format(_inventory.Amount(_protoId));
    }

    /// <summary>Thousands are set apart by a thin space, so large amounts stay readable in a small pill.</summary>
    public static string Format(long amount) =>
        amount.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture).Replace(',', ' ');
}
