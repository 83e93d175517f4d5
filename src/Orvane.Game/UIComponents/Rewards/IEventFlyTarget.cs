using System.Numerics;
using Orvane.Schema;

namespace Orvane.Game.UIComponents.Rewards;

/// <summary>A live event's mark on a screen where its share of a delivered order lands: smiles, points or stars.</summary>
public interface IEventFlyTarget
{
    EnumActivityType ActivityType { get; }

    /// <summary>Whether a delivered order sends it anything now.</summary>
    bool Awaits { get; }

    void PlayVfx(Vector3 from);
}
