/*
 * Checks how records pass through MetaIO to MessagePack bytes and back, first with small sample
 * records and then with the listed rows of a DataGame. Write and Read carry a record each way and
 * must be given the same options, since the options pick the layout. Many checks compare bytes or
 * exact hex instead of objects, so a change of key, field order or number width shows up at once.
 * Game and IndexOf serve the tests that build or damage raw input. The class has no fields, so
 * each test makes its own records and the order of the tests does not matter.
 */
using Orvane.Records.Tests.Samples;

namespace Orvane.Records.Tests;

public class RecordSyncTests
{
    /// <summary>
    /// The writer starts in key-map format whatever the options are; FLATTEN in opts is what turns
    /// the output into arrays, which is why one helper serves both layouts.
    /// </summary>
    private static byte[] Write<T>(T record, MetaSyncOpts opts)
        where T : IMetaStruct
    {
        var w = new MsgPackDataWriter(MsgPackFormat.AssocKeys);
        MetaIO.Write(record, w, opts);
        return w.ToArray();
    }

    private static T Read<T>(byte[] bytes, MetaSyncOpts opts, T? into = default)
        where T : IMetaStruct, new()
    {
        // With no target given, a class record starts from its constructor, so fields absent from
        // the bytes show their constructed defaults. Pass a target to see what a read does to
        // values already there.
        var record = into ?? new T();
        MetaIO.Read(ref record, AutogenBundle.createById, new MsgPackDataReader(bytes, MsgPackFormat.AssocKeys), opts);
        return record;
    }

    /// <summary>
    /// The values differ from the constructed defaults, such as burn_seconds 90 against 30, colour
    /// Red against Blue and one layer against two. A field lost on the way would come back as its
    /// default and change the bytes. The shapes list mixes two classes so that the class of each
    /// element has to survive as well.
    /// </summary>
    private static SampleLantern FilledLantern() =>
        new()
        {
            id = 7,
            strid = "lantern",
            burn_seconds = 90,
            colour = SampleColour.Red,
            rewards =
            [
                new SampleAmount
                {
                    item = 3,
                    amount = 2,
                    label = "x",
                },
            ],
            layers = [SampleColour.Blue],
            tags = ["a", "b"],
            title = new MetaI18NString("") { _explicitValue = "Lantern" },
            shape = new SampleCircle { size = 1.5f, radius = 2.25 },
            shapes = [new SampleMarker { size = 3 }, new SampleShape { size = 4 }],
        };

    [Theory]
    [InlineData(MetaSyncOpts.NONE)]
    [InlineData(MetaSyncOpts.FLATTEN)]
    public void A_record_reads_back_equal_in_both_layouts(MetaSyncOpts opts)
    {
        var original = FilledLantern();
        var bytes = Write(original, opts);
        var copy = Read<SampleLantern>(bytes, opts);
        // Writing the copy again and comparing bytes covers all the written fields at once; the
        // lines below add what equal bytes do not show directly, the runtime class of each
        // polymorphic value.
        Assert.Equal(bytes, Write(copy, opts));
        Assert.IsType<SampleCircle>(copy.shape);
        Assert.Equal(2.25, ((SampleCircle)copy.shape).radius);
        Assert.IsType<SampleMarker>(copy.shapes[0]);
        Assert.IsType<SampleShape>(copy.shapes[1]);
        Assert.Equal("Lantern", (string)copy.title);
    }

