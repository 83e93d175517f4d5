/*
 * Passes each board event on, synchronously, to the registered listeners that implement the
 * matching interface. Every method wraps its arguments in a callback for ForeachDelegates,
 * inherited from M2MultipleDelegate, which filters by type and sets the order. A listener that
 * raises another event from its handler has that one delivered in full before the rest hear the
 * first. An exception from a listener stops the delivery and reaches whoever raised the event.
 */
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The board event hub: raises each board event to every listener that implements its interface.</summary>
public class M2ENotifications
    : M2MultipleDelegate<IM2Delegate>,
        IM2SelectedDelegate,
        IM2DeselectedDelegate,
        IM2MovedDelegate,
        IM2SwappedDelegate,
        IM2MergedDelegate,
        IM2SpawnedDelegate,
        IM2DeletedDelegate,
        IM2GeneratedResourcesDelegate,
        IM2GeneratedM2ItemsDelegate,
        IM2SpendResourceDelegate,
        IM2NotEnoughResourcesDelegate,
        IM2FailMessageDelegate,
        IM2WantUseDelegate,
        IM2HittedDelegate
{
    /// <summary>
    /// An override has to call the base method, or the listeners are not told. The hub is itself an
    /// IM2Delegate and so can be added to another hub, but added to itself it would call itself
    /// without end.
    /// </summary>
    public virtual void OnM2Selected(M2Pos pos) => ForeachDelegates<IM2SelectedDelegate>(d => d.OnM2Selected(pos));

    public virtual void OnM2Deselected(M2Pos pos) =>
        ForeachDelegates<IM2DeselectedDelegate>(d => d.OnM2Deselected(pos));

    public virtual void OnM2Moved(M2Pos from, M2Pos to) =>
        ForeachDelegates<IM2MovedDelegate>(d => d.OnM2Moved(from, to));

    public virtual void OnM2Swapped(M2Pos from, M2Pos to) =>
        ForeachDelegates<IM2SwappedDelegate>(d => d.OnM2Swapped(from, to));

    public virtual void OnM2Merged(M2Pos from, M2Pos to) =>
        ForeachDelegates<IM2MergedDelegate>(d => d.OnM2Merged(from, to));

    public virtual void OnM2Spawned(M2Pos from, M2Pos to) =>
        ForeachDelegates<IM2SpawnedDelegate>(d => d.OnM2Spawned(from, to));

    public virtual void OnM2Deleted(M2Pos pos) => ForeachDelegates<IM2DeletedDelegate>(d => d.OnM2Deleted(pos));

    /// <summary>
    /// Every listener gets the same list instance, so one that changes it changes what later
    /// listeners see.
    /// </summary>
    public virtual void OnM2GeneratedResources(
        List<ItemAmount> resources,
        M2Pos pos,
        EnumFlyRewardContext flyRewardContext
    ) =>
        ForeachDelegates<IM2GeneratedResourcesDelegate>(d =>
            d.OnM2GeneratedResources(resources, pos, flyRewardContext)
        );

    public virtual void OnM2GeneratedM2Items(List<ItemAmount> resources, M2Pos pos) =>
        ForeachDelegates<IM2GeneratedM2ItemsDelegate>(d => d.OnM2GeneratedM2Items(resources, pos));

    public virtual void OnM2SpendResource(ItemAmount resource) =>
        ForeachDelegates<IM2SpendResourceDelegate>(d => d.OnM2SpendResource(resource));

    public virtual void OnM2NotEnoughResource(ItemAmount resource) =>
        ForeachDelegates<IM2NotEnoughResourcesDelegate>(d => d.OnM2NotEnoughResource(resource));

    /// <summary>
    /// The mask and position are handed on unchecked; a listener that cares about one layer has to
    /// filter for itself.
    /// </summary>
    public virtual void OnM2FailMessage(EnumM2FailMessage context, EnumM2FieldLayer mask, M2Pos pos) =>
        ForeachDelegates<IM2FailMessageDelegate>(d => d.OnM2FailMessage(context, mask, pos));

    public virtual void OnWantUse(EnumM2FieldLayer mask, M2Pos pos) =>
        ForeachDelegates<IM2WantUseDelegate>(d => d.OnWantUse(mask, pos));

    public virtual void OnM2Hitted(EnumM2FieldLayer mask, M2Pos pos) =>
        ForeachDelegates<IM2HittedDelegate>(d => d.OnM2Hitted(mask, pos));
}
