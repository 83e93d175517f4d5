/*
 * Drives the MessagePack reader by hand over small hex inputs. A caller advances to a token, by
 * key inside a map or with default elsewhere, then calls a getter or pushes into the container,
 * and pops it when done. The tests cover key lookup, flattened records shorter or longer than the
 * caller expects, number conversion, and the errors for wrong kinds, damaged input and extreme
 * nesting.
 */
namespace Orvane.Records.Tests;

public class MsgPackReaderTests
{
    private static MsgPackDataReader Reader(string hex, MsgPackFormat format = MsgPackFormat.AssocKeys) =>
        new(Convert.FromHexString(hex), format);

    [Fact]
    public void Map_keys_are_found_in_any_order_and_extra_keys_are_skipped()
    {
        // [ {b: 2, x: "zz", a: 1}, 9 ]
        var r = Reader("92" + "83A16202A178A27A7AA16101" + "09");
        r.Advance(default);
        r.PushArray();
        r.Advance(default);
        r.PushStruct();
        int a = 0,
            b = 0,
            after = 0;
        // "a" is the last entry, so the lookup has to pass over b and x and still find b
        // afterwards.
        r.Advance("a");
        r.GetI32(ref a);
        r.Advance("b");
        r.GetI32(ref b);
        Assert.Equal(MetaError.NO_KEY_VALUE, Assert.Throws<MetaException>(() => r.Advance("c")).err);
        // The failed lookup must leave the map usable, and the pop must land behind its last entry
        // whatever was read, so that the next advance gives 9.
        r.PopStruct();
        r.Advance(default);
        r.GetI32(ref after);
        r.PopArray();
        Assert.Equal((1, 2, 9), (a, b, after));
    }

    [Fact]
    public void A_key_of_the_enclosing_map_is_not_taken_for_one_of_the_inner_map()
    {
        // {in: {a: 1}, b: 5}: after reading "a" the next token is the outer key "b".
        var r = Reader("82A2696E81A16101A16205");
        r.Advance(default);
        r.PushStruct();
        r.Advance("in");
        r.PushStruct();
        var a = 0;
        r.Advance("a");
        r.GetI32(ref a);
        // The lookup must stop at the inner map's single entry. If it ran on, it would take the
        // outer 5 here and the outer lookup below would fail.
        Assert.Equal(MetaError.NO_KEY_VALUE, Assert.Throws<MetaException>(() => r.Advance("b")).err);
        r.PopStruct();
        var b = 0;
        r.Advance("b");
        r.GetI32(ref b);
        Assert.Equal((1, 5), (a, b));
    }

    [Fact]
    public void Short_flattened_records_report_a_full_container_and_long_ones_are_skipped()
    {
        // Spells [[1, 2, 3], [5, 6, 7], 42]. Flattened records have no keys, so a field is known
        // only by its position.
        var r = Reader("93" + "93010203" + "93050607" + "2A", MsgPackFormat.Flattened);
        r.Advance(default);
        r.PushArray();
        r.Advance(default);
        r.PushStruct();
        var v = 0;
        for (var i = 0; i < 3; i++)
        {
            r.Advance(default);
            r.GetI32(ref v);
        }
        // A fourth field doesn't exist in this record. The separate error lets a caller tell a
        // short record from broken data.
        Assert.Equal(MetaError.CONTAINER_FULL, Assert.Throws<MetaException>(() => r.Advance(default)).err);
        r.PopStruct();
        r.Advance(default);
        r.PushStruct();
        r.Advance(default);
        r.GetI32(ref v);
        // Only 5 was read; the pop has to skip 6 and 7, or the next advance would yield 6 instead
        // of 42.
        r.PopStruct();
        var last = 0;
        r.Advance(default);
        r.GetI32(ref last);
        Assert.Equal((5, 42), (v, last));
    }

    /// <summary>
    /// Integers are cut to the low bits of the target: 0x012C is 300 and becomes 300 - 256 = 44 as
    /// a byte, 0xC8 is 200 and becomes -56 as a signed byte, and FF is -1, which widens to the
    /// largest ulong. The last row shows that a binary value is accepted as a string.
    /// </summary>
    public static TheoryData<string, string, string> Conversions =>
        new()
        {
            { "CEFFFFFFFF", "i32", "-1" },
            { "CD012C", "u8", "44" },
            { "CCC8", "i8", "-56" },
            { "FF", "u64", "18446744073709551615" },
            { "D300000000000000FF", "double", "255" },
            { "05", "float", "5" },
            { "C403616263", "string", "abc" },
        };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Getters_accept_every_width_and_truncate(string hex, string getter, string expected)
    {
        var r = Reader(hex);
        r.Advance(default);
        string actual;
        switch (getter)
        {
            case "i32":
                var i = 0;
                r.GetI32(ref i);
                actual = i.ToString();
                break;
            case "u8":
                byte u8 = 0;
                r.GetU8(ref u8);
                actual = u8.ToString();
                break;
            case "i8":
                sbyte i8 = 0;
                r.GetI8(ref i8);
                actual = i8.ToString();
                break;
            case "u64":
                ulong u64 = 0;
                r.GetU64(ref u64);
                actual = u64.ToString();
                break;
            case "double":
                double d = 0;
                r.GetDouble(ref d);
                actual = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
                break;
            case "float":
                float f = 0;
                r.GetFloat(ref f);
                actual = f.ToString(System.Globalization.CultureInfo.InvariantCulture);
                break;
            default:
                var s = "";
                r.GetString(ref s);
                actual = s;
                break;
        }
        Assert.Equal(expected, actual);
    }

