/*
 * Converts board items to saved rows and back. Loading turns each row kind into the private Saved
 * record, and one shared method then creates the item from its prototype, restores counters and
 * bags, and links its children. Saving reads the item directly and takes children and price from
 * Children.Of, which SavedAs also uses, so writing and comparing follow the same rules. A row
 * whose prototype cannot be found loads as an empty item.
 */
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The mapping between one live board item and its saved row, for the main board, activity boards and cupboard slots.</summary>
public static class M2FieldItemPersistentExtensions
{
    public static IM2Item New(DataM2FieldItem data, IConfigs configs, IM2ItemFactory itemFactory) =>
        New(Saved.Of(data), configs, itemFactory, restoreSpecials: true);

    public static IM2Item New(DataActivityM2FieldItem data, IConfigs configs, IM2ItemFactory itemFactory) =>
        New(Saved.Of(data), configs, itemFactory, restoreSpecials: true);

    /// <summary>
    /// Bubbles and ice come back empty, matching the slot Save, which never writes them. Bubble,
    /// ice and wrapper children are not restored here, because that Save fills the child fields for
    /// a choice chest only.
    /// </summary>
    public static IM2Item New(DataM2CupboardSlot data, IConfigs configs, IM2ItemFactory itemFactory)
    {
        var proto = configs.Find<ProtoM2Item>(data.proto_id);
        if (proto is ProtoM2ItemBubble or ProtoM2ItemIce)
            return itemFactory.CreateEmpty();
        return New(Saved.Of(data), configs, itemFactory, restoreSpecials: false);
    }

    /// <summary>
    /// The row of the item at that cell now; <paramref name="keptBags"/>, the bags of the row saved there before, is
    /// taken over when the item's bags still match it, so an item whose cooldown or limit moved saves without a list.
    /// </summary>
    public static DataM2FieldItem Save(
        IM2Item item,
        EnumM2FieldLayer layer,
        int x,
        int y,
        List<DataShuffleBag>? keptBags = null
    )
    {
        // Only the prototype id, bags, children and price are taken from this record. Its counters
        // are zero when it is made from a live item, so the row reads them from the item itself.
        var saved = Saved.From(item, keptBags);
        return new DataM2FieldItem
        {
            proto_id = saved.ProtoId,
            x = x,
            y = y,
            layer = (byte)layer,
            usage_count = item.UsageCount,
            spawn_usage_count = item.SpawnUsageCount,
            latest_usage_time = item.LatestUsageTime,
            cooldown = item.Cooldown,
            start_cooldown = item.StartCooldown,
            limit = item.Limit,
            health = item.Health,
            shuffle_bag = saved.Bags,
            child_one = saved.ChildOne,
            child_two = saved.ChildTwo,
            child_three = saved.ChildThree,
            price_currency = saved.PriceCurrency,
            price_amount = saved.PriceAmount,
        };
    }

    /// <summary>
    /// Whether <paramref name="row"/> holds exactly what <see cref="Save(IM2Item, EnumM2FieldLayer, int, int)"/> would
    /// write for the item at that cell now; asked without building anything, so an unchanged board saves for free.
    /// </summary>
    public static bool SavedAs(IM2Item item, EnumM2FieldLayer layer, int x, int y, in DataM2FieldItem row)
    {
        // Must cover each field that Save writes: one left out here would let a change to it pass
        // unnoticed, and the old row would be kept. The player id must be zero because Save leaves
        // it unset. The row id is not compared, as the caller assigns and checks it. The plain
        // fields come first, so most changes are found before any component is looked up.
        if (
            row.player_id != 0
            || row.proto_id != (item.Proto?.id ?? 0)
            || row.x != x
            || row.y != y
            || row.layer != (byte)layer
            || row.usage_count != item.UsageCount
            || row.spawn_usage_count != item.SpawnUsageCount
            || row.latest_usage_time != item.LatestUsageTime
            || row.cooldown != item.Cooldown
            || row.start_cooldown != item.StartCooldown
            || row.limit != item.Limit
            || row.health != item.Health
        )
            return false;
        var children = Children.Of(item);
        if (
            row.child_one != children.One
            || row.child_two != children.Two
            || row.child_three != children.Three
            || row.price_currency != children.Currency
            || row.price_amount != children.Amount
        )
            return false;
        return SameBags(item.ShuffleBags, row.shuffle_bag);
    }

