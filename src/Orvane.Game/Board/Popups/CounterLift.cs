using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.UIComponents;

namespace Orvane.Game.Board.Popups;

/// <summary>Lifts the counter of the currency a popup asks for above the popup, and puts it back when the popup goes.</summary>
public static class CounterLift
{
    /// <summary>The lifted counter, or none when the screen below has none, or it stands on a canvas of its own already.</summary>
    public static Node? Raise(IFactory factory, Node window, uint protoId)
    {
        var target = UIComponents.Rewards.RewardsVFX.GetFlyTargetResolver(factory)?.Resolve(protoId)?.TargetTransform;
        if (target is null || target.GetComponent<Canvas>() is not null)
            return null;
        return GameUIExtensions.ShowWidget(factory, window, protoId);
    }

    public static void Lower(Node? counter)
    {
        if (counter is { IsDestroyed: false } && counter.GetComponent<Canvas>() is { } canvas)
            canvas.Destroy();
    }
}
