namespace Orvane.Game.Quests;

/// <summary>Tells whether the location content of a chapter is on this device.</summary>
public interface ILocationLoader
{
    bool IsLoaded(QuestsGroup group);
}
