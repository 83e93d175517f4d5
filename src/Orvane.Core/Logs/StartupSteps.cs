namespace Orvane.Core;

/// <summary>
/// Named points of the game's start, told as they are passed: a host or a bench that wants to know where a launch's
/// time goes listens; nobody listening, a step costs a null check.
/// </summary>
public static class StartupSteps
{
    /// <summary>Hears each step's name on the thread that passed it.</summary>
    public static Action<string>? Reached;

    public static void Mark(string step) => Reached?.Invoke(step);
}
