namespace Orvane.Core;

/// <summary>An element with the weight that makes its chance in a weighted draw.</summary>
public readonly record struct WeightedItem<T>(T Item, int Weight);
