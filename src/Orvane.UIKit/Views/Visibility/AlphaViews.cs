using Orvane.Engine;

namespace Orvane.UIKit.Views.Visibility;

/// <summary>Sets its node's canvas group alpha to the bound number, unclamped.</summary>
[Requires(typeof(CanvasGroup))]
public sealed class AlphaView : ValueViewBase<float>
{
    [NotCopied]
    private CanvasGroup? _group;

    protected override void OnCreated()
    {
        _group = Node.GetComponent<CanvasGroup>();
        base.OnCreated();
    }

    public override void OnValueChanged(float value)
    {
        if (_group is not null)
            _group.Alpha = value;
    }
}

/// <summary>Replaces the alpha of a graphic's colour with the bound number.</summary>
public sealed class FloatToAlphaView : ValueViewBase<float>
{
    public Graphic? _graphic;

    public override void OnValueChanged(float value)
    {
        if (_graphic is not null)
            _graphic.Color = _graphic.Color with { A = value };
    }
}

/// <summary>Fades a canvas group in while the bound flag is set and out while not, in real time.</summary>
public sealed class BoolToSmoothShowHideView : ValueViewBase<bool>
{
    public CanvasGroup? _fadeGroup;
    public float _animationSpeedFactor = 1;

    [NotCopied]
    private float _alpha;

    [NotCopied]
    private bool _value;

    public override void OnValueChanged(bool value)
    {
        _value = value;
        RefreshAlpha();
    }

    protected override void OnUpdate()
    {
        var step = (float)(World?.Time.UnscaledDeltaTime ?? 0) * _animationSpeedFactor;
        if (_value && _alpha < 1)
            _alpha = MathF.Min(1, _alpha + step);
        else if (!_value && _alpha > 0)
            _alpha = MathF.Max(0, _alpha - step);
        else
            return;
        RefreshAlpha();
    }

    private void RefreshAlpha()
    {
        if (_fadeGroup is not null)
            _fadeGroup.Alpha = _alpha;
    }
}
