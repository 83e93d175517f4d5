using System.Globalization;
using Orvane.Game.Economy;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.UIComponents.Counters;

/// <summary>What a resource counter shows: the amount (of one item, or of two summed) and the wait for the next regenerated unit.</summary>
public sealed class ItemAmountWidgetViewModel : IViewModel
{
    public Property<string> AmountText { get; } = new();
    public Property<long> Amount { get; } = new();

    /// <summary>Some is held: a counter shown only while there is something to count binds this.</summary>
    public Property<bool> Held { get; } = new();
    public Property<bool> ShowRegenTimer { get; } = new();
    public Property<long> TimeLeftBeforeRegen { get; } = new();
    public Property<long> RegenTime { get; } = new();

    /// <summary>While a unit is on its way: the share of its wait already past, and the seconds still to go.</summary>
    public Property<(float, float)> RegenProgress { get; } = new();

    private readonly IInventory _inventory;
    private readonly uint _itemProtoId1;
    private readonly uint _itemProtoId2;

    public ItemAmountWidgetViewModel(IInventory inventory, uint itemProtoId1, uint itemProtoId2)
    {
        _inventory = inventory;
        _itemProtoId1 = itemProtoId1;
        _itemProtoId2 = itemProtoId2;
        Sync();
    }

    /// <summary>The main item; the second one, when there is one, is only added in.</summary>
    public uint ProtoId => _itemProtoId1;

    public uint SecondProtoId => _itemProtoId2;

    public void Sync()
    {
        var amount = _inventory.Amount(_itemProtoId1);
        if (_itemProtoId2 != 0)
            amount += _inventory.Amount(_itemProtoId2);
        SetValue(amount);
    }

    public void SetValue(long amount)
    {
        AmountText.Value = amount.ToString(CultureInfo.InvariantCulture);
        Amount.Value = amount;
        Held.Value = amount > 0;
    }
}
