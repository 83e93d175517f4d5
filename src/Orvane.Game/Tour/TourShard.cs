namespace Orvane.Game.Tour;

/// <summary>
/// One of several walks that share the tour, each in a game of its own: the first walks the lobby, the board and the
/// board's stops; the others share the town's stops among them in runs, in their order, the last walking the story's
/// places after its run. Every step is walked and pictured by exactly one walk.
/// </summary>
public readonly record struct TourShard(int Number, int Count)
{
    /// <summary>The whole tour in one walk.</summary>
    public static readonly TourShard Whole = new(1, 1);

    // Each walk numbers its pictures from its own thousand, so that the walks' lists merged by number keep the order
    // one walk would have taken them in.
    private const int NumbersEach = 1000;

    /// <summary>Whether the walk shares the tour with others.</summary>
    public bool IsPart => Count > 1;

    /// <summary>Whether the walk takes the lobby, the board and the board's stops.</summary>
    public bool WalksLobbyAndBoard => Number == 1;

    /// <summary>Whether the walk takes the story's places, which come last.</summary>
    public bool WalksPlaces => Number == Count;

    /// <summary>The number before the walk's first picture.</summary>
    public int FirstNumber => (Number - 1) * NumbersEach;

    /// <summary>
    /// The walk's run of the town's stops: all of them in one walk, none in the first of several, else an even share
    /// of them in their order. A stop leaves the town as it found it, so a walk can start at any of them.
    /// </summary>
    public IReadOnlyList<TourStop> TownShare(IReadOnlyList<TourStop> stops)
    {
        if (!IsPart)
            return stops;
        if (WalksLobbyAndBoard)
            return [];
        var walks = Count - 1;
        var index = Number - 2;
        var from = stops.Count * index / walks;
        var to = stops.Count * (index + 1) / walks;
        return [.. stops.Skip(from).Take(to - from)];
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
