using Orvane.Game.Activities.Board;
using Orvane.Game.Economy;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Activities;

/// <summary>
/// The manager's share of the inventory and the board: every change of the inventory reaches the running
/// activities' parts always, the board's merges and generated items only while a board is open.
/// </summary>
public sealed partial class ActivityManager
    : IInventoryNotifier,
        IM2MergedDelegate,
        IActivityM2GeneratorCreateItemDelegate
{
    private readonly ActivityM2FieldLoader _m2FieldLoader = new();
    private IGameInventoryNotifier? _notifier;

    public void OnInventoryAdd(uint protoId, long diff, IInventory owner) =>
        Broadcast<IActivityInventoryNotifierPart>(p => p.OnInventoryAdd(protoId, diff, owner));

    public void OnInventorySpend(uint protoId, long diff, IInventory owner) =>
        Broadcast<IActivityInventoryNotifierPart>(p => p.OnInventorySpend(protoId, diff, owner));

    public void OnM2Merged(M2Pos from, M2Pos to) => Broadcast<IActivityM2MergedDelegate>(p => p.OnM2Merged(from, to));

    public void OnM2GeneratorCreateItem(IM2Item generator, IM2Item item, int multiplier, M2Pos to, ItemAmount cost) =>
        Broadcast<IActivityM2GeneratorCreateItemDelegate>(p =>
            p.OnM2GeneratorCreateItem(generator, item, multiplier, to, cost)
        );

    public void OnCrazyCauldronsBonusLevel(uint bonusLevel) =>
        Broadcast<IActivityCrazyCauldronsDelegate>(p => p.OnCrazyCauldronsBonusLevel(bonusLevel));

    public void OnZaruvizeUltraModeActivation() =>
        Broadcast<IActivityZaruvizeDelegate>(p => p.OnZaruvizeUltraModeActivation());

    // A copy of the list: a part may start or archive an activity while it hears the event.
    private void Broadcast<T>(Action<T> call)
        where T : class
    {
        foreach (var part in Parts.ToArray())
            if (part is T listener)
                call(listener);
    }
}
