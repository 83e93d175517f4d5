using Orvane.Schema;

namespace Orvane.UIKit.Tooltips;

/// <summary>A tooltip content whose template the anchor view holds: a bare data object.</summary>
public interface INewTooltipContent;

/// <summary>The component on a content template's root that receives its content.</summary>
public interface INewTooltipBehaviour
{
    void SetData(INewTooltipContent? data);
}

/// <summary>A text tooltip; creators set the public fields after construction.</summary>
public sealed class TextTooltipContent : INewTooltipContent
{
    public const int BASE_FONT_SIZE = 45;

    public string? Text;
    public int FontSize = BASE_FONT_SIZE;
    public int MaxWidth = 1000;
}

/// <summary>A tooltip of rewards under a line of text.</summary>
public sealed class RewardsTooltipContent : INewTooltipContent
{
    public string? Text;
    public List<IReadOnlyItemAmount>? Rewards;

    public RewardsTooltipContent(string? text, List<IReadOnlyItemAmount>? rewards)
    {
        Text = text;
        Rewards = rewards;
    }

    public RewardsTooltipContent(List<IReadOnlyItemAmount>? rewards)
        : this("", rewards) { }
}
