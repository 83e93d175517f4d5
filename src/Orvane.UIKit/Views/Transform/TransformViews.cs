using System.Numerics;
using Orvane.Engine;

namespace Orvane.UIKit.Views.Transform;

/// <summary>Moves its node to the world position of the bound node, once per value.</summary>
public sealed class PositionView : ValueViewBase<Node>
{
    public override void OnValueChanged(Node value)
    {
        if (value is not null)
            Node.Position = value.Position;
    }
}

/// <summary>
/// Scales its rectangle by the bound pair; the depth scale becomes 0, which flattens the node onto its plane and
/// leaves it (and all under it) as easy to hit as before.
/// </summary>
[Requires(typeof(RectTransform))]
public sealed class ScaleView : ValueViewBase<Vector2>
{
    public override void OnValueChanged(Vector2 value) => Node.LocalScale = new Vector3(value, 0);
}

/// <summary>Scales its node by the bound vector.</summary>
public sealed class Scale3DView : ValueViewBase<Vector3>
{
    public override void OnValueChanged(Vector3 value) => Node.LocalScale = value;
}

/// <summary>Scales its node to one of two scales by the bound flag.</summary>
public sealed class BoolToScaleView : ValueViewBase<bool>
{
    public Vector3 FalseScale = Vector3.One;
    public Vector3 TrueScale = Vector3.One;

    public override void OnValueChanged(bool value) => Node.LocalScale = value ? TrueScale : FalseScale;
}

/// <summary>Places its rectangle at the bound anchored position; only with a view model.</summary>
[Requires(typeof(RectTransform))]
public sealed class AnchoredPositionView : ValueViewBase<Vector2>
{
    [NotCopied]
    private RectTransform? _rect;

    protected override void OnCreated()
    {
        _rect = Node.GetComponent<RectTransform>();
        base.OnCreated();
    }

    public override void OnValueChanged(Vector2 value)
    {
        if (HasViewModel && _rect is not null)
            _rect.AnchoredPosition = value;
    }
}

/// <summary>
/// Places its rectangle at one of two anchored positions: the first while both bound flags (each optionally inverted)
/// are set, the second otherwise; only with a view model.
/// </summary>
[Requires(typeof(RectTransform))]
public sealed class AnchoredPositionAndView : PairViewBase<bool, bool>
{
    public bool Invert1;
    public bool Invert2;
    public Vector2 BothPosition;
    public Vector2 OtherPosition;

    [NotCopied]
    private RectTransform? _rect;

    protected override void OnCreated()
    {
        _rect = Node.GetComponent<RectTransform>();
        base.OnCreated();
    }

    protected override void Redraw()
    {
        if (!HasViewModel || _rect is null)
            return;
        _rect.AnchoredPosition = Value1 != Invert1 && Value2 != Invert2 ? BothPosition : OtherPosition;
    }
}
