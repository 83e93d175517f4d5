using System.Numerics;
using Orvane.Engine;
using Orvane.Game.Board.Animation;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Board.Items;

/// <summary>
/// The reward pinned above a block: its view goes into the block view's reward container while the block carries
/// the reward, and leaves through its own destroy animation once the block has paid it out.
/// </summary>
public sealed class M2BlockViewStateProvider(M2E board, Func<string, Template?> templates) : IM2ItemViewStateProvider
{
    public void Sync(IM2ItemViewModel view, IM2Item item, M2Pos pos)
    {
        if (item.IsEmpty || view is not M2ItemViewModel { ViewObject: { IsDestroyed: false } node })
            return;
        if (node.GetComponentInChildren<UIM2RewardContainer>(includeInactive: true) is not { } container)
            return;
        var reward = M2Extensions.GetComponent<M2RewardAboveBlock>(item);
        if (reward is not null && container.Node.ChildCount == 0)
            AddReward(container.Node, reward);
        else if (reward is null && container.Node.ChildCount > 0 && container.Node.GetChild(0) is { } shown)
            RemoveReward(shown);
    }

    public void AddReward(Node container, M2RewardAboveBlock reward)
    {
        // A missing asset leaves the container empty; the next sync tries again.
        if (templates(reward.PrefabPath) is not { } template)
            return;
        var instance = template.Instantiate(null);
        // Placed in the container's own space: the block's view may still be at scale zero, waiting to appear.
        instance.SetParent(container, keepWorldPosition: false);
        instance.LocalPosition = Vector3.Zero;
        instance.SetActive(true);
        var model = new M2ItemViewModel();
        model.Reset();
        model.Icon.Value = GetIcon(reward.Conf);
        model.Cost.Value = (int)reward.Amount;
        instance.GetComponent<M2ItemViewModelHolder>()?.SetViewModel(model, false);
        instance.LocalScale = Vector3.One;
        if (instance.GetComponent<M2ItemAnimator>() is { Idle: { } idle } animator)
            animator.Play(idle, EnumM2ItemAnim.Idle, null);
    }

    /// <summary>Only the reward view's own destroy animation takes it away; without one it stays.</summary>
    public void RemoveReward(Node view)
    {
        if (view.GetComponent<M2ItemAnimator>() is not { Destroy: { } destroy })
            return;
        if (board.Animator is M2MainAnimator animator)
            animator.Play(view, destroy, EnumM2ItemAnim.Destroy, done => done?.Destroy(), 0);
    }

    public static string GetIcon(ConfBase? record) =>
        record switch
        {
            ProtoM2Item proto => proto.EnsureIcon(0),
            ProtoItem item => item.icon,
            _ => "",
        };
}

/// <summary>Marks where, inside a block's view, the reward shown above the block is placed.</summary>
public sealed class UIM2RewardContainer : Component;
