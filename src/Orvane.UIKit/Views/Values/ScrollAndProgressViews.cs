using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Widgets.Progress;

namespace Orvane.UIKit.Views.Values;

/// <summary>Scrolls the enclosing scroll view so that its own node comes into sight while the bound flag is set.</summary>
public sealed class BoolToScrollRectPositioningOnThisTransformView : ValueViewBase<bool>
{
    public enum ScrollRectPivot
    {
        Top = 0,
        Middle = 1,
        Bottom = 2,
    }

    public ScrollRectPivot scrollPositionPivot;
    public float offset;
    public bool invert;

    [NotCopied]
    private ScrollView? _scroll;

    [NotCopied]
    private int _repeats;

    protected override void OnCreated()
    {
        _scroll = Node.GetComponentInParent<ScrollView>(includeInactive: true);
        base.OnCreated();
    }

    public override void OnValueChanged(bool value)
    {
        if (value == invert)
            return;
        Place();
        _repeats = 3;
    }

    // Layout settles over the next frames, so the placement is repeated for three of them.
    protected override void OnUpdate()
    {
        if (_repeats <= 0)
            return;
        Place();
        _repeats--;
    }

    private void Place()
    {
        if (_scroll?.Content is not { } content || Node.GetComponent<RectTransform>() is not { } target)
            return;
        var viewport = _scroll.Viewport?.Rect.Height ?? _scroll.Node.GetComponent<RectTransform>()?.Rect.Height ?? 0;
        var y = offset - target.AnchoredPosition.Y - 0.5f * viewport * (int)scrollPositionPivot;
        var limit = content.Rect.Height - viewport;
        if (y < 0)
            y = 0;
        else if (y > limit)
            y = limit;
        content.AnchoredPosition = content.AnchoredPosition with { Y = y };
    }
}

/// <summary>Moves the right edge of its own rectangle to the bound share of its parent.</summary>
public sealed class FloatProgressBarFillView : ValueViewBase<float>
{
    [NotCopied]
    private RectTransform? _rect;

    public override void OnValueChanged(float value)
    {
        _rect ??= Node.GetComponent<RectTransform>();
        if (_rect is null)
        {
            Log.Error("RectTransform is NULL");
            return;
        }
        _rect.SetAnchors(_rect.AnchorMin, _rect.AnchorMax with { X = value });
    }
}

/// <summary>Drives a progress bar from the bound share: it animates, or jumps down when the template asks.</summary>
public sealed class ProgressBarView : ValueViewBase<float>
{
    public ProgressBarWidgetBase? _progress;
    public bool _skipDecreaseAnimation;

    [NotCopied]
    private bool _updated;

    public override void OnValueChanged(float value)
    {
        if (_progress is null)
            return;
        var before = _progress.Progress;
        _progress.Progress = value;
        if (value < before && _skipDecreaseAnimation)
            _progress.UpdateStaticData();
        else
            _progress.TriggerAnimation();
    }

    protected override void OnUpdate()
    {
        if (_updated)
            return;
        _updated = true;
        _progress?.UpdateStaticData();
    }
}

/// <summary>Drives the progress bar on its node: the first value and every re-enable jump, later values animate.</summary>
public sealed class ProgressBarWidgetView : ValueViewBase<float>
{
    [NotCopied]
    private ProgressBarWidgetBase? _bar;

    [NotCopied]
    private float _value;

    [NotCopied]
    private bool _hasValue;

    protected override void OnCreated()
    {
        _bar = Node.GetComponent<ProgressBarWidgetBase>();
        base.OnCreated();
    }

    public override void OnValueChanged(float value)
    {
        _value = value;
        if (_bar is null)
            return;
        var live = Node.ActiveInHierarchy && Enabled;
        if (!_hasValue)
        {
            _hasValue = true;
            if (live)
                Jump();
            return;
        }
        if (!live)
            return;
        _bar.Progress = value;
        _bar.TriggerAnimation();
    }

    protected override void OnEnabled()
    {
        if (_hasValue)
            Jump();
    }

    private void Jump()
    {
        _bar!.Progress = _value;
        _bar.UpdateStaticData();
    }
}
