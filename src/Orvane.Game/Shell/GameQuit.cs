using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Saves;

namespace Orvane.Game.Shell;

/// <summary>Asks the engine to end the application; the window closes once the frame is done.</summary>
public static class GameQuit
{
    /// <summary>How long a quit waits for the server to take the last save before the process ends.</summary>
    public static readonly TimeSpan ServerPatience = TimeSpan.FromSeconds(3);

    public static void Quit() => World.Current?.RequestQuit();

    /// <summary>
    /// Once the loop has stopped for a normal quit, and before the world ends: saves the game locally and sends it to
    /// the server, waiting for the server at most <paramref name="patience"/>. False when the server's copy was left
    /// to the next start; a game without a running layer saves nothing here. A failure is logged and never stops the
    /// quit: the layer's own shutdown still writes the local save.
    /// </summary>
    public static bool SaveBeforeQuit(World world, TimeSpan patience)
    {
        var state = world
            .PersistentScene.Roots.Select(r => r.GetComponent<PlayState>())
            .FirstOrDefault(s => s is not null);
        if (state?.Factory?.Find<CustomSaveController>() is not { } save)
            return true;
        try
        {
            return save.SaveBeforeQuit(patience, world.RunPosted);
        }
        catch (Exception error)
        {
            Log.Error("The last save of the quit failed: " + error);
            return false;
        }
    }
}
