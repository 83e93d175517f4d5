using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Orders;
using Orvane.UIKit.Animators;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Widgets;

namespace Orvane.Game.Activities.LuckyRiver;

/// <summary>The river's mark on an order card: how many tokens the order brings.</summary>
public sealed class UIM2LuckyRiverOrderHolder : ModelBehaviour<UIM2LuckyRiverOrderHolder>, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ActivityLuckyRiver? _part = null;

    [InjectOptional, NotCopied]
    private OrderViewModel? _order = null;

    public Property<string> TokenAmount { get; } = new() { Value = "" };

    public void BeforeInjection() { }

    public void FinishInjection() { }

    // Read once: an order's rewards do not change while its card shows.
    protected override void OnStarted()
    {
        var amount = _part is null ? 0 : _order?.Order?.GetRewardAmount(_part.Proto.token_item) ?? 0;
        TokenAmount.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}", amount);
        SetViewModel(this, false);
    }
}
