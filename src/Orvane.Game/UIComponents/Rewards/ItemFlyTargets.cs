using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Icons;
using Orvane.Game.UIComponents.Counters;
using Orvane.UIKit.Animators;
using Orvane.UIKit.Widgets;

namespace Orvane.Game.UIComponents.Rewards;

/// <summary>A landing point in front of a counter: icons aim at <see cref="Target"/> and the counter hears of them.</summary>
public sealed class ItemFlyTarget : Component, IItemFlyTarget
{
    public ItemAmountWidget? itemAmountWidget;
    public Node? Target;

    public Node? TargetTransform => Target;

    public void TriggerFlyStart(uint landedItemProtoId, long landedItemAmount) =>
        itemAmountWidget?.TriggerFlyStart(landedItemProtoId, landedItemAmount);

    public void TriggerFlyFinish(uint landedItemProtoId, long landedItemAmount) =>
        itemAmountWidget?.TriggerFlyFinish(landedItemProtoId, landedItemAmount);
}

/// <summary>The landing point on an activity's icon: the activity's listening parts hear every icon.</summary>
public sealed class ActivityItemFlyTarget : Component, IInjectionTarget, IItemFlyTarget
{
    [InjectOptional, NotCopied]
    private IActivity? _activity = null;

    public Node? _target;

    public Node? TargetTransform => _target ?? Node;

    public void TriggerFlyStart(uint landedItemProtoId, long landedItemAmount)
    {
        foreach (var listener in Listeners())
            listener.OnFlyStart(landedItemProtoId, landedItemAmount);
    }

    public void TriggerFlyFinish(uint landedItemProtoId, long landedItemAmount)
    {
        foreach (var listener in Listeners())
            listener.OnFlyFinish(landedItemProtoId, landedItemAmount);
    }

    private IEnumerable<IActivityItemFlyListener> Listeners() =>
        _activity?.Parts.OfType<IActivityItemFlyListener>() ?? [];
}

/// <summary>The way to the board, where board items fly: it plays its landing sound and its hit.</summary>
public sealed class MergeButtonWidget : Component, IItemFlyTarget, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private ISoundProvider? _soundProvider = null;

    public SoundClip? audioClip;

    public Node? TargetTransform => Node;

    public void TriggerFlyStart(uint landedItemProtoId, long landedItemAmount) { }

    public void TriggerFlyFinish(uint landedItemProtoId, long landedItemAmount)
    {
        if (audioClip is not null)
            _soundProvider?.PlayOnceAt(audioClip, System.Numerics.Vector3.Zero);
        Node.GetComponent<ButtonAnimator>()?.PlayHit();
    }
}