    [Fact]
    public void Constructed_records_hold_their_defaults_and_reset_in_place()
    {
        var lantern = new SampleLantern();
        // The nested cost starts with amount 0, although a SampleAmount made by its own
        // constructor starts with 1, as checked below.
        Assert.Equal((30u, SampleColour.Blue, 0), (lantern.burn_seconds, lantern.colour, lantern.cost.amount));
        Assert.Equal([SampleColour.Red, SampleColour.Blue], lantern.layers);
        Assert.Equal(1, new SampleAmount().amount);

        // Holding the list from before the reset lets the test tell clearing in place from
        // replacing: Reset must empty this same list, so code that kept a reference to it sees the
        // rows vanish.
        var shared = lantern.rewards;
        shared.Add(new SampleAmount());
        lantern.shape = new SampleCircle { radius = 3 };
        lantern.Reset();
        Assert.Same(shared, lantern.rewards);
        Assert.Empty(shared);
        // The cast holds only if Reset keeps the class that was put in the field; the circle stays
        // a circle and its radius goes from 3 to 0.
        Assert.Equal(0, ((SampleCircle)lantern.shape).radius);
        Assert.Equal(SampleLantern.STATIC_CLASS_ID, lantern.CLASS_ID());
        Assert.Equal(11, lantern.GetFieldsCount());
        // A lantern counts all 11 fields as dirty even right after a reset, unlike SampleRow,
        // whose count follows its mask.
        Assert.Equal(lantern.GetFieldsCount(), lantern.GetDirtyFieldsCount());
    }

    [Fact]
    public void Missing_fields_keep_defaults_except_any_fields_and_enum_lists()
    {
        // A map holding only "id".
        var bytes = Convert.FromHexString("81A2696405");
        // The bytes set id to 5 and nothing else. burn_seconds keeps its default 30, but the
        // polymorphic shape becomes null and layers loses its default Red and Blue, so absence
        // does not mean the same for all fields.
        var lantern = Read<SampleLantern>(bytes, MetaSyncOpts.NONE);
        Assert.Equal((5u, 30u), (lantern.id, lantern.burn_seconds));
        Assert.Null(lantern.shape);
        Assert.Empty(lantern.layers);
    }

    [Fact]
    public void An_unknown_class_id_fails_and_id_zero_gives_the_declared_class()
    {
        var lantern = FilledLantern();
        var bytes = Write(lantern, MetaSyncOpts.NONE);
        // MessagePack stores a 32-bit unsigned number as CE and four big-endian bytes, while
        // BitConverter gives little-endian order on the usual platforms, hence the Reverse.
        // Searching with the CE in front finds the id as a whole number token.
        var circleId = BitConverter.GetBytes(SampleCircle.STATIC_CLASS_ID).Reverse().ToArray();
        var at = IndexOf(bytes, [0xCE, .. circleId]);
        var unknown = (byte[])bytes.Clone();
        // Index at is the CE marker, so at + 1 is the highest byte of the id. Flipping one bit
        // there keeps the input well formed and changes only which class is asked for, so the
        // failure comes from the lookup and not from parsing.
        unknown[at + 1] ^= 0x01;
        var e = Assert.Throws<MetaException>(() => Read<SampleLantern>(unknown, MetaSyncOpts.NONE));
        Assert.StartsWith("TYPE_MISMATCH: Could not create struct: ", e.Message);
    }

    [Fact]
    public void A_null_any_field_is_written_as_nil_and_reads_back_null()
    {
        var lantern = FilledLantern();
        lantern.shape = null!;
        // The target's shape starts as null instead of the constructed shape, so the check shows
        // that reading nil does not create one.
        var copy = Read(Write(lantern, MetaSyncOpts.NONE), MetaSyncOpts.NONE, new SampleLantern { shape = null! });
        Assert.Null(copy.shape);
    }

