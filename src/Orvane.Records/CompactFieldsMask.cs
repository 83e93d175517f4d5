using System.Numerics;

namespace Orvane.Records;

/// <summary>
/// The change mask of a record of at most <see cref="MOST_FIELDS"/> fields, most rows among them: the same flags, words
/// and size as a <see cref="FieldsMask"/> has for such a record, in one 64-bit word, so that a row of a list carries
/// 8 bytes of mask in place of 16. The generator gives a record this form when its fields fit.
/// </summary>
/// <remarks>
/// The word keeps the bits of the fields, whether the bits past them, which no field has, are all set (a mask made
/// dirty has them and writes them), and the number of fields. A mask of no fields is one never set up: like a
/// <see cref="FieldsMask"/> left at its default, it uses no word, yet keeps the marks it is given.
/// </remarks>
public struct CompactFieldsMask
{
    /// <summary>The most fields a compact mask holds.</summary>
    public const int MOST_FIELDS = KeptBits;

    private const int KeptBits = 57;
    private const ulong Kept = (1UL << KeptBits) - 1;
    private const ulong PastKeptSet = 1UL << KeptBits;
    private const int AmountShift = 58;

    private ulong packed;

    public CompactFieldsMask(int fields_amount)
    {
        if (fields_amount < 1 || fields_amount > MOST_FIELDS)
            throw new InvalidOperationException("A compact mask holds 1 to " + MOST_FIELDS + " fields");
        packed = (ulong)fields_amount << AmountShift;
    }

    public readonly int FIELDS_AMOUNT => (int)(packed >> AmountShift);

    /// <summary>How many words the mask carries when it is written: one, or none for a mask never set up.</summary>
    public readonly int WordCount => packed >> AmountShift == 0 ? 0 : 1;

    public static CompactFieldsMask MakeDirty(int fields_amount)
    {
        var mask = new CompactFieldsMask(fields_amount);
        mask.SetAll(true);
        return mask;
    }

    public static CompactFieldsMask MakeClean(int fields_amount) => new(fields_amount);

    /// <summary>The written form of word <paramref name="index"/>; the second word, which a compact mask never uses, is clear.</summary>
    public readonly ulong Word(int index) =>
        index switch
        {
            0 => (packed & Kept) | ((packed & PastKeptSet) != 0 ? ~Kept : 0),
            1 => 0,
            _ => throw new IndexOutOfRangeException("Too large idx:" + index),
        };

    public void SetWord(int index, ulong value)
    {
        if (index != 0)
            throw new IndexOutOfRangeException("A compact mask has one word, not idx:" + index);
        packed =
            (packed & ~(Kept | PastKeptSet)) | (value & Kept) | ((value | Kept) == ulong.MaxValue ? PastKeptSet : 0);
    }

    public void SetAll(bool state)
    {
        if (WordCount > 0)
            SetWord(0, state ? ulong.MaxValue : 0);
    }

    public void SetMask(int field_idx, bool state)
    {
        if ((uint)field_idx >= MOST_FIELDS)
            throw new IndexOutOfRangeException("A compact mask has no field " + field_idx);
        var bit = 1UL << field_idx;
        packed = state ? packed | bit : packed & ~bit;
    }

    public readonly bool IsDirty(int index) =>
        index < FieldsMask.MASK_ITEM_BIT_SIZE ? (Word(0) & (1UL << index)) != 0 : Word(1) != 0;

    public readonly int GetDirtyFieldsCount() => BitOperations.PopCount(packed & FieldBits(FIELDS_AMOUNT));

    /// <summary>True when a field below <paramref name="fields_amount"/> is dirty and is not a key field.</summary>
    public static bool CheckContentsChanged(
        int fields_amount,
        in CompactFieldsMask primary_id_mask,
        in CompactFieldsMask fields_mask
    ) => (fields_mask.packed & ~primary_id_mask.packed & FieldBits(fields_amount)) != 0;

    private static ulong FieldBits(int fields_amount) => (1UL << Math.Min(fields_amount, MOST_FIELDS)) - 1;

    /// <summary>The same mask in the wide form, as the walk over a record's fields and its mask header take it.</summary>
    public static implicit operator FieldsMask(CompactFieldsMask mask)
    {
        if (mask.WordCount == 0)
        {
            var unset = new FieldsMask();
            unset.SetWord(0, mask.Word(0));
            return unset;
        }
        var wide = new FieldsMask(mask.FIELDS_AMOUNT);
        wide.SetWord(0, mask.Word(0));
        return wide;
    }
}
