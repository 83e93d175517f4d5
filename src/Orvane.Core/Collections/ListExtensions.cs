namespace Orvane.Core;

/// <summary>Weighted picks and shuffles by the engine's generator; the outcomes decide game results.</summary>
public static class ListExtensions
{
    public static T GetWeightedRandom<T>(this IReadOnlyList<WeightedItem<T>> items)
    {
        var total = 0;
        foreach (var item in items)
            total = checked(total + item.Weight);
        var v = EngineRandom.Generator.Value() * total;
        foreach (var item in items)
        {
            v -= item.Weight;
            if (v <= 0)
                return item.Item;
        }
        return items[items.Count - 1].Item;
    }

    // The classic uniform shuffle: the draw is taken before n is lowered, so an element may stay in place.
    public static void Shuffle(this IList<uint> list)
    {
        var random = EngineRandom.Generator;
        var n = list.Count;
        while (n > 1)
        {
            var k = random.Range(0, n);
            n--;
            (list[n], list[k]) = (list[k], list[n]);
        }
    }
}
