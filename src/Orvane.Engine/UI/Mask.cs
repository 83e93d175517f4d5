namespace Orvane.Engine;

/// <summary>Clips everything below its node to its rectangle, grown by padding (left, bottom, right, top).</summary>
[Requires(typeof(RectTransform))]
public sealed class Mask : Component
{
    public System.Numerics.Vector4 Padding { get; set; }

    internal Rect ClipRect
    {
        get
        {
            var r = Node.GetOrAddComponent<RectTransform>().WorldRect;
            var scale = Node.LossyScale;
            return r.Inflate(-Padding.X * scale.X, -Padding.Y * scale.Y, -Padding.Z * scale.X, -Padding.W * scale.Y);
        }
    }
}
