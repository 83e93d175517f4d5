using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The player's shelf of board items: slots opened from the start or bought in turn, saved with the game.</summary>
public class M2ItemCupboard
{
    private readonly IConfigs _configs;
    private readonly IM2CupboardPayment _payment;
    private readonly IM2ItemFactory _itemFactory;
    private readonly List<M2ItemCupboardSlot> _slots = [];
    private IM2CupboardItemReleaseProvider? _releaseProvider;
    private IM2CupboardSlotPurchaseNotifier? _purchaseNotifier;
    private readonly SlotLockState _lockState = new();
    private readonly SlotEmptyState _emptyState = new();
    private readonly SlotBuyState _buyState;
    private readonly SlotFilledState _filledState;

    public M2ItemCupboard(
        IConfigs configs,
        ConfM2ItemCupboard conf,
        IM2CupboardPayment payment,
        IM2ItemFactory itemFactory
    )
    {
        _configs = configs;
        Conf = conf;
        _payment = payment;
        _itemFactory = itemFactory;
        _buyState = new SlotBuyState(UnlockAction);
        _filledState = new SlotFilledState(ReleaseAction);
        Init();
    }

    public ConfM2ItemCupboard Conf { get; }

    public IReadOnlyList<M2ItemCupboardSlot> Slots => _slots;

    public void SetReleaseProvider(IM2CupboardItemReleaseProvider provider) => _releaseProvider = provider;

    public void RemoveReleaseProvider() => _releaseProvider = null;

    public void SetPurchaseNotifier(IM2CupboardSlotPurchaseNotifier notifier) => _purchaseNotifier = notifier;

    public void RemovePurchaseNotifier() => _purchaseNotifier = null;

    public bool TryCapture(IM2Item item, EnumM2FieldLayer layer)
    {
        if (item.IsEmpty)
            return false;
        var slot = _slots.FirstOrDefault(s => s.IsUnlock && s.Source.IsEmpty);
        if (slot is null)
            return false;
        slot.Source.Put(item, layer);
        EnterByRule(_slots.IndexOf(slot));
        return true;
    }

    public bool HasM2Item(uint itemId) => _slots.Any(s => s.Source.Item?.Proto?.id == itemId);

    public void ReleaseSlot(M2ItemCupboardSlot slot)
    {
        slot.Source.Release();
        EnterByRule(_slots.IndexOf(slot));
    }

    public void Load(DataGame data)
    {
        var rows = new List<DataM2CupboardSlot>(data.m2_cupboard_slots);
        // In id order, rows of one id as saved. A plain loop: sorting the rows through LINQ compiles its helpers
        // over the row type at run time.
        for (var i = 1; i < rows.Count; i++)
        {
            var row = rows[i];
            var j = i;
            for (; j > 0 && rows[j - 1].id > row.id; j--)
                rows[j] = rows[j - 1];
            rows[j] = row;
        }
        var count = Math.Max((int)Conf.slot_count, rows.Count);
        for (var i = 0; i < count; i++)
        {
            if (_slots.Count < i + 1)
                _slots.Add(new M2ItemCupboardSlot(EntryFor(i)));
            if (i < rows.Count)
                LoadRow(_slots[i], rows[i]);
            EnterByRule(i);
        }
        // A save longer than the cupboard drops its closed, empty tail: the walk may go below the configured count,
        // since the next build or load adds those slots again.
        if (_slots.Count <= Conf.slot_count)
            return;
        for (var i = _slots.Count - 1; i >= 0; i--)
        {
            if (!_slots[i].Source.IsEmpty || _slots[i].IsUnlock)
                break;
            _slots.RemoveAt(i);
        }
    }

    public void Save(DataGame data)
    {
        data.m2_cupboard_slots.Clear();
        for (var i = 0; i < _slots.Count; i++)
        {
            var slot = _slots[i];
            var row = new DataM2CupboardSlot { id = (uint)i, unlock = slot.IsUnlock.ToByte() };
            M2FieldItemPersistentExtensions.Save(slot.Source.Item, slot.Source.Layer, ref row);
            data.m2_cupboard_slots.Add(row);
        }
    }

    private void Init()
    {
        _slots.Clear();
        for (var i = 0; i < Conf.slot_count; i++)
        {
            _slots.Add(new M2ItemCupboardSlot(EntryFor(i)));
            EnterByRule(i);
        }
    }

    private ConfM2ItemCupboardSlot EntryFor(int index) =>
        Conf.slots_prices[Math.Min(index, Conf.slots_prices.Count - 1)];

    private void LoadRow(M2ItemCupboardSlot slot, DataM2CupboardSlot row)
    {
        slot.IsUnlock = row.unlock != 0 || slot.Conf.unlock;
        var item = M2FieldItemPersistentExtensions.New(row, _configs, _itemFactory);
        if (item.IsEmpty)
            return;
        slot.Source.Put(item, (EnumM2FieldLayer)row.layer);
        slot.IsUnlock = true;
    }

    private void EnterByRule(int index)
    {
        var slot = _slots[index];
        if (!slot.Source.IsEmpty)
            slot.Enter(_filledState);
        else if (slot.IsUnlock)
            slot.Enter(_emptyState);
        else if (index == 0 || _slots[index - 1].IsUnlock)
            slot.Enter(_buyState);
        else
            slot.Enter(_lockState);
    }

    private void UnlockAction(M2ItemCupboardSlot slot)
    {
        var price = slot.Conf.price;
        // A price refused after the check opens nothing, and is told as one the player could not pay.
        if (!_payment.CanSpend(price) || !_payment.Spend(price))
        {
            _purchaseNotifier?.OnM2CupboardSlotPurchaseFailed(price, false);
            return;
        }
        slot.IsUnlock = true;
        var index = _slots.IndexOf(slot);
        EnterByRule(index);
        _purchaseNotifier?.OnM2CupboardSlotPurchased(price);
        if (index + 1 < _slots.Count && !_slots[index + 1].IsUnlock)
            EnterByRule(index + 1);
    }

    /// <summary>The item leaves the slot only once something has put it on the field; with nobody to do so it stays.</summary>
    private void ReleaseAction(M2ItemCupboardSlot slot)
    {
        if (!slot.IsUnlock || slot.Source.Item is not { } item || _releaseProvider is null)
            return;
        if (_releaseProvider.TryM2CupboardReleaseItem(item, slot.Source.Layer))
            ReleaseSlot(slot);
    }
}