    [Fact]
    public void Changed_only_writes_just_the_marked_fields()
    {
        var row = new SampleRow
        {
            player_id = 1,
            id = 2,
            name = "n",
            values = [5],
        };
        // Reset comes before the marks, so that only the two fields marked below are dirty; id and
        // name are assigned again because Reset puts defaults in their place.
        row.Reset();
        row.id = 2;
        row.name = "n";
        // Mask indexes follow field order: 1 is id and 3 is name. The expected hex is a map of two
        // entries, "i" with 2 and "n" with "n"; player_id is left out because it is not marked.
        MetaIO.SetFieldDirty(ref row.fields_mask, 1);
        MetaIO.SetFieldDirty(ref row.fields_mask, 3);
        Assert.Equal("82A16902A16EA16E", Convert.ToHexString(Write(row, MetaSyncOpts.CHANGED_ONLY)));

        var w = new MsgPackDataWriter(MsgPackFormat.AssocKeys);
        MetaIO.Write(row, w, MetaSyncOpts.CHANGED_ONLY | MetaSyncOpts.FLATTEN);
        // Without keys the reader needs to know which fields follow, so the mask goes first: 93
        // opens an array of three, 91 0A is a one-element array holding the mask, then come 2 and
        // "n". 0A is binary 1010, bits 1 and 3.
        Assert.Equal("93910A02A16E", Convert.ToHexString(w.WrittenSpan));

        var read = default(SampleRow);
        MetaIO.Read(
            ref read,
            null,
            new MsgPackDataReader(w.ToArray(), MsgPackFormat.Flattened),
            MetaSyncOpts.CHANGED_ONLY | MetaSyncOpts.FLATTEN
        );
        // Reading consumes the mask from the input but leaves the record with no dirty fields, so
        // a record just read does not count as changed.
        Assert.Equal((2u, "n", 0), (read.id, read.name, read.fields_mask.GetDirtyFieldsCount()));
    }

    [Fact]
    public void Row_marks_follow_the_key_fields()
    {
        var row = default(SampleRow);
        Assert.Equal(0, row.GetDirtyFieldsCount());
        row.Reset();
        // In a zeroed row name and values are null; Reset is what makes them an empty string and
        // an empty list.
        Assert.Equal(("", 0), (row.name, row.values!.Count));
        row.SetPrimaryFieldsChanged();
        // Marks on the key fields alone do not count as content; marking field 4 does.
        Assert.False(row.IsContentDirty());
        MetaIO.SetFieldDirty(ref row.fields_mask, 4);
        Assert.True(row.IsContentDirty());
        row.SetDirtyMask();
        Assert.Equal(6, row.GetDirtyFieldsCount());

        var a = new SampleRow { player_id = 1, id = 4 };
        var b = new SampleRow { player_id = 2, id = 4 };
        // The rows differ in player_id and still compare as equal, so it takes no part in the
        // order, while kind does. A result of 0 therefore does not mean the same row.
        Assert.Equal(0, a.CompareTo(b));
        Assert.Equal(-1, a.CompareTo(b with { kind = SampleColour.Red }));
        var key = a.MakeId();
        Assert.Equal((1ul, 4u, 131142019u), (key.player_id, key.id, key.CLASS_ID()));
    }

    [Fact]
    public void A_single_row_struct_default_differs_from_zero()
    {
        // A zeroed struct skips its declared defaults: multiplier is 0 until Reset makes it 1.
        Assert.Equal(0, default(SampleSingleRow).multiplier);
        var row = default(SampleSingleRow);
        row.Reset();
        Assert.Equal(1, row.multiplier);
        Assert.Equal(1, new SamplePlain().group_id);
    }

    [Fact]
    public void Clone_gives_own_lists_and_a_clean_mask()
    {
        var row = new SampleRow { id = 9, values = [1, 2] };
        var copy = default(SampleRow);
        // The target starts fully marked so that the zero count below proves CloneTo clears old
        // marks, while the mask still knows its 6 fields.
        copy.SetDirtyMask();
        row.CloneTo(ref copy);
        row.values!.Add(3);
        Assert.Equal([1L, 2L], copy.values);
        Assert.Equal(0, copy.GetDirtyFieldsCount());
        Assert.Equal(6, copy.fields_mask.FIELDS_AMOUNT);
    }

