using Orvane.Game.Orders;
using Orvane.Schema;

namespace Orvane.Game.Activities.MainEvent;

/// <summary>
/// Links free main event stickers to generated orders or, failing that, to queued order blanks, and puts each
/// sticker's smiles on what it is linked to. The link is the id kept in the sticker, so it survives a save.
/// </summary>
public sealed class OrderStickerLinker(OrdersPersistent ordersPersistent, uint activityItemId)
{
    private static readonly EnumOrderDifficulty[] HardestFirst =
    [
        EnumOrderDifficulty.VeryHard,
        EnumOrderDifficulty.Hard,
        EnumOrderDifficulty.Normal,
        EnumOrderDifficulty.Easy,
        EnumOrderDifficulty.VeryEasy,
        EnumOrderDifficulty.None,
    ];

    // Only membership is asked; one removal takes out one occurrence.
    private readonly List<uint> _linkedOrders = [];

    private IReadOnlyList<Order> Orders => ordersPersistent.Generator?.POZ ?? [];

    private LinkedList<OrderBlank>? Blanks => ordersPersistent.BlanksGenerator?.Items;

    /// <summary>Links a free sticker to the hardest order it may take, an order before a blank of the same grade.</summary>
    public bool TryLink(DataActivityMainEventOrderSticker sticker, uint depth, bool isForce)
    {
        foreach (var difficulty in HardestFirst)
        {
            if (difficulty > sticker.difficulty)
                continue;
            if (TryLinkToOrder(sticker, difficulty, isForce) || TryLinkToBlank(sticker, difficulty, depth, isForce))
                return true;
        }
        return false;
    }

    /// <summary>Keeps the links whose order or blank still exists and frees the others.</summary>
    public void CheckStickers(IReadOnlyList<DataActivityMainEventOrderSticker> stickers)
    {
        // Each link is registered once however often the stickers are checked.
        foreach (var sticker in stickers)
        {
            var id = sticker.order_id;
            ClearSticker(sticker);
            if (id != 0 && Exists(id))
                LinkSticker(sticker, id);
        }
    }

    /// <summary>Frees the sticker of an order that left undelivered; it stays in the list.</summary>
    public bool TryUnlink(Order order, IReadOnlyList<DataActivityMainEventOrderSticker> stickers)
    {
        if (Find(order.Id, stickers) is not { } sticker)
            return false;
        ClearSticker(sticker);
        return true;
    }

    public void TryAddMainEventReward(Order order, IReadOnlyList<DataActivityMainEventOrderSticker> stickers)
    {
        if (Find(order.Id, stickers) is { } sticker)
            AddStickerToOrder(order, sticker);
    }

    public void TryAddMainEventReward(OrderBlank blank, IReadOnlyList<DataActivityMainEventOrderSticker> stickers)
    {
        if (Find(blank.Id, stickers) is { } sticker)
            AddStickerToBlank(blank, sticker);
    }

    // The sticker's smiles become the order's reward of the event's item.
    private void AddStickerToOrder(Order order, DataActivityMainEventOrderSticker sticker)
    {
        order.ChangeReward(new ItemAmount { proto_id = activityItemId, amount = sticker.smiles });
        // A stickered order waits for the player.
        order.IsOpenEnded = true;
    }

    private void AddStickerToBlank(OrderBlank blank, DataActivityMainEventOrderSticker sticker) =>
        blank.ChangeReward(new ItemAmount { proto_id = activityItemId, amount = sticker.smiles });

    /// <summary>Takes the sticker of a completed order out of the list.</summary>
    public bool TryRemoveStickerFromOrder(Order order, List<DataActivityMainEventOrderSticker> stickers)
    {
        if (Find(order.Id, stickers) is not { } sticker)
            return false;
        ClearSticker(sticker);
        stickers.Remove(sticker);
        return true;
    }

    public void Clear() => _linkedOrders.Clear();

    private static DataActivityMainEventOrderSticker? Find(
        uint id,
        IReadOnlyList<DataActivityMainEventOrderSticker> stickers
    )
    {
        foreach (var sticker in stickers)
            if (sticker.order_id == id)
                return sticker;
        return null;
    }

    private bool Exists(uint id)
    {
        foreach (var order in Orders)
            if (order.Id == id)
                return true;
        if (Blanks is { } blanks)
            foreach (var blank in blanks)
                if (blank.Id == id)
                    return true;
        return false;
    }

    private bool TryLinkToOrder(DataActivityMainEventOrderSticker sticker, EnumOrderDifficulty difficulty, bool isForce)
    {
        var order = isForce ? FindFirstOrder() : FindOrderByDifficulty(difficulty);
        if (order is null)
            return false;
        LinkSticker(sticker, order.Id);
        return true;
    }

    private bool TryLinkToBlank(
        DataActivityMainEventOrderSticker sticker,
        EnumOrderDifficulty difficulty,
        uint depth,
        bool isForce
    )
    {
        var blank = isForce ? FindFirstBlank() : FindBlankByDifficulty(difficulty, depth);
        if (blank is null)
            return false;
        LinkSticker(sticker, blank.Id);
        return true;
    }

    private Order? FindOrderByDifficulty(EnumOrderDifficulty difficulty)
    {
        foreach (var order in Orders)
            if (CanOrderBeLinked(order) && order.Difficulty == difficulty)
                return order;
        return null;
    }

    private Order? FindFirstOrder()
    {
        foreach (var order in Orders)
            if (CanOrderBeLinked(order))
                return order;
        return null;
    }

    // Looks at the blanks at positions 1 .. depth - 1 that have a successor: the queue's last blank is never taken.
    private OrderBlank? FindBlankByDifficulty(EnumOrderDifficulty difficulty, uint depth)
    {
        if (depth < 2 || Blanks is not { } blanks)
            return null;
        var position = 1u;
        for (var node = blanks.First; node?.Next is not null && position < depth; node = node.Next, position++)
            if (CanBlankBeLinked(node.Value) && node.Value.Difficulty == difficulty)
                return node.Value;
        return null;
    }

    private OrderBlank? FindFirstBlank()
    {
        if (Blanks is not { } blanks)
            return null;
        foreach (var blank in blanks)
            if (CanBlankBeLinked(blank))
                return blank;
        return null;
    }

    private void LinkSticker(DataActivityMainEventOrderSticker sticker, uint id)
    {
        _linkedOrders.Add(id);
        sticker.order_id = id;
    }

    private void ClearSticker(DataActivityMainEventOrderSticker sticker)
    {
        _linkedOrders.Remove(sticker.order_id);
        sticker.order_id = 0;
    }

    private bool CanOrderBeLinked(Order order) =>
        order.Type == EnumOrderType.Generated && !_linkedOrders.Contains(order.Id);

    private bool CanBlankBeLinked(OrderBlank blank) => !_linkedOrders.Contains(blank.Id);
}
