using Orvane.Engine;

namespace Orvane.Game.Tutorial.Overlay;

/// <summary>A sprite's sorting as it was before the tutorial lifted it, to put back afterwards.</summary>
public sealed class RenderersData(SpriteRenderer renderer)
{
    private readonly string _sortingLayer = renderer.SortingLayer;
    private readonly int _sortingOrder = renderer.SortingOrder;

    public void SetLayer(string name) => renderer.SortingLayer = name;

    public void Reset()
    {
        if (renderer.IsDestroyed)
            return;
        renderer.SortingLayer = _sortingLayer;
        renderer.SortingOrder = _sortingOrder;
    }
}
