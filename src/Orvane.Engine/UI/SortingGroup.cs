namespace Orvane.Engine;

/// <summary>Makes a subtree of world sprites sort as one unit by this layer and order; inside, sprites sort by their own order.</summary>
public sealed class SortingGroup : Component
{
    public string SortingLayer { get; set; } = "Default";

    public int SortingOrder { get; set; }

    public int SortingLayerIndex => Math.Max(0, SortingLayers.IndexOf(SortingLayer));
}
