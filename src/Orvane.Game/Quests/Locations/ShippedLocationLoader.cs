using Orvane.Engine;

namespace Orvane.Game.Quests.Locations;

/// <summary>
/// Locations that ship with the game: a chapter is loaded when every location template it uses is among the shipped
/// assets. It exists from the first moment of the layer, so a save loaded at start-up can move the story on.
/// </summary>
public sealed class ShippedLocationLoader(Func<string, bool> shipped) : ILocationLoader
{
    public static ShippedLocationLoader OfWorld(World world) => new(path => world.Assets.Template(path) is not null);

    public bool IsLoaded(QuestsGroup group) => group.Locations.All(shipped);
}