    private static bool SameBags(List<M2ShuffleBag> live, List<DataShuffleBag>? saved)
    {
        // A missing list never matches, even for an item without bags, because Save always writes
        // a list. Bags are compared by position, so the same bags in another order count as a
        // change.
        if (saved is null || saved.Count != live.Count)
            return false;
        for (var i = 0; i < live.Count; i++)
        {
            var (bag, row) = (live[i], saved[i]);
            if (row is null || row.id != bag.Id || row.seed != bag.Seed || row.current_pos != bag.CurrentPos)
                return false;
        }
        return true;
    }

    public static DataActivityM2FieldItem SaveAsActivityItem(IM2Item item, EnumM2FieldLayer layer, int x, int y)
    {
        // Goes through the main board row so that both kinds are filled by the same rules. No kept
        // bags are passed, so the activity row gets a bag list of its own.
        var row = Save(item, layer, x, y);
        return new DataActivityM2FieldItem
        {
            proto_id = row.proto_id,
            x = x,
            y = y,
            layer = row.layer,
            usage_count = row.usage_count,
            spawn_usage_count = row.spawn_usage_count,
            latest_usage_time = row.latest_usage_time,
            cooldown = row.cooldown,
            start_cooldown = row.start_cooldown,
            limit = row.limit,
            health = row.health,
            shuffle_bag = row.shuffle_bag,
            child_one = row.child_one,
            child_two = row.child_two,
            child_three = row.child_three,
            price_currency = row.price_currency,
            price_amount = row.price_amount,
        };
    }

    /// <summary>Writes the item part of a cupboard slot row; nothing for an empty item, a bubble or an ice.</summary>
    public static void Save(IM2Item? item, EnumM2FieldLayer layer, ref DataM2CupboardSlot data)
    {
        // For these items the slot is left exactly as it was passed in.
        if (item is null || item.Proto is null or ProtoM2ItemBubble or ProtoM2ItemIce)
            return;
        var chest = M2Extensions.GetComponent<IM2ItemPendingChoiceChest>(item);
        data.proto_id = item.Proto.id;
        data.layer = (byte)layer;
        data.usage_count = item.UsageCount;
        data.spawn_usage_count = item.SpawnUsageCount;
        data.latest_usage_time = item.LatestUsageTime;
        data.cooldown = item.Cooldown;
        data.start_cooldown = item.StartCooldown;
        data.limit = item.Limit;
        data.health = item.Health;
        // The slot's own list is emptied and refilled in place, so anything else holding that list
        // sees the new bags. Rows of the main board are treated differently: their bag lists may
        // be shared between saves and must not be changed.
        data.shuffle_bag ??= [];
        data.shuffle_bag.Clear();
        data.shuffle_bag.AddRange(Saved.From(item).Bags);
        if (chest is not null)
        {
            data.child_one = chest.ChildOne?.id ?? 0;
            data.child_two = chest.ChildTwo?.id ?? 0;
            data.child_three = chest.ChildThree?.id ?? 0;
        }
    }

    /// <summary>
    /// Puts a new empty item from the field's own factory into the cells of each layer in the
    /// field's configuration, so cleared cells hold an empty item rather than null.
    /// </summary>
    public static void Clear(M2FieldItem field)
    {
        foreach (var layer in field.Conf.layers_masks)
            M2Extensions.Foreach(field, layer, (pos, _) =>
                field.SetAt(layer, pos, field.ItemFactory.CreateEmpty(), false)
            );
    }

