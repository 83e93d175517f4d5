/*
 * Fixes the exact bytes the MessagePack writer produces, and its bookkeeping of containers. A push
 * states how many values will follow, values are counted against that, and a pop checks that none
 * are missing; the outermost level takes a single value. Fields can also be written in bulk
 * between BeginFixed and EndFixed, and that path is compared with the value-by-value calls as its
 * reference.
 */
namespace Orvane.Records.Tests;

public class MsgPackWriterTests
{
    /// <summary>
    /// Uses a new writer per call because the outermost level accepts only one value. Containers
    /// may be left open, which lets a test look at a header alone.
    /// </summary>
    private static string Hex(Action<MsgPackDataWriter> write, MsgPackFormat format = MsgPackFormat.AssocKeys)
    {
        var w = new MsgPackDataWriter(format);
        write(w);
        return Convert.ToHexString(w.WrittenSpan);
    }

    /// <summary>
    /// Signed setters use only signed forms above 127: 200 doesn't fit a signed byte, so SetI32
    /// takes the 16-bit D1 while SetU32 takes the one-byte CC. Likewise 40000 exceeds 32767 and
    /// needs the 32-bit D2.
    /// </summary>
    public static TheoryData<string, string> Scalars =>
        new()
        {
            { "i32 -32", "E0" },
            { "i32 -33", "D0DF" },
            { "i32 127", "7F" },
            { "i32 128", "D10080" },
            { "i32 200", "D100C8" },
            { "u32 128", "CC80" },
            { "u32 200", "CCC8" },
            { "u32 65536", "CE00010000" },
            { "i64 -2147483649", "D3FFFFFFFF7FFFFFFF" },
            { "u64 4294967296", "CF0000000100000000" },
            { "i64 5", "05" },
            { "i64 40000", "D200009C40" },
        };

    [Theory]
    [MemberData(nameof(Scalars))]
    public void Integers_take_the_shortest_form_of_their_signedness(string call, string hex)
    {
        var parts = call.Split(' ');
        var actual = Hex(w =>
        {
            switch (parts[0])
            {
                case "i32":
                    w.SetI32(int.Parse(parts[1]));
                    break;
                case "u32":
                    w.SetU32(uint.Parse(parts[1]));
                    break;
                case "i64":
                    w.SetI64(long.Parse(parts[1]));
                    break;
                default:
                    w.SetU64(ulong.Parse(parts[1]));
                    break;
            }
        });
        Assert.Equal(hex, actual);
    }

    [Fact]
    public void Floats_strings_and_raw_bytes_use_fixed_forms()
    {
        Assert.Equal("CA3FC00000", Hex(w => w.SetFloat(1.5f)));
        Assert.Equal("CB3FF8000000000000", Hex(w => w.SetDouble(1.5)));
        // Null is written as an empty string, not as nil, so a reader can't tell the two apart.
        Assert.Equal("A0", Hex(w => w.SetString(null)));
        Assert.Equal("A0", Hex(w => w.SetString("")));
        Assert.StartsWith("BF", Hex(w => w.SetString(new string('a', 31))));
        // The short header holds lengths up to 31; from 32 on the 16-bit DA form is used, skipping
        // the 8-bit D9 form.
        Assert.StartsWith("DA0020", Hex(w => w.SetString(new string('a', 32))));
        Assert.Equal("A2C3A9", Hex(w => w.SetString("\u00e9")));
        // A lone surrogate has no UTF-8 encoding and becomes the replacement character U+FFFD.
        Assert.Equal("A3EFBFBD", Hex(w => w.SetString("\ud800")));
        // Raw bytes get a string header, A3 for three bytes, rather than one of the binary forms.
        Assert.Equal("A3010203", Hex(w => w.SetRaw(new byte[] { 1, 2, 3 })));
        Assert.Equal("A0", Hex(w => w.SetRaw(ArraySegment<byte>.Empty)));
    }

    [Fact]
    public void Records_are_maps_or_arrays_by_layout()
    {
        // One sequence of calls serves both layouts: in the flattened one Advance writes no key,
        // and the struct header becomes an array header.
        void Write(MsgPackDataWriter w)
        {
            w.PushStruct(1);
            w.Advance("id");
            w.SetU32(7);
            w.PopStruct();
        }
        Assert.Equal("81A2696407", Hex(Write));
        Assert.Equal("9107", Hex(Write, MsgPackFormat.Flattened));
        Assert.Equal("DE0010", Hex(w => w.PushStruct(16)));
        Assert.Equal("9F", Hex(w => w.PushArray(15)));
        Assert.Equal("90", Hex(w => w.PushArray(0)));
    }

