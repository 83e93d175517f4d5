namespace Orvane.Records;

/// <summary>
/// One dirty flag per field of a masked record, in at most two 64-bit words, packed with the mask's size into 16 bytes
/// and no reference: a list of rows then holds nothing the collector has to look through. The first word is whole; of
/// the second the bits of fields up to <see cref="MOST_FIELDS"/> are kept, and of the bits past them, which no field
/// has, whether they are all set, as a mask made dirty has them and writes them.
/// </summary>
public struct FieldsMask
{
    public const int MASK_ITEM_BIT_SIZE = 64;

    /// <summary>The most words a mask holds.</summary>
    public const int CAPACITY = 2;

    /// <summary>The most fields a masked record has.</summary>
    public const int MOST_FIELDS = MASK_ITEM_BIT_SIZE + KeptBits;

    // The packed word: the second word's kept bits, whether its bits past them are all set, the words in use and
    // the number of fields.
    private const int KeptBits = 48;
    private const ulong Kept = (1UL << KeptBits) - 1;
    private const ulong PastKeptSet = 1UL << KeptBits;
    private const int CountShift = 52;
    private const ulong CountBits = 3UL << CountShift;
    private const int AmountShift = 56;

    private ulong first;
    private ulong packed;

    public FieldsMask(int fields_amount)
    {
        var words = ResolveItemsLength(fields_amount);
        if (words > CAPACITY || fields_amount > MOST_FIELDS)
            throw new InvalidOperationException("Too many items");
        first = 0;
        // The words start clear, so only their number is set.
        packed = ((ulong)fields_amount << AmountShift) | ((ulong)words << CountShift);
    }

    public readonly int FIELDS_AMOUNT => (int)(packed >> AmountShift);

    /// <summary>How many words the mask carries when it is written.</summary>
    public readonly int WordCount => (int)((packed & CountBits) >> CountShift);

    public static FieldsMask MakeDirty(int fields_amount)
    {
        var mask = new FieldsMask(fields_amount);
        mask.SetAll(true);
        return mask;
    }

    public static FieldsMask MakeClean(int fields_amount) => new(fields_amount);

    /// <summary>True for the type of a record's mask, in either form: the field that is no field of the record.</summary>
    public static bool IsMaskType(Type type) => type == typeof(FieldsMask) || type == typeof(CompactFieldsMask);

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
        index switch
        {
            0 => first,
            1 => (packed & Kept) | ((packed & PastKeptSet) != 0 ? ~Kept : 0),
            _ => throw new IndexOutOfRangeException("Too large idx:" + index),
        };

    public void SetWord(int index, ulong value)
    {
        switch (index)
        {
            case 0:
                first = value;
                break;
            case 1:
                packed =
                    (packed & ~(Kept | PastKeptSet))
                    | (value & Kept)
                    | ((value | Kept) == ulong.MaxValue ? PastKeptSet : 0);
                break;
            default:
                throw new IndexOutOfRangeException("Too large idx:" + index);
        }
    }

    /// <summary>Clears the words in use and then uses none, as a mask read from a header starts.</summary>
    public void ClearWords()
    {
        for (var i = 0; i < WordCount; i++)
            SetWord(i, 0);
        packed &= ~CountBits;
    }

    /// <summary>Uses one more word, set to <paramref name="word"/>.</summary>
    public void AddWord(ulong word)
    {
        var count = WordCount;
        if (count >= CAPACITY)
            throw new InvalidOperationException("Too many items");
        packed = (packed & ~CountBits) | ((ulong)(count + 1) << CountShift);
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
        SetWord(word, state ? Word(word) | bit : Word(word) & ~bit);
    }

    public readonly bool IsDirty(int index) => (Word(GetItemIdx(index)) & (1UL << GetMaskIdx(index))) != 0;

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
