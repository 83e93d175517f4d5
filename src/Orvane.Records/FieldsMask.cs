namespace Orvane.Records;

/// <summary>
/// One dirty flag per field of a masked record, in at most four 64-bit words. The first word is held inline; the
/// mask's size and the words past the first, which only records of more than 64 fields use, sit in a shape that is
/// shared and never changed in place. A row thus carries 16 bytes of mask, and copies of a mask stay apart.
/// </summary>
public struct FieldsMask
{
    public const int MASK_ITEM_BIT_SIZE = 64;

    /// <summary>The most words a mask holds.</summary>
    public const int CAPACITY = 4;

    private ulong first;
    private MaskShape? shape;

    public FieldsMask(int fields_amount)
    {
        var words = ResolveItemsLength(fields_amount);
        if (words > CAPACITY)
            throw new InvalidOperationException("Too many items");
        first = 0;
        // The words start clear, so only their number is set.
        shape = MaskShape.Clean(fields_amount, words);
    }

    public readonly int FIELDS_AMOUNT => shape?.Amount ?? 0;

    /// <summary>How many words the mask carries when it is written.</summary>
    public readonly int WordCount => shape?.Count ?? 0;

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

    public readonly ulong Word(int index) =>
        (uint)index >= CAPACITY ? throw new IndexOutOfRangeException("Too large idx:" + index)
        : index == 0 ? first
        : shape?.Rest(index) ?? 0;

    public void SetWord(int index, ulong value)
    {
        if ((uint)index >= CAPACITY)
            throw new IndexOutOfRangeException("Too large idx:" + index);
        if (index == 0)
            first = value;
        else if (Word(index) != value)
            shape = (shape ?? MaskShape.Clean(0, 0)).WithRest(index, value);
    }

    /// <summary>Clears the words in use and then uses none, as a mask read from a header starts.</summary>
    public void ClearWords()
    {
        for (var i = 0; i < WordCount; i++)
            SetWord(i, 0);
        shape = (shape ?? MaskShape.Clean(0, 0)).WithCount(0);
    }

    /// <summary>Uses one more word, set to <paramref name="word"/>.</summary>
    public void AddWord(ulong word)
    {
        var count = WordCount;
        if (count >= CAPACITY)
            throw new InvalidOperationException("Too many items");
        shape = (shape ?? MaskShape.Clean(0, 0)).WithCount(count + 1);
        SetWord(count, word);
    }

    public void SetAll(bool state)
    {
        for (var i = 0; i < WordCount; i++)
            SetWord(i, state ? ulong.MaxValue : 0);
    }

    public void SetMask(int field_idx, bool state)
    {
        var bit = 1UL << GetMaskIdx(field_idx);
        var word = GetItemIdx(field_idx);
        if (word == 0)
            first = state ? first | bit : first & ~bit;
        else
            SetWord(word, state ? Word(word) | bit : Word(word) & ~bit);
    }

    public readonly bool IsDirty(int index)
    {
        var bit = 1UL << GetMaskIdx(index);
        return index < MASK_ITEM_BIT_SIZE ? (first & bit) != 0 : (Word(GetItemIdx(index)) & bit) != 0;
    }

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
