namespace Orvane.Records;

/// <summary>One dirty flag per field of a masked record, held inline in at most four 64-bit words.</summary>
public struct FieldsMask
{
    public const int MASK_ITEM_BIT_SIZE = 64;

    public int FIELDS_AMOUNT;
    public MaskItems items;

    public FieldsMask(int fields_amount)
    {
        FIELDS_AMOUNT = fields_amount;
        items = default;
        var words = ResolveItemsLength(fields_amount);
        if (words > MaskItems.CAPACITY)
            throw new InvalidOperationException("Too many items");
        // The words start clear, so only their number is set.
        items.Count = words;
    }

    public static FieldsMask MakeDirty(int fields_amount)
    {
        var mask = new FieldsMask(fields_amount);
        mask.SetAll(true);
        return mask;
    }

    public static FieldsMask MakeClean(int fields_amount) => new(fields_amount);

    public static int ResolveItemsLength(int fields_amount)
    {
        var words = fields_amount / MASK_ITEM_BIT_SIZE;
        if (words == 0)
            words = 1;
        if (fields_amount > words * MASK_ITEM_BIT_SIZE)
            words++;
        return words;
    }

    public static int GetItemIdx(int field_idx) => field_idx / MASK_ITEM_BIT_SIZE;

    public static int GetMaskIdx(int field_idx) => field_idx % MASK_ITEM_BIT_SIZE;

    public void SetAll(bool state)
    {
        for (var i = 0; i < items.Count; i++)
            items[i] = state ? ulong.MaxValue : 0;
    }

    public void SetMask(int field_idx, bool state)
    {
        var bit = 1UL << GetMaskIdx(field_idx);
        var word = GetItemIdx(field_idx);
        items[word] = state ? items[word] | bit : items[word] & ~bit;
    }

    public readonly bool IsDirty(int index) => (items[GetItemIdx(index)] & (1UL << GetMaskIdx(index))) != 0;

    public readonly int GetDirtyFieldsCount()
    {
        var count = 0;
        for (var i = 0; i < FIELDS_AMOUNT; i++)
            if (IsDirty(i))
                count++;
        return count;
    }

    /// <summary>True when a field below <paramref name="fields_amount"/> is dirty and is not a key field.</summary>
    public static bool CheckContentsChanged(int fields_amount, in FieldsMask primary_id_mask, in FieldsMask fields_mask)
    {
        for (var i = 0; i < fields_amount; i++)
            if (fields_mask.IsDirty(i) && !primary_id_mask.IsDirty(i))
                return true;
        return false;
    }
}

/// <summary>The words of a <see cref="FieldsMask"/> with the number in use.</summary>
public struct MaskItems
{
    public const int CAPACITY = 4;

    public MaskItemsStorage4 storage;

    public int Count { get; set; }

    public ulong this[int index]
    {
        readonly get => storage[index];
        set => storage[index] = value;
    }

    public void Add(ulong item)
    {
        if (Count >= CAPACITY)
            throw new InvalidOperationException("Too many items");
        Count++;
        storage[Count - 1] = item;
    }

    public void Clear()
    {
        for (var i = 0; i < Count; i++)
            storage[i] = 0;
        Count = 0;
    }
}

/// <summary>Four inline mask words.</summary>
public struct MaskItemsStorage4
{
    public ulong v0;
    public ulong v1;
    public ulong v2;
    public ulong v3;

    public ulong this[int idx]
    {
        readonly get =>
            idx switch
            {
                0 => v0,
                1 => v1,
                2 => v2,
                3 => v3,
                _ => throw new IndexOutOfRangeException("Too large idx:" + idx),
            };
        set
        {
            switch (idx)
            {
                case 0:
                    v0 = value;
                    break;
                case 1:
                    v1 = value;
                    break;
                case 2:
                    v2 = value;
                    break;
                case 3:
                    v3 = value;
                    break;
                default:
                    throw new IndexOutOfRangeException("Too large idx:" + idx);
            }
        }
    }
}