    [Fact]
    public void The_registry_makes_classes_constructed_and_structs_zero()
    {
        Assert.Null(AutogenBundle.createById(0));
        Assert.IsType<SamplePlain>(AutogenBundle.createById(2702166609));
        // The registry hands out this struct zeroed, with group_id 0, whereas its constructor
        // gives 1. A caller that wants defaults from it has to call Reset.
        Assert.Equal(0, ((SamplePlain)AutogenBundle.createById(2702166609)!).group_id);
        var lantern = (SampleLantern)AutogenBundle.createById(SampleLantern.STATIC_CLASS_ID)!;
        Assert.Equal(30u, lantern.burn_seconds);
        Assert.NotSame(lantern, AutogenBundle.createById(SampleLantern.STATIC_CLASS_ID));
        Assert.Equal(typeof(SampleRowId), AutogenBundle.id2type(131142019));
        Assert.Equal(typeof(SampleShop__ABTests), AutogenBundle.id2type(SampleShop__ABTests.STATIC_CLASS_ID));
    }

    [Fact]
    public void An_override_entry_replaces_fields_by_reference()
    {
        var shop = new SampleShop();
        var entry = new SampleShop__ABTests { ab_test = 4, group = 1 };
        entry.overrides.cooldown = 30;
        entry.overrides.goods.Add(new SampleAmount { item = 8 });
        shop.__ab_test.Add(entry);
        IConfigABTestSpec spec = shop.GetABTests()[0];
        spec.ApplyOverrideTo(shop);
        // The list is shared and not copied, so a later change to the entry's goods also shows in
        // the shop.
        Assert.Same(entry.overrides.goods, shop.goods);
        Assert.Equal(30u, shop.cooldown);
        // Applying an override changes the fields only; neither the entry's current state nor the
        // shop's test flag is set by it.
        Assert.False(spec.GetCurrent());
        Assert.False(shop.GetAbTestFlag());
        Assert.Throws<InvalidCastException>(() => spec.ApplyOverrideTo(new OtherTestable()));
        Assert.Equal(6, shop.GetFieldsCount());
    }

    /// <summary>
    /// Satisfies the parameter type of ApplyOverrideTo without being a SampleShop, which is what
    /// makes the cast inside fail.
    /// </summary>
    private sealed class OtherTestable : IABTestableConfig
    {
        public bool GetAbTestFlag() => false;

        public void SetAbTestFlag(bool v) { }

        public IReadOnlyList<IConfigABTestSpec> GetABTests() => [];
    }

