/*
 * Pins down the dirty-field bit masks that records carry, in a wide form of up to two 64-bit words
 * and a compact form of one word. The first tests fix the wide mask's own rules: word count,
 * counting, copying and rebuilding from words. The side-by-side theory then takes the wide mask as
 * the reference and drives both forms through one list of steps, comparing them after each. The
 * last tests cover limits, unset masks and which form two schema records hold.
 */
namespace Orvane.Records.Tests;

public class FieldsMaskTests
{
    // A row's mask, the state root's and the widest a record may have.
    [Theory]
    [InlineData(3, 1)]
    [InlineData(91, 2)]
    [InlineData(112, 2)]
    public void Masks_of_any_width_keep_their_words(int fields, int words)
    {
        // A dirty mask fills whole words, so bits past the last field are set too, and the count
        // has to ignore them: 91 fields give two full words, 128 set bits, yet a count of 91.
        var dirty = FieldsMask.MakeDirty(fields);
        Assert.Equal((fields, words), (dirty.FIELDS_AMOUNT, dirty.WordCount));
        Assert.All(Enumerable.Range(0, words), i => Assert.Equal(ulong.MaxValue, dirty.Word(i)));
        Assert.Equal(fields, dirty.GetDirtyFieldsCount());

        var clean = FieldsMask.MakeClean(fields);
        // Assignment must copy the words themselves; if the two shared storage, the marks set on
        // the copy would show up in the clean mask.
        var copy = clean;
        copy.SetMask(fields - 1, true);
        copy.SetMask(0, true);
        Assert.Equal((0, 2), (clean.GetDirtyFieldsCount(), copy.GetDirtyFieldsCount()));
        Assert.True(copy.IsDirty(fields - 1) && !clean.IsDirty(fields - 1));
        copy.SetMask(fields - 1, false);
        Assert.Equal([0], Enumerable.Range(0, fields).Where(copy.IsDirty));

        // A header read back: the words cleared, then added one by one.
        var read = FieldsMask.MakeClean(fields);
        read.ClearWords();
        Assert.Equal((fields, 0), (read.FIELDS_AMOUNT, read.WordCount));
        for (var i = 0; i < words; i++)
            read.AddWord(dirty.Word(i));
        Assert.Equal(dirty, read);
        Assert.NotEqual(clean, read);
    }

    [Fact]
    public void A_mask_never_set_up_writes_no_words_yet_keeps_its_marks()
    {
        var mask = new FieldsMask();
        // Field 70 is bit 6 of the second word. The mark is stored although the size is zero,
        // because only the count and the word count depend on the size; the storage ends at bit
        // 127, hence the throw for 128.
        mask.SetMask(70, true);
        Assert.Equal((0, 0, 0), (mask.FIELDS_AMOUNT, mask.WordCount, mask.GetDirtyFieldsCount()));
        Assert.True(mask.IsDirty(70));
        Assert.Throws<IndexOutOfRangeException>(() => mask.IsDirty(128));
        Assert.Throws<InvalidOperationException>(() => FieldsMask.MakeClean(113));
        // A header of more words than any record has is refused as before one of more than four was.
        var read = FieldsMask.MakeClean(91);
        read.ClearWords();
        read.AddWord(1);
        read.AddWord(2);
        Assert.Throws<InvalidOperationException>(() => read.AddWord(3));
    }

