using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tooltips;

namespace Orvane.Game.Activities.SpecialOrderChest;

/// <summary>The chest event's tooltip on an order card: which chest the order fills.</summary>
public sealed record SpecialOrderChestTooltip(string Title, string Description, string ChestIcon) : INewTooltipContent;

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
