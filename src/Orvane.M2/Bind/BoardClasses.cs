/*
 * Registers the board's native classes with a NativeTable and keeps a typed handle for each, which
 * binding helpers such as BindLists.Field take to add members. The constructor does all the
 * registering, passing a parent's Symbol wherever one class extends another, so parents have to be
 * made before their children. EndAll then lists the symbols in that same order. A new class
 * therefore needs a field, a registration and an entry in EndAll; the compiler does not notice if
 * the last is forgotten.
 */
using Orvane.Records;
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.M2.Bind;

/// <summary>The bound classes of the board, made first so that members may name each other in any order.</summary>
internal sealed class BoardClasses
{
    /// <summary>
    /// Root of the ProtoM2 item records below; the ConfM2 behaviour records do not descend from it.
    /// </summary>
    public readonly NativeClass<ConfBase> ConfBase;
    public readonly NativeClass<ConfTRELK> ConfTRELK;
    public readonly NativeClass<ItemAmount> ItemAmount;
    /// <summary>
    /// Parent of the single and multiple behaviours, and through the single one of
    /// SpawnerBehaviour.
    /// </summary>
    public readonly NativeClass<ConfM2ItemBehaviour> Behaviour;
    public readonly NativeClass<ConfM2ItemBehaviourSingle> BehaviourSingle;
    public readonly NativeClass<ConfM2ItemBehaviourMultiple> BehaviourMultiple;
    public readonly NativeClass<ConfM2SpawnerBehaviour> SpawnerBehaviour;
    public readonly NativeClass<ProtoM2Item> ProtoM2Item;
    /// <summary>
    /// Parent of the generator, resource generator, rechargeable generator and chest records, so a
    /// member defined here belongs to the base class of all four.
    /// </summary>
    public readonly NativeClass<ProtoM2ItemSpawner> ProtoM2ItemSpawner;
    public readonly NativeClass<ProtoM2ItemGenerator> ProtoM2ItemGenerator;
    public readonly NativeClass<ProtoM2ItemResourceGenerator> ProtoM2ItemResourceGenerator;
    public readonly NativeClass<ProtoM2ItemRechargeableGenerator> ProtoM2ItemRechargeableGenerator;
    public readonly NativeClass<ProtoM2ItemChest> ProtoM2ItemChest;
    public readonly NativeClass<ProtoM2ItemPendingChoiceChest> ProtoM2ItemPendingChoiceChest;
    public readonly NativeClass<ProtoM2ItemBubble> ProtoM2ItemBubble;
    public readonly NativeClass<ProtoM2ItemIce> ProtoM2ItemIce;
    public readonly NativeClass<ProtoM2ItemWrapper> ProtoM2ItemWrapper;
    public readonly NativeClass<ProtoM2ItemBooster> ProtoM2ItemBooster;
    public readonly NativeClass<ConfM2RandomOption> RandomOption;
    public readonly NativeClass<ConfM2ItemHealth> Health;
    public readonly NativeClass<IConfigs> Configs;
    /// <summary>
    /// The handle is typed by the interface, so members bound through it can use only what IM2Item
    /// offers, whatever item class stands behind it.
    /// </summary>
    public readonly NativeClass<IM2Item> M2Item;
    public readonly NativeClass<IM2ItemViewModel> ItemView;
    public readonly NativeClass<M2FieldItem> FieldItem;
    public readonly NativeClass<IM2FieldView> FieldView;
    public readonly NativeClass<M2RandomGenerator> Random;
    public readonly NativeClass<M2MergeRule> MergeRule;
    /// <summary>
    /// Written with its full namespace because this file does not import Orvane.Core.
    /// </summary>
    public readonly NativeClass<Orvane.Core.ITimeProvider> Time;
    public readonly NativeClass<IM2ResourceProvider> Resources;
    public readonly NativeClass<M2ENotifications> Notifications;
    public readonly NativeClass<IM2Analytics> Analytics;
    public readonly NativeClass<IM2Animator> Animator;
    public readonly NativeClass<M2E> Board;
    public readonly NativeClass<IM2GeneratorModule> Generators;

