/*
 * Turns a tap on a generator into a new item. GetNewM2Item reads the generator from its cell and
 * asks its spawner for an offer; the lucky click, then the multiplier, may change what is made,
 * and the creation hook hears of the result with its uses and cost. The multiplier and lucky click
 * are optional and arrive through Add, a later call replacing the earlier one. Without a
 * multiplier a tap counts as one use at the spawner's own cost.
 */
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Hears of a drop that a lucky click made richer than the generator would have.</summary>
public delegate void OnImprovedGeneratedItemCb(M2LuckyClickResult result);

/// <summary>The generator side of a tap: uses counted, cost and the new item, with the multiplier and creation hooks.</summary>
public class M2GeneratorModule(
    IM2ItemFactory itemFactory,
    IConfigs configs,
    IActivityM2GeneratorCreateItemDelegate? createItemDelegate = null
) : IM2GeneratorModule
{
    public IM2GeneratorMultiplierModule? GeneratorMultiplier { get; private set; }

    /// <summary>The main board's lucky click; other boards have none.</summary>
    public M2LuckyClickModule? LuckyClick { get; private set; }

    /// <summary>Told of every drop a lucky click improved; by default nobody listens.</summary>
    public OnImprovedGeneratedItemCb OnImprovedGeneratedItem { get; set; } = _ => { };

    public void Add(IM2GeneratorMultiplierModule multiplier) => GeneratorMultiplier = multiplier;

    public void Add(M2LuckyClickModule luckyClick) => LuckyClick = luckyClick;

    public void Init() { }

    public void Dispose() { }

    public int UsageCount(IM2Item m2Item) => GeneratorMultiplier?.UsageCount(m2Item) ?? 1;

    public ItemAmount GetCost(IM2Item m2Item)
    {
        if (GeneratorMultiplier is not null)
            return GeneratorMultiplier.GetCost(m2Item);
        // A null single-click behaviour falls through to the default amount; one that is not a
        // ConfM2SpawnerBehaviour throws at the cast.
        if (!m2Item.IsEmpty && m2Item.Proto!.click_single_spec is { } behaviour)
            return ((ConfM2SpawnerBehaviour)behaviour).spawn_cost;
        return new ItemAmount();
    }

    public ItemAmount? GetItem(IM2Item generator) => M2Extensions.GetSpawner(generator)?.GetItem(generator);

    public IM2Item GetNewM2Item(M2E m2E, M2Pos from, M2Pos to)
    {
        var generator = m2E.FieldItem.At(EnumM2FieldLayer.Items, from);
        if (generator is not { IsEmpty: false } || GetItem(generator) is not { } offer)
            return itemFactory.CreateEmpty();
        var proto = configs.Find<ProtoM2Item>(offer.proto_id);
        if (proto is null)
            return itemFactory.CreateEmpty();
        // A lucky result takes precedence, and Improved applies the multiplier to it; otherwise
        // the multiplier picks the prototype, or the offered one stands.
        var item = LuckyClick?.GetItem(generator, proto) is { } lucky
            ? Improved(m2E, from, to, generator, lucky)
            : itemFactory.Create(GeneratorMultiplier?.GetItem(generator, proto) ?? proto);
        createItemDelegate?.OnM2GeneratorCreateItem(generator, item, UsageCount(generator), to, GetCost(generator));
        return item;
    }

    private IM2Item Improved(M2E m2E, M2Pos from, M2Pos to, IM2Item generator, M2LuckyClickResult lucky)
    {
        if (GeneratorMultiplier is { } multiplier)
        {
            // Scaled before the event is raised, so listeners see the item that will really be
            // made; From keeps its unscaled prototype.
            lucky.ToNoImprovement = multiplier.GetItem(generator, lucky.From);
            lucky.To = multiplier.GetItem(generator, lucky.To);
            lucky.xN = multiplier.GetMode();
        }
        OnImprovedGeneratedItem(lucky);
        return LuckyClick!.CreateItem(m2E, from, to, lucky.To);
    }

    /// <summary>
    /// No generator takes part, so the multiplier's one-argument lookup is used, and neither the
    /// lucky click nor the creation hook is asked.
    /// </summary>
    public void SpawnItem(M2E m2E, ProtoM2Item itemProto, M2Pos from)
    {
        if (GeneratorMultiplier is not null)
            itemProto = GeneratorMultiplier.GetItem(itemProto);
        M2Extensions.ExecuteSpawnItemBhv(m2E, itemFactory.Create(itemProto), from, true, out _);
    }
}
