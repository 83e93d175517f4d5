using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Story.Location;

/// <summary>Marks the place in a location where the mission with this id happens; the quest bubble floats over it.</summary>
public sealed class QuestMarker : Component
{
    public uint _id;

    public uint ID => _id;
}

/// <summary>Marks the place of a location where the story stops for now; the lock bubble floats over it.</summary>
public sealed class LockMarker : Component;

/// <summary>Gives what lives in a location instance the game layer's container.</summary>
public sealed class FactoryProvider : Component
{
    [NotCopied]
    public IFactory? Factory;

    public void Init(IFactory factory) => Factory = factory;
}
