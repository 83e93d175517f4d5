using Orvane.Core;
using Orvane.Engine;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.UIKit.Tooltips;

/// <summary>
/// The tooltip anchor for contents that name their own template: the bubble and the content template come from
/// the tooltip source record, any scroll of the enclosing list closes the bubble, and a close leaves a pending tap.
/// </summary>
public sealed class TooltipView : NewTooltipView
{
    public const string DEFAULT_TOOLTIP_CONFIG_PATH = "@ui_tooltips_base";

    [InjectOptional, NotCopied]
    private IConfigs? _configs = null;

    [NotCopied]
    private ITooltipSource? _tooltipPrefabsSource;

    public new TooltipContainer? Container => base.Container as TooltipContainer;

    public ITooltipSource TooltipPrefabsSource =>
        _tooltipPrefabsSource ??= new TooltipSourceBase(
            _configs?.Find<ProtoTooltipSource>(DEFAULT_TOOLTIP_CONFIG_PATH)
                ?? throw new InvalidOperationException("Invalid config: " + DEFAULT_TOOLTIP_CONFIG_PATH)
        );

    public void SetTooltipPrefabsSource(ITooltipSource source) => _tooltipPrefabsSource = source;

    protected override bool CloseDropsPendingTap => false;

    protected override bool CanShow => Data is ITooltipContent;

    protected override string BubblePath() => TooltipPrefabsSource.GetContainerPath();

    protected override void PrepareBubble(Node bubble) { }

    protected override NewTooltipContainer? BubbleOf(Node bubble) => bubble.GetComponent<TooltipContainer>();

    protected override async Task Fill(NewTooltipContainer container, Camera? camera, CancellationTokenSource show)
    {
        if (Data is not ITooltipContent content)
            return;
        try
        {
            await ((TooltipContainer)container).ShowContent(
                new TooltipContainer.TooltipContainerData(
                    TooltipPrefabsSource.GetContentPath(content),
                    content,
                    _layout,
                    _containerParent,
                    _autoLayoutLimitsByRect,
                    camera,
                    _factory
                ),
                show
            );
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>Any movement of the enclosing list closes the bubble, and cancels one still loading.</summary>
    protected override bool ScrollCloses() => true;
}
