using Orvane.Engine;

namespace Orvane.Game.Shell;

/// <summary>Asks the engine to end the application; the window closes once the frame is done.</summary>
public static class GameQuit
{
    public static void Quit() => World.Current?.RequestQuit();
}