    [Theory]
    [InlineData("D300000000000000FF", "float", "Int64")]
    [InlineData("01", "bool", "PositiveFixNum")]
    [InlineData("C0", "string", "Nil")]
    [InlineData("91C0", "struct", "FixArray")]
    public void Wrong_kinds_name_the_format_found(string hex, string getter, string name)
    {
        // The same 64-bit integer that GetDouble takes is refused by GetFloat, and a struct in the
        // keyed layout must be a map, so an array is refused.
        var r = Reader(hex);
        r.Advance(default);
        var e = Assert.Throws<MetaException>(() =>
        {
            float f = 0;
            bool b = false;
            var s = "";
            switch (getter)
            {
                case "float":
                    r.GetFloat(ref f);
                    break;
                case "bool":
                    r.GetBool(ref b);
                    break;
                case "string":
                    r.GetString(ref s);
                    break;
                default:
                    r.PushStruct();
                    break;
            }
        });
        Assert.Equal("TYPE_MISMATCH: " + name, e.Message);
    }

    [Fact]
    public void Advance_reports_kinds()
    {
        Assert.Equal(TypeIO.Raw, Reader("A161").Advance(default));
        Assert.Equal(TypeIO.Nil, Reader("C0").Advance(default));
        Assert.Equal(TypeIO.U8, Reader("05").Advance(default));
        Assert.Equal(TypeIO.I8, Reader("FF").Advance(default));
        // The header 0x0100 says 256 elements, and 512 hex zeros supply exactly 256 one-byte
        // elements to back it.
        var r = Reader("DC0100" + new string('0', 512));
        r.Advance(default);
        r.PushArray();
        var size = 0;
        r.GetArraySize(ref size);
        Assert.Equal(256, size);
    }

    [Theory]
    [InlineData("DDFFFFFFFF")] // an array claiming four billion elements
    [InlineData("DBFFFFFFF0")] // a string longer than the input
    [InlineData("DA0005616263")] // a string cut short
    [InlineData("CD01")] // an integer cut short
    [InlineData("C1")] // not a MessagePack form
    public void Bad_input_fails_with_a_decode_error(string hex)
    {
        var r = Reader(hex);
        // The reader is built outside the assertion, so bad bytes must not fail construction;
        // either the advance or the getter may report them.
        Assert.Throws<MetaException>(() =>
        {
            r.Advance(default);
            var s = "";
            var n = 0;
            if (hex.StartsWith("DD"))
                r.GetArraySize(ref n);
            else
                r.GetString(ref s);
        });
    }

    [Fact]
    public void Deep_nesting_is_skipped_without_recursion_and_refused_when_entered()
    {
        // A map whose one unknown entry holds a million nested arrays.
        const int depth = 1_000_000;
        // Three bytes of map header and key, then a million one-element array headers, then the
        // innermost 1. That makes depth + 4 bytes, and the slices below leave out the spare last
        // one.
        var bytes = new byte[4 + depth + 1];
        bytes[0] = 0x81;
        bytes[1] = 0xA1;
        bytes[2] = (byte)'z';
        for (var i = 0; i < depth; i++)
            bytes[3 + i] = 0x91;
        bytes[3 + depth] = 0x01;
        var r = new MsgPackDataReader(bytes.AsMemory(0, 4 + depth), MsgPackFormat.AssocKeys);
        r.Advance(default);
        r.PushStruct();
        // To learn that "a" is missing, the reader must skip z's value through all its levels; one
        // stack frame per level could exhaust the stack, which ends the process and can't be
        // caught.
        Assert.Equal(MetaError.NO_KEY_VALUE, Assert.Throws<MetaException>(() => r.Advance("a")).err);
        r.PopStruct();

        var nested = new MsgPackDataReader(bytes.AsMemory(3, depth + 1), MsgPackFormat.Flattened);
        Assert.Throws<MetaException>(() => EnterForever(nested));
    }

    /// <summary>
    /// Enters one array a round and pops none, so open containers pile up until the reader throws.
    /// The loop bound lies far above the nesting supplied.
    /// </summary>
    private static void EnterForever(MsgPackDataReader r)
    {
        for (var i = 0; i < int.MaxValue; i++)
        {
            r.Advance(default);
            r.PushArray();
        }
    }
}
