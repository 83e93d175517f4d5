using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.UIKit.Tooltips;

/// <summary>The tooltip bubble whose content names its own template: it loads that template by name.</summary>
/// <remarks>
/// Placement is the common bubble's, with two differences its templates were made for: <c>LEFT</c> and <c>RIGHT</c>
/// name the arrow's side (a <c>LEFT</c> bubble opens to the anchor's right), and the arrow keeps off the screen's
/// edges rather than off the bubble's own ends.
/// </remarks>
public sealed class TooltipContainer : NewTooltipContainer
{
    public const float BORDER = 40;

    /// <summary>What a view hands its bubble.</summary>
    public new readonly record struct TooltipContainerData(
        string ContentPath,
        ITooltipContent? Content,
        EnumLayout Layout,
        RectTransform? Parent,
        RectTransform? AutoLayoutLimitsByRect,
        Camera? UiCamera,
        IFactory? Factory
    );

    public TooltipContainer()
        : base("TooltipContainer") { }

    public async Task ShowContent(TooltipContainerData data, CancellationTokenSource? cancellation)
    {
        TakeSettings(ArrowSide(data.Layout), data.Parent, data.AutoLayoutLimitsByRect, data.UiCamera, 0.5f);
        var content = await Assets.RequestAsync(
            data.ContentPath,
            new Assets.Params(true, _parent ?? Node, false),
            cancellation
        );
        if (cancellation?.IsCancellationRequested == true || content is null)
            return;
        Present(content, data.Factory, c => Hand(c.GetComponent<ITooltipBehaviour>(), data.Content));
    }

    private static bool Hand(ITooltipBehaviour? behaviour, ITooltipContent? content)
    {
        behaviour?.SetData(content);
        return behaviour is not null;
    }

    /// <summary>The bubble's side for a layout that names the arrow's side.</summary>
    private static EnumLayout ArrowSide(EnumLayout layout) =>
        layout switch
        {
            EnumLayout.LEFT => EnumLayout.RIGHT,
            EnumLayout.RIGHT => EnumLayout.LEFT,
            _ => layout,
        };

    /// <summary>Keeps the arrow at least <see cref="BORDER"/> screen pixels from the screen's edges on its axis.</summary>
    protected override void CorrectArrow(RectTransform arrow, int a, AxisData axis, Camera camera)
    {
        var v = ScreenPoint(camera, arrow.Node.Position)[a];
        var pixels = Math.Max(BORDER, Math.Min(v, axis.ScreenSize - BORDER)) - v;
        // The clamp is in screen pixels; the arrow moves in canvas units.
        var scale = camera.ScaleFactor > 0 ? camera.ScaleFactor : 1;
        arrow.AnchoredPosition = WithAxis(arrow.AnchoredPosition, a, arrow.AnchoredPosition[a] + pixels / scale);
    }
}
