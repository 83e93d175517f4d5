using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Tooltips;

/// <summary>The base of a content template's root: its own view model, filled from the content it is handed.</summary>
public abstract class NewTooltipContentModelBehaviour<T> : ModelBehaviour<T>, INewTooltipBehaviour
    where T : NewTooltipContentModelBehaviour<T>
{
    public abstract void SetData(INewTooltipContent? data);
}

/// <summary>Shows a text content; a content of another kind shows the empty text at the default size.</summary>
public sealed class TextTooltipModelBehaviour : NewTooltipContentModelBehaviour<TextTooltipModelBehaviour>
{
    public Property<string> Text { get; } = new();
    public Property<int> FontSize { get; } = new();
    public Property<int> MaxWidth { get; } = new();

    public override void SetData(INewTooltipContent? data)
    {
        var text = data as TextTooltipContent;
        Text.Value = text?.Text ?? "";
        FontSize.Value = text?.FontSize ?? TextTooltipContent.BASE_FONT_SIZE;
        MaxWidth.Value = text?.MaxWidth ?? 1000;
    }
}

/// <summary>Shows a rewards content; a content of another kind shows nothing.</summary>
public sealed class RewardsTooltipModelBehaviour : NewTooltipContentModelBehaviour<RewardsTooltipModelBehaviour>
{
    public Property<string> Text { get; } = new();
    public Property<List<IReadOnlyItemAmount>> Rewards { get; } = new();

    public override void SetData(INewTooltipContent? data)
    {
        var rewards = data as RewardsTooltipContent;
        Text.Value = rewards?.Text ?? "";
        Rewards.Value = rewards?.Rewards ?? [];
    }
}
