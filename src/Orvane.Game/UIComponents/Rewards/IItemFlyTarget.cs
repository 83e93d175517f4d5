using Orvane.Engine;
using Orvane.Schema;

namespace Orvane.Game.UIComponents.Rewards;

/// <summary>A place on screen where flying rewards land; it hears when each icon leaves and when it arrives.</summary>
public interface IItemFlyTarget
{
    Node? TargetTransform { get; }

    void TriggerFlyStart(uint landedItemProtoId, long landedItemAmount);

    void TriggerFlyFinish(uint landedItemProtoId, long landedItemAmount);
}

/// <summary>The screen's map from a reward's prototype to the target its icons fly to.</summary>
public interface IItemFlyTargetResolver
{
    /// <summary>The parent under which flying icons are made.</summary>
    Node? Transform { get; }

    /// <summary>Fires when the resolver's object is destroyed, which ends every flight bound to it.</summary>
    CancellationToken Token { get; }

    IItemFlyTarget? Resolve(IReadOnlyItemAmount itemAmount);

    IItemFlyTarget? Resolve(uint protoId);
}
