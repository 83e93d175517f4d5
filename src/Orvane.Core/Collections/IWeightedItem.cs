namespace Orvane.Core;

/// <summary>An element with the weight that makes its chance in a weighted draw.</summary>
public interface IWeightedItem<out T>
{
    T Item { get; }

    int Weight { get; }
}
