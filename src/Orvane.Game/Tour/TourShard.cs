namespace Orvane.Game.Tour;

/// <summary>
/// One of several walks that share the tour: each plays every step, and pictures and checks only the steps that fall
/// to it by their names, so walks on separate screens together picture each step once.
/// </summary>
public readonly record struct TourShard(int Number, int Count)
{
    /// <summary>The whole tour in one walk.</summary>
    public static readonly TourShard Whole = new(1, 1);

    /// <summary>Whether the walk shares the tour with others.</summary>
    public bool IsPart => Count > 1;

    /// <summary>
    /// Whether the walk pictures the step of this name. The name decides, not the step's place: a step the walk meets
    /// only in some states would otherwise move every later step to another walk.
    /// </summary>
    public bool Pictures(string step) => Count == 1 || (int)(Fnv(step) % (uint)Count) == Number - 1;

    // A hash that is the same in every process, as the walks must agree on it.
    private static uint Fnv(string text)
    {
        var hash = 2166136261u;
        foreach (var c in text)
            hash = (hash ^ c) * 16777619u;
        return hash;
    }

    /// <summary>Reads "K/N", the Kth of N walks; null when the text is not one.</summary>
    public static TourShard? Parse(string text)
    {
        var parts = text.Split('/');
        return
            parts.Length == 2
            && int.TryParse(parts[0], out var number)
            && int.TryParse(parts[1], out var count)
            && count is >= 1 and <= 64
            && number >= 1
            && number <= count
            ? new TourShard(number, count)
            : null;
    }
}
