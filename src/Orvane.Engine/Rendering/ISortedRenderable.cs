namespace Orvane.Engine;

/// <summary>A world renderable with its own sorting layer and order (sprites, particles); under a canvas it follows the canvas.</summary>
public interface ISortedRenderable : IRenderable
{
    int SortingLayerIndex { get; }

    int SortingOrder { get; }
}
