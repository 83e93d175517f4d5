namespace Orvane.Engine;

/// <summary>Sizes its node to the preferred size of the node's own layout source (a layout group or a text), per axis.</summary>
[Requires(typeof(RectTransform))]
public sealed class ContentSizeFitter : Component, ILayoutController
{
    [NotCopied]
    private int _seenVersion;

    public bool FitWidth { get; set; }

    public bool FitHeight { get; set; }

    public void LayoutIfNeeded()
    {
        if (_seenVersion == Node.TransformVersion)
            return;
        if (Node.GetComponent<ILayoutSource>() is { } source)
        {
            var rect = Node.GetOrAddComponent<RectTransform>();
            for (var axis = 0; axis < 2; axis++)
            {
                if (!(axis == 0 ? FitWidth : FitHeight))
                    continue;
                var size = source.PreferredSize(axis);
                if (MathF.Abs(rect.Size[axis] - size) > 1e-4f)
                    rect.SetSize(axis, size);
            }
        }
        _seenVersion = Node.TransformVersion;
    }
}
