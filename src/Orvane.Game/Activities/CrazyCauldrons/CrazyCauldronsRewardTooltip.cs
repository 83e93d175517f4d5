using Orvane.Game.Orders;
using Orvane.Game.UIComponents.Rewards;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tooltips;

namespace Orvane.Game.Activities.CrazyCauldrons;

/// <summary>The cauldron tooltip of an order card: the board items the order pays at its cauldron grade.</summary>
public sealed record CrazyCauldronsRewardTooltip(string Title, string Description, List<OrderPrizeM2Item> Prizes)
    : INewTooltipContent;

/// <summary>Shows a cauldron tooltip: its texts, and one prize in each reward widget under it, in scene order.</summary>
public sealed class CrazyCauldronsRewardTooltipBehaviour
    : NewTooltipContentModelBehaviour<CrazyCauldronsRewardTooltipBehaviour>
{
    public Property<string> Title { get; } = new();
    public Property<string> Description { get; } = new();

    /// <summary>Whether the content names any prize: a cauldron's own bubble, away from an order, names none.</summary>
    public Property<bool> HasPrizes { get; } = new();

    public override void SetData(INewTooltipContent? data)
    {
        if (data is not CrazyCauldronsRewardTooltip content)
            return;
        Title.Value = content.Title;
        Description.Value = content.Description;
        HasPrizes.Value = content.Prizes.Count > 0;
        var widgets = Node.GetComponentsInChildren<M2RewardWidget>(true);
        // Widgets beyond the prizes keep what they showed.
        for (var i = 0; i < widgets.Count && i < content.Prizes.Count; i++)
            if (content.Prizes[i].Proto is { } proto)
                widgets[i].TryInit(proto, 1);
    }
}