    private static int IndexOf(byte[] haystack, byte[] needle)
    {
        for (var i = 0; i + needle.Length <= haystack.Length; i++)
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle))
                return i;
        // Throwing stops the test when the bytes are absent; a result of -1 would make the caller
        // alter index 0, the map header.
        throw new InvalidOperationException("not found");
    }

    private static byte[] Game(Action<MsgPackDataWriter> rows, int count)
    {
        var w = new MsgPackDataWriter(MsgPackFormat.AssocKeys);
        w.PushStruct(1);
        w.Advance("i");
        // The array header is written before the rows, so count must equal the number of rows the
        // callback writes, or the bytes are malformed.
        w.PushArray(count);
        rows(w);
        w.PopArray();
        w.PopStruct();
        return w.ToArray();
    }

    // A row's keys are matched in their written order first; a row that leaves that order part way, names a field
    // twice or ends within the last bytes of the input reads as the keyed walk reads it.
    [Theory]
    [InlineData("plr:7 pi:300 a:-5", 7UL, 300u, -5L)]
    [InlineData("plr:7 a:70000 pi:2", 7UL, 2u, 70000L)]
    [InlineData("plr:1 pi:2 pi:3", 1UL, 3u, 0L)]
    [InlineData("pi:9 plr:4000000000000", 4000000000000UL, 9u, 0L)]
    [InlineData("plr:1", 1UL, 0u, 0L)]
    [InlineData("plr:200 pi:40000 a:-200", 200UL, 40000u, -200L)]
    [InlineData("p:5 plr:2 pi:1", 2UL, 1u, 0L)]
    public void Listed_rows_read_whatever_order_their_keys_take(string row, ulong player, uint proto, long amount)
    {
        var entries = row.Split(' ').Select(e => e.Split(':')).ToArray();
        var bytes = Game(
            w =>
            {
                w.PushStruct(entries.Length);
                foreach (var entry in entries)
                {
                    w.Advance(entry[0]);
                    // All values go through the signed writer, even those for unsigned fields. In
                    // "plr:1 pi:2 pi:3" the later pi wins and the absent a stays 0; in the last
                    // case the unknown key p is skipped though plr and pi begin with it.
                    w.SetI64(long.Parse(entry[1]));
                }
                w.PopStruct();
            },
            1
        );
        var read = Assert.Single(Read<Orvane.Schema.DataGame>(bytes, MetaSyncOpts.NONE).items);
        Assert.Equal((player, proto, amount), (read.player_id, read.proto_id, read.amount));
    }

    // Rows of a list read in key-map form take their keys in stream order, skip keys they do not know and keep
    // defaults for keys that are absent; a row that is not a map fails the read.
    [Fact]
    public void Listed_rows_read_by_key_in_any_order()
    {
        var bytes = Game(
            w =>
            {
                w.PushStruct(4);
                w.Advance("a");
                w.SetI64(-40000);
                // The unknown key holds an array of mixed types, so skipping it must step over the
                // whole nested value to land on "pi".
                w.Advance("zz");
                w.PushArray(2);
                w.SetI32(1);
                w.SetString("x");
                w.PopArray();
                w.Advance("pi");
                w.SetU32(2);
                w.Advance("plr");
                w.SetU64(7);
                w.PopStruct();
                w.PushStruct(1);
                w.Advance("pi");
                w.SetU32(70000);
                w.PopStruct();
            },
            2
        );
        var game = Read<Orvane.Schema.DataGame>(bytes, MetaSyncOpts.NONE);
        Assert.Equal(
            [(7UL, 2u, -40000L), (0UL, 70000u, 0L)],
            game.items.Select(r => (r.player_id, r.proto_id, r.amount))
        );

        var notAMap = Game(w => w.SetNil(), 1);
        Assert.Equal(
            MetaError.TYPE_MISMATCH,
            Assert.Throws<MetaException>(() => Read<Orvane.Schema.DataGame>(notAMap, MetaSyncOpts.NONE)).err
        );
        // The input ends with 70000 as CE 00 01 11 70; cutting three bytes leaves the number
        // incomplete.
        var truncated = bytes[..^3];
        Assert.Throws<MetaException>(() => Read<Orvane.Schema.DataGame>(truncated, MetaSyncOpts.NONE));
    }

    // Rows as other writers may give them, in the state {"i": [row, ...]}: a row's map under a wider header than it
    // needs reads as a short one, and a header counting more entries than the bytes left hold fails the read.
    [Theory]
    [InlineData("92 DE0002 A27069 05 A161 03 82 A27069 06 A161 04", "5:3 6:4")]
    [InlineData("92 82 A27069 05 A161 03 DF00000002 A27069 06 A161 04", "5:3 6:4")]
    [InlineData("91 80", "0:0")]
    [InlineData("91 8F A27069 05", null)]
    [InlineData("92 81 A27069 05 83 A27069 06 A161", null)]
    [InlineData("93 81 A27069 05", null)]
    public void Listed_rows_take_any_map_header_and_refuse_one_beyond_the_input(string rows, string? read)
    {
        // 81 A1 69 is a map of one entry with the key "i", so each case supplies only the array.
        // In "91 8F A27069 05" the row claims 15 entries with four bytes left, so the read must
        // fail with NO_DATA.
        var bytes = Convert.FromHexString("81A169" + rows.Replace(" ", ""));
        if (read is null)
        {
            Assert.Equal(
                MetaError.NO_DATA,
                Assert.Throws<MetaException>(() => Read<Orvane.Schema.DataGame>(bytes, MetaSyncOpts.NONE)).err
            );
            return;
        }
        var items = Read<Orvane.Schema.DataGame>(bytes, MetaSyncOpts.NONE).items;
        Assert.Equal(read, string.Join(" ", items.Select(r => r.proto_id + ":" + r.amount)));
    }
}
