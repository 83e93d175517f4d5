using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tooltips;

namespace Orvane.Game.Activities.LuckyRiver;

/// <summary>The token tooltip of the river event.</summary>
public sealed record LuckyRiverTokenTooltip(string Title, string Description1, string Description2)
    : INewTooltipContent;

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
