using System.Numerics;
using Orvane.Engine;
using Orvane.UIKit.Views;

namespace Orvane.UIKit.Lists;

/// <summary>Scrolls a vertical list of stages to a bound stage and the progress from it toward the next.</summary>
public sealed class VirtualListScrollView : ValueViewBase<VirtualListScrollView.Data>
{
    /// <summary>The bound position: a stage index and the progress (0..1) toward the next stage.</summary>
    public readonly record struct Data(int Stage, float Progress);

    public VirtualVerticalList? rewardsList;
    public RectTransform? content;
    public RectTransform? scrollRect;

    /// <summary>Extra length allowed below the last stage.</summary>
    public float additionalSize;

    public override void OnValueChanged(Data value)
    {
        if (!HasViewModel)
            return;
        var p0 = GetScrollPosition(value.Stage);
        var p1 = GetScrollPosition(value.Stage + 1);
        Scroll(p0 + (p1 - p0) * Math.Clamp(value.Progress, 0, 1));
    }

    /// <summary>The content offset that shows a stage; stages 0 and 1 are the top, the end never passes the list's length.</summary>
    public Vector3 GetScrollPosition(int index)
    {
        if (index < 2 || rewardsList is null)
            return Vector3.Zero;
        var visible = scrollRect?.Rect.Height ?? 0;
        var a = rewardsList.CalculateSize(index - 1) - visible / 2 + rewardsList.cellSize / 1.4f;
        var b = rewardsList.CalculateSize(rewardsList.ItemCount()) + additionalSize - visible;
        return new Vector3(0, Math.Max(0, Math.Min(a, b)), 0);
    }

    public void Scroll(Vector3 position)
    {
        // The offset is measured from the content's own anchor at the top of the viewport.
        if (content is not null)
            content.AnchoredPosition = new Vector2(position.X, position.Y);
        rewardsList?.UpdateVisibility();
    }
}