    // Every step a row's mask takes, on both forms side by side: the compact one must give the same words, size and
    // flags as the wide one, and turn into an equal wide mask, which is what the walk over the fields writes.
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(26)]
    [InlineData(CompactFieldsMask.MOST_FIELDS)]
    public void A_compact_mask_behaves_as_the_wide_mask_of_the_same_fields(int fields)
    {
        // Steps build on one another: "last" starts from the mask that "first" left, so with five
        // fields it holds 0 and 4. One-element arrays let a step either replace a mask or change
        // it in place.
        var steps = new (string Name, Action<FieldsMask[], CompactFieldsMask[]> Apply)[]
        {
            ("clean", (w, c) => { }),
            ("first", (w, c) => (w[0], c[0]) = (MarkOne(w[0], 0), MarkOne(c[0], 0))),
            ("last", (w, c) => (w[0], c[0]) = (MarkOne(w[0], fields - 1), MarkOne(c[0], fields - 1))),
            ("dirty", (w, c) => (w[0], c[0]) = (FieldsMask.MakeDirty(fields), CompactFieldsMask.MakeDirty(fields))),
            ("dirty, one cleared", (w, c) =>
            {
                w[0].SetMask(0, false);
                c[0].SetMask(0, false);
            }),
            ("all cleared", (w, c) =>
            {
                w[0].SetAll(false);
                c[0].SetAll(false);
            }),
            ("all set", (w, c) =>
            {
                w[0].SetAll(true);
                c[0].SetAll(true);
            }),
            ("word with its top set", (w, c) =>
            {
                // Sets bits 0, 2 and 57 to 63. The compact form must hand back these top bits
                // unchanged in its word, while the count still takes in only bits below the field
                // amount: one for a single field, two for five.
                w[0].SetWord(0, 0b101UL | ulong.MaxValue << 57);
                c[0].SetWord(0, 0b101UL | ulong.MaxValue << 57);
            }),
        };
        var wide = new[] { FieldsMask.MakeClean(fields) };
        var compact = new[] { CompactFieldsMask.MakeClean(fields) };
        var primary = CompactFieldsMask.MakeClean(fields);
        primary.SetMask(0, true);
        var widePrimary = FieldsMask.MakeClean(fields);
        widePrimary.SetMask(0, true);
        foreach (var (name, apply) in steps)
        {
            apply(wide, compact);
            var (w, c) = (wide[0], compact[0]);
            var expected = (w.FIELDS_AMOUNT, w.WordCount, w.Word(0), w.GetDirtyFieldsCount());
            Assert.True(expected == (c.FIELDS_AMOUNT, c.WordCount, c.Word(0), c.GetDirtyFieldsCount()), name);
            // Asking up to 69 goes beyond the single word, so the compact form must answer there
            // as the wide one does, without throwing or wrapping round to bit 0.
            Assert.Equal(Enumerable.Range(0, 70).Where(w.IsDirty), Enumerable.Range(0, 70).Where(c.IsDirty));
            Assert.Equal(
                FieldsMask.CheckContentsChanged(fields, widePrimary, w),
                CompactFieldsMask.CheckContentsChanged(fields, primary, c)
            );
            Assert.Equal(w, (FieldsMask)c);
        }
    }

    /// <summary>
    /// The mask arrives as a copy, so the mark reaches the caller only through the returned value.
    /// </summary>
    private static FieldsMask MarkOne(FieldsMask mask, int field)
    {
        MetaIO.SetFieldDirty(ref mask, field);
        return mask;
    }

    private static CompactFieldsMask MarkOne(CompactFieldsMask mask, int field)
    {
        MetaIO.SetFieldDirty(ref mask, field);
        return mask;
    }

    [Fact]
    public void A_compact_mask_never_set_up_is_the_wide_default_and_its_limits_are_refused()
    {
        var mask = new CompactFieldsMask();
        mask.SetMask(3, true);
        Assert.Equal((0, 0, 0), (mask.FIELDS_AMOUNT, mask.WordCount, mask.GetDirtyFieldsCount()));
        var wide = new FieldsMask();
        wide.SetMask(3, true);
        Assert.Equal(wide, (FieldsMask)mask);
        Assert.Throws<InvalidOperationException>(() => CompactFieldsMask.MakeClean(CompactFieldsMask.MOST_FIELDS + 1));
        Assert.Throws<InvalidOperationException>(() => CompactFieldsMask.MakeClean(0));
        // Indexes start at zero, so MOST_FIELDS is itself the first index refused, though it is
        // still a valid field amount.
        Assert.Throws<IndexOutOfRangeException>(() => mask.SetMask(CompactFieldsMask.MOST_FIELDS, true));
        Assert.Throws<IndexOutOfRangeException>(() => mask.SetWord(1, 0));
    }

    // The generator picks the form: one word for every row of the game's state, the wide form for the state root,
    // whose fields do not fit in one.
    [Fact]
    public void Rows_get_the_one_word_mask_and_the_wide_state_keeps_the_wide_one()
    {
        Type MaskOf(Type t) => t.GetField("fields_mask")!.FieldType;
        Assert.Equal(typeof(CompactFieldsMask), MaskOf(typeof(Orvane.Schema.DataItem)));
        Assert.Equal(typeof(FieldsMask), MaskOf(typeof(Orvane.Schema.DataGame)));
        // Eight bytes leave no room beside the word, so the field amount has to share them with
        // the marks.
        Assert.Equal(8, System.Runtime.CompilerServices.Unsafe.SizeOf<CompactFieldsMask>());
    }
}
