namespace Orvane.Game.Saves;

/// <summary>The periodic save step: remotely by difference when the server hub can, else locally.</summary>
public interface IPeriodicSave
{
    Task SaveFull();
}
