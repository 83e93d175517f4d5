using Orvane.Core;
using Orvane.Game.Activities.Board;
using Orvane.Game.Activities.Schedules;
using Orvane.Game.Economy;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Activities;

/// <summary>
/// The game's activity manager: the framework's manager plus the inventory and the board. Every change of the
/// inventory reaches the running activities' parts always, the board's merges and generated items only while a board
/// is open; the boards that activities keep are loaded and saved with them.
/// </summary>
public sealed class MergeActivityManager
    : ActivityManager,
        IInventoryNotifier,
        IM2MergedDelegate,
        IActivityM2GeneratorCreateItemDelegate
{
    private readonly ActivityM2FieldLoader _m2FieldLoader = new();
    private IGameInventoryNotifier? _notifier;

    public MergeActivityManager(
        IActivityScheduleSource scheduleSource,
        IConfigs configs,
        IFactory factory,
        ITimeProvider time,
        Func<IConfTRELK, bool> checkCondition,
        ActivityPartRegistry registry,
        IGameInventoryNotifier? notifier
    )
        : base(scheduleSource, configs, factory, time, checkCondition, registry)
    {
        _notifier = notifier;
        _notifier?.AddHandler(this);
    }

    public override void Dispose()
    {
        _notifier?.RemoveHandler(this);
        _notifier = null;
        base.Dispose();
    }

    public override void LoadBeforePersistentPart(DataGame dataGame) => _m2FieldLoader.Load(dataGame, Parts);

    public override void SaveBeforePersistentPart(DataGame dataGame) => _m2FieldLoader.Save(dataGame, Parts);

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