    [Fact]
    public void Configure_overrides_the_constructed_layout()
    {
        var w = new MsgPackDataWriter(MsgPackFormat.Flattened);
        w.Configure(MetaSyncOpts.NONE);
        Assert.Equal(MsgPackFormat.AssocKeys, w.format);
        w.Configure(MetaSyncOpts.FLATTEN | MetaSyncOpts.CHANGED_ONLY);
        Assert.Equal(MsgPackFormat.Flattened, w.format);
    }

    [Fact]
    public void Miscounted_containers_fail()
    {
        var w = new MsgPackDataWriter(MsgPackFormat.AssocKeys);
        w.SetI32(1);
        var overflow = Assert.Throws<MetaException>(() => w.SetI32(1));
        Assert.Equal(MetaError.DATA_OVERFLOW, overflow.err);
        // The overflow is raised after the value has been written, so the second 01 stays in the
        // buffer until a reset.
        Assert.Equal("0101", Convert.ToHexString(w.WrittenSpan));

        w.Reset();
        w.PushArray(3);
        w.SetI32(1);
        var insufficient = Assert.Throws<MetaException>(w.PopArray);
        Assert.Equal(MetaError.DATA_INSUFFICIENT, insufficient.err);
        Assert.Equal("DATA_INSUFFICIENT: Left: 2", insufficient.Message);

        w.Reset();
        Assert.Equal(MetaError.INVALID_STATE, Assert.Throws<MetaException>(w.PopStruct).err);
    }

    // The fixed-size path of generated records must match the per-value calls byte for byte at every form boundary.
    [Theory]
    [InlineData(MsgPackFormat.AssocKeys)]
    [InlineData(MsgPackFormat.Flattened)]
    public void Fixed_fields_write_what_the_per_value_calls_write(MsgPackFormat format)
    {
        long[] signed =
        [
            0,
            127,
            128,
            -32,
            -33,
            -128,
            -129,
            32767,
            32768,
            -32768,
            -32769,
            int.MaxValue,
            1L + int.MaxValue,
            int.MinValue,
            long.MinValue,
            long.MaxValue,
        ];
        ulong[] unsigned = [0, 127, 128, 255, 256, 65535, 65536, uint.MaxValue, 1UL + uint.MaxValue, ulong.MaxValue];
        byte[] key = [0xA1, (byte)'k'];
        // Signed values are written twice, as long and as int, and five more values follow: 2 * 16
        // + 10 + 5 = 47.
        var count = 2 * signed.Length + unsigned.Length + 5;

        var slow = new MsgPackDataWriter(format);
        slow.PushStruct(count);
        foreach (var v in signed)
        {
            slow.Advance("k");
            slow.SetI64(v);
            slow.Advance("k");
            slow.SetI32((int)v);
        }
        foreach (var v in unsigned)
        {
            slow.Advance("k");
            slow.SetU64(v);
        }
        // These five go without a key in both writers, which is fine here because only the bytes
        // are compared; they still count towards the struct's total.
        slow.SetBool(true);
        slow.SetFloat(-1.25f);
        slow.SetDouble(double.NaN);
        slow.SetI8(sbyte.MinValue);
        slow.SetU8(byte.MaxValue);
        slow.PopStruct();

        // The tiny starting capacity forces the buffer to grow when the fixed block is reserved.
        var fast = new MsgPackDataWriter(format, capacity: 16);
        fast.PushStruct(count);
        // Reserves for the worst case: a two-byte key plus one form byte and eight bytes of
        // payload, 11 * 47 = 517 bytes, though most values take fewer.
        var fields = fast.BeginFixed(count * (key.Length + 9));
        foreach (var v in signed)
        {
            fields.Key(key);
            fields.SetI64(v);
            fields.Key(key);
            fields.SetI32((int)v);
        }
        foreach (var v in unsigned)
        {
            fields.Key(key);
            fields.SetU64(v);
        }
        fields.SetBool(true);
        fields.SetFloat(-1.25f);
        fields.SetDouble(double.NaN);
        fields.SetI8(sbyte.MinValue);
        fields.SetU8(byte.MaxValue);
        fast.EndFixed(in fields, count);
        fast.PopStruct();

        Assert.Equal(Convert.ToHexString(slow.WrittenSpan), Convert.ToHexString(fast.WrittenSpan));
    }

    [Fact]
    public void Fixed_fields_are_counted_in_their_container()
    {
        var w = new MsgPackDataWriter(MsgPackFormat.Flattened);
        w.PushArray(1);
        var error = MetaError.NONE;
        var fields = w.BeginFixed(4);
        fields.SetBool(true);
        fields.SetBool(false);
        try
        {
            // Two values go into an array declared for one. The check comes only here, and as with
            // single values the bytes are already in the output when it throws.
            w.EndFixed(in fields, 2);
        }
        catch (MetaException e)
        {
            error = e.err;
        }
        Assert.Equal(MetaError.DATA_OVERFLOW, error);
        Assert.Equal("91C3C2", Convert.ToHexString(w.WrittenSpan));
    }
}
