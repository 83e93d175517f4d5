namespace Orvane.Game.Quests.Locations;

/// <summary>Tells whether the location content of a chapter is on this device.</summary>
public interface ILocationLoader
{
    bool IsLoaded(QuestsGroup group);
}
