using Orvane.Game.UIComponents.Rewards;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tooltips;

namespace Orvane.Game.Orders;

/// <summary>The chest event's tooltip on an order card: which chest the order fills.</summary>
public sealed record SpecialOrderChestTooltip(string Title, string Description, string ChestIcon) : INewTooltipContent;

/// <summary>The token tooltip of the river event.</summary>
public sealed record LuckyRiverTokenTooltip(string Title, string Description1, string Description2)
    : INewTooltipContent;

/// <summary>The win-streak tooltip of the store goals.</summary>
public sealed record StoreGoalsWinStreakTooltip(string Description1, string Description2, string Description3)
    : INewTooltipContent;

/// <summary>The super drop's tooltip; its info button calls back when a callback is given.</summary>
public sealed record SuperDropTooltip(string Title, string Description, string SpriteRef, Action? InfoCallback)
    : INewTooltipContent;

/// <summary>The cauldron tooltip of an order card: the board items the order pays at its cauldron grade.</summary>
public sealed record CrazyCauldronsRewardTooltip(string Title, string Description, List<OrderPrizeM2Item> Prizes)
    : INewTooltipContent;

/// <summary>Shows a chest tooltip; other contents leave it as it was.</summary>
public sealed class SpecialOrderChestTooltipBehaviour
    : NewTooltipContentModelBehaviour<SpecialOrderChestTooltipBehaviour>
{
    public Property<string> Title { get; } = new();
    public Property<string> Description { get; } = new();
    public Property<string> ChestIcon { get; } = new();

    public override void SetData(INewTooltipContent? data)
    {
        if (data is not SpecialOrderChestTooltip content)
            return;
        Title.Value = content.Title;
        Description.Value = content.Description;
        ChestIcon.Value = content.ChestIcon;
    }
}

/// <summary>Shows a river token tooltip; other contents leave it as it was.</summary>
public sealed class LuckyRiverTokenTooltipBehaviour : NewTooltipContentModelBehaviour<LuckyRiverTokenTooltipBehaviour>
{
    public Property<string> Title { get; } = new();
    public Property<string> Description1 { get; } = new();
    public Property<string> Description2 { get; } = new();

    public override void SetData(INewTooltipContent? data)
    {
        if (data is not LuckyRiverTokenTooltip content)
            return;
        Title.Value = content.Title;
        Description1.Value = content.Description1;
        Description2.Value = content.Description2;
    }
}

/// <summary>Shows a win-streak tooltip; other contents leave it as it was.</summary>
public sealed class StoreGoalsWinStreakTooltipBehaviour
    : NewTooltipContentModelBehaviour<StoreGoalsWinStreakTooltipBehaviour>
{
    public Property<string> Description1 { get; } = new();
    public Property<string> Description2 { get; } = new();
    public Property<string> Description3 { get; } = new();

    public override void SetData(INewTooltipContent? data)
    {
        if (data is not StoreGoalsWinStreakTooltip content)
            return;
        Description1.Value = content.Description1;
        Description2.Value = content.Description2;
        Description3.Value = content.Description3;
    }
}

/// <summary>Shows a super drop tooltip and keeps its info callback for the info button.</summary>
public sealed class SuperDropTooltipBehaviour : NewTooltipContentModelBehaviour<SuperDropTooltipBehaviour>
{
    private Action? _infoCallback;

    public Property<string> Title { get; } = new();
    public Property<string> Description { get; } = new();
    public Property<string> SpriteRef { get; } = new();

    public override void SetData(INewTooltipContent? data)
    {
        if (data is not SuperDropTooltip content)
            return;
        Title.Value = content.Title;
        Description.Value = content.Description;
        SpriteRef.Value = content.SpriteRef;
        _infoCallback = content.InfoCallback;
    }

    public void OnClickInfo() => _infoCallback?.Invoke();
}

/// <summary>Shows a cauldron tooltip: its texts, and one prize in each reward widget under it, in scene order.</summary>
public sealed class CrazyCauldronsRewardTooltipBehaviour
    : NewTooltipContentModelBehaviour<CrazyCauldronsRewardTooltipBehaviour>
{
    public Property<string> Title { get; } = new();
    public Property<string> Description { get; } = new();

    public override void SetData(INewTooltipContent? data)
    {
        if (data is not CrazyCauldronsRewardTooltip content)
            return;
        Title.Value = content.Title;
        Description.Value = content.Description;
        var widgets = Node.GetComponentsInChildren<M2RewardWidget>(true);
        // Widgets beyond the prizes keep what they showed.
        for (var i = 0; i < widgets.Count && i < content.Prizes.Count; i++)
            if (content.Prizes[i].Proto is { } proto)
                widgets[i].TryInit(proto, 1);
    }
}
