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
        var dirty = FieldsMask.MakeDirty(fields);
        Assert.Equal((fields, words), (dirty.FIELDS_AMOUNT, dirty.WordCount));
        Assert.All(Enumerable.Range(0, words), i => Assert.Equal(ulong.MaxValue, dirty.Word(i)));
        Assert.Equal(fields, dirty.GetDirtyFieldsCount());

        var clean = FieldsMask.MakeClean(fields);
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
}
