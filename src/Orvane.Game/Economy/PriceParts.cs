using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Economy;

/// <summary>
/// A price as its button shows it: paid from one item, or from the two items of a pair when the first does not cover
/// it alone. A screen hands these properties on under their own names, so the template binds them like its own.
/// </summary>
public sealed class PriceParts(PairsItemHandler? pairs, IConfigs? configs)
{
    /// <summary>Paid from one item: <see cref="CostIcon"/> and the screen's own price text.</summary>
    public Property<bool> PaysWhole { get; } = new();

    /// <summary>Paid from both items of a pair: the first part, a plus, then the second.</summary>
    public Property<bool> PaysSplit { get; } = new();

    /// <summary>The icon of the item the price, or its first part, is paid from.</summary>
    public Property<string> CostIcon { get; } = new();

    public Property<string> PartFirstText { get; } = new();
    public Property<string> PartSecondIcon { get; } = new();
    public Property<string> PartSecondText { get; } = new();

    /// <summary>What the price would take now; nothing shows for a price that is not paid.</summary>
    public PriceSplit Show(ItemAmount price, bool paid)
    {
        var split = pairs?.Split(price) ?? new PriceSplit(price, null);
        PaysSplit.Value = paid && split.Second is not null;
        PaysWhole.Value = paid && split.Second is null;
        CostIcon.Value = Icon(split.First.proto_id);
        PartFirstText.Value = split.First.amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        PartSecondIcon.Value = split.Second is { } second ? Icon(second.proto_id) : "";
        PartSecondText.Value = split.Second?.amount.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "";
        return split;
    }

    private string Icon(uint protoId) => configs?.Find<ProtoItem>(protoId)?.icon ?? "";
}
