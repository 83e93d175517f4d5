/*
 * Builds a board item by testing its prototype against each known kind in turn and attaching the
 * matching component. The tests are independent, so one prototype can collect several components.
 * A spawner item gets a single composite, whose children come from the spawner factory or the
 * repository.
 */
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Makes every live board item and attaches the components its prototype's class calls for.</summary>
public class M2ItemFactory(
    IConfigs configs,
    IM2SpawnerFactory spawnerFactory,
    M2SpawnerRepository spawnerRepository,
    IM2BoosterFactory? boosterFactory,
    Func<ConfM2ItemAdPlacement, IM2ItemAdPlacement>? adPlacements = null
) : IM2ItemFactory
{
    public IM2Item CreateEmpty() => new M2Item();

    public IM2Item Create(ProtoM2Item proto)
    {
        var item = new M2Item(proto);
        if (proto is ProtoM2ItemSpawner { spawners.Count: > 0 } spawner)
            item.AddComponent<IM2Spawner>(Composite(spawner));
        if (proto is ProtoM2ItemPendingChoiceChest chest)
            item.AddComponent<IM2ItemPendingChoiceChest>(new M2ItemPendingChoiceChest(chest));
        if (proto is ProtoM2ItemBubble bubble)
            item.AddComponent<IM2ItemBubble>(new M2ItemBubble(bubble));
        if (proto is ProtoM2ItemIce ice)
            item.AddComponent<IM2ItemIce>(new M2ItemIce(ice));
        if (proto is ProtoM2ItemWrapper wrapper)
        {
            item.AddComponent<IM2ItemWrapper>(new M2ItemWrapper(wrapper));
            item.AddComponent(new M2ItemWrapperBlocker());
        }
        // Without a booster factory, or when it returns null, the item is still made, just without
        // a behaviour.
        if (proto is ProtoM2ItemBooster booster && boosterFactory?.Create(booster) is { } behaviour)
            item.AddComponent(behaviour);
        // A placement id of 0, or one with no configuration, leaves the item without the
        // component.
        if (
            adPlacements is not null
            && proto is IM2ItemAdPlacementHolder holder
            && holder.GetAdvertisingPlacement() is not 0 and var placementId
            && configs.Find<ConfM2ItemAdPlacement>(placementId) is { } placement
        )
            item.AddComponent(adPlacements(placement));
        return item;
    }

    private M2CompositeSpawner Composite(ProtoM2ItemSpawner owner)
    {
        var composite = new M2CompositeSpawner();
        foreach (var id in owner.spawners)
        {
            var proto = configs.Find<ProtoM2Spawner>(id);
            // An external guaranteed spawner is looked up in the repository by id alone; the
            // others are created for this owner. A null result is skipped, so the composite may
            // have fewer children than ids, even none.
            var child =
                proto is ProtoM2ExternalGuarantedSpawner
                    ? spawnerRepository.Get(id)
                    : spawnerFactory.Create(proto, owner);
            if (child is not null)
                composite.AddChild(child);
        }
        return composite;
    }
}
