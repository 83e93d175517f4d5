using System.Numerics;

namespace Orvane.Engine;

/// <summary>A value between a minimum and a maximum, set by dragging or tapping along its rectangle; shows it as a fill.</summary>
[Requires(typeof(RectTransform))]
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    private float _value;

    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public bool Vertical;
    public bool Interactable = true;

    /// <summary>A filled image that shows the value.</summary>
    public Image? Fill;

    /// <summary>A knob that rides the value: its anchors move along the slider to the value's share of the range.</summary>
    public RectTransform? Handle;

    public ActionList OnChanged = new();

    public event Action<float>? Changed;

    public float Value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
            if (WholeNumbers)
                v = MathF.Round(v);
            if (v == _value)
                return;
            _value = v;
            Show();
            Changed?.Invoke(v);
            OnChanged.Invoke();
        }
    }

    /// <summary>The value as a share of the range.</summary>
    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0, 1);
    }

    public void OnPointerDown(PointerEvent e) => SetFromPointer(e);

    public void OnDrag(PointerEvent e) => SetFromPointer(e);

    protected internal override void OnEnabled() => Show();

    private void SetFromPointer(PointerEvent e)
    {
        if (!Interactable || !CanvasGroup.AllowsInteraction(Node))
            return;
        var rect = Node.GetComponent<RectTransform>()!;
        var local = Node.InverseTransformPoint(new Vector3(e.WorldPosition, 0));
        var r = rect.Rect;
        NormalizedValue = Vertical
            ? (local.Y - r.Y) / Math.Max(1e-5f, r.Height)
            : (local.X - r.X) / Math.Max(1e-5f, r.Width);
    }

    private void Show()
    {
        if (Handle is not null)
            PlaceHandle(Handle);
        if (Fill is null)
            return;
        Fill.Type = ImageType.Filled;
        Fill.FillMethod = Vertical ? FillMethod.Vertical : FillMethod.Horizontal;
        Fill.FillAmount = NormalizedValue;
    }

    private void PlaceHandle(RectTransform handle)
    {
        var share = NormalizedValue;
        handle.AnchorMin = Vertical ? handle.AnchorMin with { Y = share } : handle.AnchorMin with { X = share };
        handle.AnchorMax = Vertical ? handle.AnchorMax with { Y = share } : handle.AnchorMax with { X = share };
    }
}