    private static IM2Item New(Saved data, IConfigs configs, IM2ItemFactory itemFactory, bool restoreSpecials)
    {
        var proto = configs.Find<ProtoM2Item>(data.ProtoId);
        if (proto is null)
            return itemFactory.CreateEmpty();
        // The factory builds the item first and the saved values are written over it, so they win
        // over whatever the factory set.
        var item = itemFactory.Create(proto);
        item.UsageCount = data.UsageCount;
        item.SpawnUsageCount = data.SpawnUsageCount;
        item.LatestUsageTime = data.LatestUsageTime;
        item.Cooldown = data.Cooldown;
        item.Limit = data.Limit;
        item.StartCooldown = data.StartCooldown;
        item.Health = data.Health;
        // Each bag is copied into a new live object, so drawing from it during play leaves the
        // saved row unchanged.
        foreach (var bag in data.Bags)
            item.ShuffleBags.Add(
                new M2ShuffleBag
                {
                    Id = bag.id,
                    Seed = bag.seed,
                    CurrentPos = bag.current_pos,
                }
            );
        RestoreChest(item, data, configs);
        // On failure the item built so far is dropped together with its counters, and the cell
        // gets an empty one.
        if (restoreSpecials && !RestoreSpecials(item, data, configs))
            return itemFactory.CreateEmpty();
        return item;
    }

    /// <summary>
    /// An unknown child id simply leaves that choice null and the chest is kept, whereas a bubble,
    /// ice or wrapper with an unknown child is given up.
    /// </summary>
    private static void RestoreChest(IM2Item item, Saved data, IConfigs configs)
    {
        var chest = M2Extensions.GetComponent<IM2ItemPendingChoiceChest>(item);
        if (chest is null)
            return;
        chest.ChildOne = configs.Find<ProtoM2Item>(data.ChildOne);
        chest.ChildTwo = configs.Find<ProtoM2Item>(data.ChildTwo);
        chest.ChildThree = configs.Find<ProtoM2Item>(data.ChildThree);
    }

    /// <summary>False when a bubble, ice or wrapper child names nothing: the cell then comes back empty.</summary>
    private static bool RestoreSpecials(IM2Item item, Saved data, IConfigs configs)
    {
        // The meaning of the first two child fields depends on the item. For a bubble or ice they
        // are the paid and the free child, the order in which Children.Of stores GetChild(false)
        // and GetChild(true); for a wrapper the first is its content. Swapping them on one side
        // only would exchange the two children on every load.
        var paid = configs.Find<ProtoM2Item>(data.ChildOne);
        var free = configs.Find<ProtoM2Item>(data.ChildTwo);
        if (M2Extensions.GetComponent<IM2ItemBubble>(item) is { } bubble)
        {
            if (paid is null || free is null)
                return false;
            bubble.SetChildren(paid, free);
            bubble.SetPrice(new ItemAmount { proto_id = data.PriceCurrency, amount = data.PriceAmount });
        }
        if (M2Extensions.GetComponent<IM2ItemIce>(item) is { } ice)
        {
            if (paid is null || free is null)
                return false;
            ice.SetChildren(paid, free);
        }
        if (M2Extensions.GetComponent<IM2ItemWrapper>(item) is { } wrapper)
        {
            // Only the first child matters here; a wrapper saves no second one of its own, so a
            // missing free child is no failure.
            if (paid is null)
                return false;
            wrapper.Child = paid;
        }
        return true;
    }

