using System.Globalization;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.UIComponents.Rewards;

/// <summary>
/// A small widget that shows one reward, a record with an amount: its template's views bind the widget itself.
/// Screens fill it with <see cref="TryInit"/>; a false answer means it cannot show that record.
/// </summary>
public abstract class AbstractRewardWidget : ViewModelHolderBase
{
    public uint ProtoId { get; protected set; }

    public uint Amount { get; protected set; }

    public abstract bool TryInit(ConfBase proto, uint amount);

    public abstract string GetIcon();
}

/// <summary>A reward widget meant for one kind of record; it binds itself once it could take the record.</summary>
public abstract class AbstractRewardWidget<T> : AbstractRewardWidget, IViewModel
    where T : ConfBase
{
    public override Type ModelType => GetType();

    public override bool TryInit(ConfBase proto, uint amount)
    {
        ProtoId = proto.id;
        Amount = amount;
        var shown = TrySetReward(proto, amount);
        if (shown)
            SetViewModel(this, false);
        return shown;
    }

    public abstract bool TrySetReward(ConfBase proto, uint count);
}

/// <summary>When a reward widget shows its count.</summary>
public enum EnumShowCounter
{
    AUTO = 0,
    SHOW = 1,
    HIDE = 2,
}

/// <summary>The usual reward widget: the record's icon and the count, the count hidden where a single piece needs none.</summary>
public abstract class AbstractRewardIconCountWidget<T> : AbstractRewardWidget<T>
    where T : ConfBase
{
    public EnumShowCounter _showCounter;

    public Property<string> Icon { get; } = new();
    public Property<string> Count { get; } = new();
    public Property<bool> ShowCounter { get; } = new();

    public override string GetIcon() => Icon.Value ?? "";

    public override bool TrySetReward(ConfBase proto, uint count)
    {
        if (proto is not IIconHolder icon)
            return false;
        Icon.Value = icon.GetIcon();
        Count.Value = count.ToString(CultureInfo.InvariantCulture);
        ShowCounter.Value = ShouldShowCounter(proto);
        return true;
    }

    public virtual bool ShouldShowCounter(ConfBase proto) =>
        _showCounter switch
        {
            EnumShowCounter.SHOW => true,
            EnumShowCounter.HIDE => false,
            _ => proto is not IRewardCounter counter || counter.GetShowTextForSingleCount() || Amount > 1,
        };
}

/// <summary>Shows an event item.</summary>
public sealed class ActivityRewardWidget : AbstractRewardIconCountWidget<ProtoActivityItem>;

/// <summary>Shows an inventory item.</summary>
public sealed class InventoryRewardWidget : AbstractRewardIconCountWidget<ProtoInventoryItem>;

/// <summary>Shows a board item.</summary>
public sealed class M2RewardWidget : AbstractRewardIconCountWidget<ProtoM2Item>;

/// <summary>Shows any record that names an icon.</summary>
public sealed class RewardWidget : AbstractRewardIconCountWidget<ConfBase>;
