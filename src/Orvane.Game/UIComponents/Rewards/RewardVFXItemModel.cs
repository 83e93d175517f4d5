using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.UIComponents.Rewards;

/// <summary>What a flying icon that shows a picture and a number displays: the reward's icon and its amount.</summary>
[HeldBy("RewardVFXItemModelHolder")]
public sealed class RewardVFXItemModel : IViewModel
{
    public Property<string> AmountText { get; } = new();
    public Property<string> Icon { get; } = new();

    public RewardVFXItemModel(IConfigs configs, ItemAmount itemAmount)
    {
        AmountText.Value = itemAmount.amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Icon.Value = GetIcon(configs, itemAmount);
    }

    /// <summary>A board item shows its first look, an inventory item its icon, anything else nothing.</summary>
    public static string GetIcon(IConfigs configs, ItemAmount itemAmount) =>
        configs.Get<ConfBase>(itemAmount.proto_id) switch
        {
            ProtoM2Item item => item.EnsureIcon(0),
            ProtoInventoryItem item => item.icon,
            _ => "",
        };
}