    /// <summary>The item part shared by the three row kinds.</summary>
    private readonly record struct Saved(
        uint ProtoId,
        int UsageCount,
        int SpawnUsageCount,
        long LatestUsageTime,
        long Cooldown,
        long StartCooldown,
        int Limit,
        int Health,
        List<DataShuffleBag> Bags,
        uint ChildOne,
        uint ChildTwo,
        uint ChildThree,
        uint PriceCurrency,
        uint PriceAmount
    )
    {
        /// <summary>
        /// A row without a bag list is read as having none, so the loading loop needs no null
        /// check.
        /// </summary>
        public static Saved Of(DataM2FieldItem d) =>
            new(
                d.proto_id,
                d.usage_count,
                d.spawn_usage_count,
                d.latest_usage_time,
                d.cooldown,
                d.start_cooldown,
                d.limit,
                d.health,
                d.shuffle_bag ?? [],
                d.child_one,
                d.child_two,
                d.child_three,
                d.price_currency,
                d.price_amount
            );

        public static Saved Of(DataActivityM2FieldItem d) =>
            new(
                d.proto_id,
                d.usage_count,
                d.spawn_usage_count,
                d.latest_usage_time,
                d.cooldown,
                d.start_cooldown,
                d.limit,
                d.health,
                d.shuffle_bag ?? [],
                d.child_one,
                d.child_two,
                d.child_three,
                d.price_currency,
                d.price_amount
            );

        /// <summary>
        /// The two zeros stand for the price, which is only read for a bubble, and slot loading
        /// turns bubbles away before that.
        /// </summary>
        public static Saved Of(DataM2CupboardSlot d) =>
            new(
                d.proto_id,
                d.usage_count,
                d.spawn_usage_count,
                d.latest_usage_time,
                d.cooldown,
                d.start_cooldown,
                d.limit,
                d.health,
                d.shuffle_bag ?? [],
                d.child_one,
                d.child_two,
                d.child_three,
                0,
                0
            );

        /// <summary>The bags and children of a live item; the kept bags stand for its bags while they match them.</summary>
        public static Saved From(IM2Item item, List<DataShuffleBag>? keptBags = null)
        {
            // Kept bags are returned as the same list, not a copy, so the old and new rows then
            // share it. This holds only while saved bag lists are never modified. If one bag has
            // moved, say from position 3 to 4, the whole list is built anew.
            var (one, two, three, currency, amount) = Children.Of(item);
            var bags =
                keptBags is not null && SameBags(item.ShuffleBags, keptBags)
                    ? keptBags
                    : item
                        .ShuffleBags.Select(b => new DataShuffleBag
                        {
                            id = b.Id,
                            seed = b.Seed,
                            current_pos = b.CurrentPos,
                        })
                        .ToList();
            // The eight zeros fill the counter fields, which callers must read from the item
            // instead.
            return new Saved(item.Proto?.id ?? 0, 0, 0, 0, 0, 0, 0, 0, bags, one, two, three, currency, amount);
        }
    }

    /// <summary>The children and price of a live item, written chest, bubble, ice, wrapper so that later ones win.</summary>
    private readonly record struct Children(uint One, uint Two, uint Three, uint Currency, uint Amount)
    {
        /// <summary>
        /// Each component overwrites only the fields it uses. An item that is both a chest with
        /// children 11, 12 and 13 and a wrapper around 20 would give 20, 12, 13. Changing the order
        /// changes which component wins, and so what is saved. A missing child is stored as 0.
        /// </summary>
        public static Children Of(IM2Item item)
        {
            uint one = 0,
                two = 0,
                three = 0,
                currency = 0,
                amount = 0;
            if (M2Extensions.GetComponent<IM2ItemPendingChoiceChest>(item) is { } chest)
                (one, two, three) = (chest.ChildOne?.id ?? 0, chest.ChildTwo?.id ?? 0, chest.ChildThree?.id ?? 0);
            if (M2Extensions.GetComponent<IM2ItemBubble>(item) is { } bubble)
            {
                (one, two) = (bubble.GetChild(false)?.id ?? 0, bubble.GetChild(true)?.id ?? 0);
                currency = bubble.GetPrice().proto_id;
                // The cast wraps instead of throwing, so an amount of -1 becomes 4294967295.
                // SavedAs compares against this converted value, so such a row still counts as
                // unchanged.
                amount = unchecked((uint)bubble.GetPrice().amount);
            }
            if (M2Extensions.GetComponent<IM2ItemIce>(item) is { } ice)
                (one, two) = (ice.GetChild(false)?.id ?? 0, ice.GetChild(true)?.id ?? 0);
            if (M2Extensions.GetComponent<IM2ItemWrapper>(item) is { } wrapper)
                one = wrapper.Child?.id ?? 0;
            return new Children(one, two, three, currency, amount);
        }
    }
}
