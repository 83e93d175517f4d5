using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Tooltips;

/// <summary>The base of a named content template's root: its own view model, filled from its content.</summary>
public abstract class TooltipContentModelBehaviour<T> : ModelBehaviour<T>, ITooltipBehaviour
    where T : TooltipContentModelBehaviour<T>
{
    public abstract void SetData(ITooltipContent? data);
}

/// <summary>Shows the rewards of a rewards content; a content of another kind changes nothing.</summary>
public sealed class TooltipRewardsModelBehaviour : TooltipContentModelBehaviour<TooltipRewardsModelBehaviour>
{
    public Property<List<IReadOnlyItemAmount>?> Rewards { get; } = new();

    public override void SetData(ITooltipContent? data)
    {
        if (data is TooltipRewardsContent rewards)
            Rewards.Value = rewards.Rewards;
    }
}