    public BoardClasses(NativeTable table)
    {
        // The three arguments are the registered name, the parent symbol and a factory for new
        // instances; null means that the class has no registered parent.
        ConfBase = table.Class<ConfBase>("ConfBase", null, () => new ConfBase());
        ConfTRELK = table.Class<ConfTRELK>("ConfTRELK", null, () => new ConfTRELK());
        ItemAmount = table.Class<ItemAmount>("ItemAmount", null, () => new ItemAmount());
        // Registered with a name alone, without the factory that its descendants get.
        Behaviour = table.Class<ConfM2ItemBehaviour>("ConfM2ItemBehaviour");
        // Reads Behaviour.Symbol, so it must stay below the line that sets Behaviour; moved above
        // it, the field would still be unset. The same holds for each registration here that names
        // a parent.
        BehaviourSingle = table.Class<ConfM2ItemBehaviourSingle>("ConfM2ItemBehaviourSingle", Behaviour.Symbol, () =>
            new()
        );
        BehaviourMultiple = table.Class<ConfM2ItemBehaviourMultiple>(
            "ConfM2ItemBehaviourMultiple",
            Behaviour.Symbol,
            () => new()
        );
        // Hangs under the single behaviour, not directly under Behaviour, which makes a chain of
        // three: Behaviour, BehaviourSingle, SpawnerBehaviour.
        SpawnerBehaviour = table.Class<ConfM2SpawnerBehaviour>("ConfM2SpawnerBehaviour", BehaviourSingle.Symbol, () =>
            new()
        );
        ProtoM2Item = table.Class<ProtoM2Item>("ProtoM2Item", ConfBase.Symbol, () => new());
        // Has to follow ProtoM2Item and precede the generators and the chest, which take this
        // symbol as their parent.
        ProtoM2ItemSpawner = table.Class<ProtoM2ItemSpawner>("ProtoM2ItemSpawner", ProtoM2Item.Symbol, () => new());
        ProtoM2ItemGenerator = table.Class<ProtoM2ItemGenerator>(
            "ProtoM2ItemGenerator",
            ProtoM2ItemSpawner.Symbol,
            () => new()
        );
        ProtoM2ItemResourceGenerator = table.Class<ProtoM2ItemResourceGenerator>(
            "ProtoM2ItemResourceGenerator",
            ProtoM2ItemSpawner.Symbol,
            () => new()
        );
        ProtoM2ItemRechargeableGenerator = table.Class<ProtoM2ItemRechargeableGenerator>(
            "ProtoM2ItemRechargeableGenerator",
            ProtoM2ItemSpawner.Symbol,
            () => new()
        );
        ProtoM2ItemChest = table.Class<ProtoM2ItemChest>("ProtoM2ItemChest", ProtoM2ItemSpawner.Symbol, () => new());
        // Despite its name this extends ProtoM2Item directly, so it shares nothing registered on
        // ProtoM2ItemChest or ProtoM2ItemSpawner.
        ProtoM2ItemPendingChoiceChest = table.Class<ProtoM2ItemPendingChoiceChest>(
            "ProtoM2ItemPendingChoiceChest",
            ProtoM2Item.Symbol,
            () => new()
        );
        ProtoM2ItemBubble = table.Class<ProtoM2ItemBubble>("ProtoM2ItemBubble", ProtoM2Item.Symbol, () => new());
        ProtoM2ItemIce = table.Class<ProtoM2ItemIce>("ProtoM2ItemIce", ProtoM2Item.Symbol, () => new());
        ProtoM2ItemWrapper = table.Class<ProtoM2ItemWrapper>("ProtoM2ItemWrapper", ProtoM2Item.Symbol, () => new());
        ProtoM2ItemBooster = table.Class<ProtoM2ItemBooster>("ProtoM2ItemBooster", ProtoM2Item.Symbol, () => new());
        // This and Health stand alone: they have a factory but no parent, so their order among the
        // other registrations is free as far as parents go.
        RandomOption = table.Class<ConfM2RandomOption>("ConfM2RandomOption", null, () => new ConfM2RandomOption());
        Health = table.Class<ConfM2ItemHealth>("ConfM2ItemHealth", null, () => new ConfM2ItemHealth());
        // From here to the end only a name is passed, with neither parent nor factory. These are
        // services, views and live board objects that come from the running game, unlike the
        // records above, which are registered with a way to create them.
        Configs = table.Class<IConfigs>("IConfigs");
        // The registered name can differ from the native type: IM2Item becomes M2Item,
        // IM2ItemViewModel becomes IM2ItemView and ITimeProvider becomes M2TimeProvider. Names are
        // plain strings, so renaming a native type does not change them, and changing a string
        // here is not checked by the compiler.
        M2Item = table.Class<IM2Item>("M2Item");
        ItemView = table.Class<IM2ItemViewModel>("IM2ItemView");
        FieldItem = table.Class<M2FieldItem>("M2FieldItem");
        FieldView = table.Class<IM2FieldView>("M2FieldView");
        Random = table.Class<M2RandomGenerator>("M2RandomGenerator");
        MergeRule = table.Class<M2MergeRule>("M2MergeRule");
        Time = table.Class<Orvane.Core.ITimeProvider>("M2TimeProvider");
        Resources = table.Class<IM2ResourceProvider>("M2ResourceProvider");
        Notifications = table.Class<M2ENotifications>("M2ENotifications");
        Analytics = table.Class<IM2Analytics>("IM2Analytics");
        Animator = table.Class<IM2Animator>("IM2Animator");
        Board = table.Class<M2E>("M2E");
        // IM2GeneratorModule is likewise registered without its leading I, whereas IConfigs,
        // IM2Analytics and IM2Animator keep theirs, so a name has to be looked up here, not
        // derived from the type.
        Generators = table.Class<IM2GeneratorModule>("M2GeneratorModule");
    }

    /// <summary>Fixes every class's members; the registry sets them up at the end.</summary>
    public IEnumerable<ClassSymbolNative> EndAll() =>
        [
            ConfBase.Symbol,
            ConfTRELK.Symbol,
            ItemAmount.Symbol,
            Behaviour.Symbol,
            BehaviourSingle.Symbol,
            BehaviourMultiple.Symbol,
            SpawnerBehaviour.Symbol,
            ProtoM2Item.Symbol,
            ProtoM2ItemSpawner.Symbol,
            ProtoM2ItemGenerator.Symbol,
            ProtoM2ItemResourceGenerator.Symbol,
            ProtoM2ItemRechargeableGenerator.Symbol,
            ProtoM2ItemChest.Symbol,
            ProtoM2ItemPendingChoiceChest.Symbol,
            ProtoM2ItemBubble.Symbol,
            ProtoM2ItemIce.Symbol,
            ProtoM2ItemWrapper.Symbol,
            ProtoM2ItemBooster.Symbol,
            RandomOption.Symbol,
            Health.Symbol,
            Configs.Symbol,
            M2Item.Symbol,
            ItemView.Symbol,
            FieldItem.Symbol,
            FieldView.Symbol,
            Random.Symbol,
            MergeRule.Symbol,
            Time.Symbol,
            Resources.Symbol,
            Notifications.Symbol,
            Analytics.Symbol,
            Animator.Symbol,
            Board.Symbol,
            Generators.Symbol,
        ];
}
