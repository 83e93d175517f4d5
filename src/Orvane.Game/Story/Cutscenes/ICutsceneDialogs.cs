using Orvane.Schema;

namespace Orvane.Game.Story.Cutscenes;

/// <summary>Shows a cutscene's dialog and comic steps in their windows; each task ends when the window has closed.</summary>
public interface ICutsceneDialogs
{
    Task PlayDialog(ProtoCutsceneDialog dialog, CancellationToken token);

    /// <summary>Opens the comic; <paramref name="onOpened"/> runs once it is on screen.</summary>
    Task PlayComix(ProtoCutsceneComix comix, Action onOpened, CancellationToken token);
}
