namespace Orvane.Game.Tour;

/// <summary>Where on the window tour a stop is taken: on the first visit to the board, or in the town after it.</summary>
public enum TourLeg
{
    Board,
    Town,
}

/// <summary>
/// One stop of the window tour: a named walk through one feature's windows, taken at its place on its leg. Each stop
/// leaves the game as it found it (the board or the town, no window of its own open), so that the next one can start.
/// </summary>
public sealed record TourStop(string Name, TourLeg Leg, int Order, Func<WindowTour, Task> Walk);
