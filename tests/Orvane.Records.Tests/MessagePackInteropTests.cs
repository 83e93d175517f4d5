/*
 * Checks the project's MessagePack reader and writer against the MessagePack library, so that an
 * error shared by both of our halves can't hide. Records go out through MetaIO.Write and are
 * decoded by the library, and maps serialized by the library come in through MetaIO.Read. Random
 * integers go both ways, and a last test damages a valid record to see how reading fails.
 */
using CsCheck;
using MessagePack;
using Orvane.Records.Tests.Samples;

namespace Orvane.Records.Tests;

public class MessagePackInteropTests
{
    /// <summary>
    /// With object as the target type the library returns maps as Dictionary&lt;object, object&gt;
    /// and arrays as object[], which the casts below rely on.
    /// </summary>
    private static readonly MessagePackSerializerOptions Untyped = MessagePackSerializerOptions.Standard.WithSecurity(
        MessagePackSecurity.UntrustedData
    );

    [Fact]
    public void The_library_reads_what_we_write()
    {
        var lantern = new SampleLantern
        {
            id = 9,
            strid = "@lamp",
            burn_seconds = 70_000,
            colour = SampleColour.Red,
            tags = ["x", "é"],
            shape = new SampleCircle { size = 1.5f, radius = -2 },
        };
        var writer = new MsgPackDataWriter(MsgPackFormat.AssocKeys);
        MetaIO.Write(lantern, writer, MetaSyncOpts.NONE);
        var map = (Dictionary<object, object>)MessagePackSerializer.Deserialize<object>(writer.WrittenMemory, Untyped);
        // The boxed type follows the width on the wire, a byte for 9 but a uint for 70,000, so the
        // number is converted before comparing.
        Assert.Equal(9, Convert.ToInt32(map["id"]));
        Assert.Equal("@lamp", map["strid"]);
        Assert.Equal(70_000, Convert.ToInt32(map["burn_seconds"]));
        Assert.Equal(new object[] { "x", "é" }, (object[])map["tags"]);
        var shape = (Dictionary<object, object>)map["shape"];
        // A field that may hold different classes carries the class id under "$id", next to the
        // object's own fields.
        Assert.Equal(SampleCircle.STATIC_CLASS_ID, Convert.ToUInt32(shape["$id"]));
        Assert.Equal(-2.0, shape["radius"]);
    }

    [Fact]
    public void We_read_what_the_library_writes_whatever_the_key_order()
    {
        var bytes = MessagePackSerializer.Serialize(
            new Dictionary<string, object>
            {
                ["burn_seconds"] = 300u,
                ["tags"] = new[] { "a" },
                ["strid"] = "@lamp",
                ["id"] = 4,
                ["unknown"] = new Dictionary<string, object> { ["deep"] = new[] { 1, 2 } },
            }
        );
        // The reader has to step over the whole nested value of "unknown", not just its key, or
        // the following keys would be misread.
        var lantern = new SampleLantern();
        MetaIO.Read(
            ref lantern,
            AutogenBundle.createById,
            new MsgPackDataReader(bytes, MsgPackFormat.AssocKeys),
            MetaSyncOpts.NONE
        );
        Assert.Equal((4u, "@lamp", 300u), (lantern.id, lantern.strid, lantern.burn_seconds));
        Assert.Equal(["a"], lantern.tags);
    }

    [Fact]
    public void A_record_read_key_by_key_takes_any_order_skips_strangers_and_keeps_defaults_of_the_missing()
    {
        var bytes = MessagePackSerializer.Serialize(
            new Dictionary<string, object>
            {
                ["goods"] = new object[]
                {
                    new Dictionary<string, object>
                    {
                        ["label"] = "two",
                        ["extra"] = new[] { 9 },
                        ["item"] = 2u,
                    },
                    new Dictionary<string, object> { ["amount"] = -5 },
                },
                ["unknown"] = new Dictionary<string, object> { ["deep"] = new object[] { 1, "x" } },
                ["cooldown"] = 60u,
                ["id"] = 8,
            }
        );
        // The map has no "strid", so the old value must give way to the default instead of
        // surviving the read.
        var shop = new SampleShop { strid = "stale" };
        MetaIO.Read(ref shop, AutogenBundle.createById, new MsgPackDataReader(bytes, MsgPackFormat.AssocKeys), 0);
        Assert.Equal((8u, "", 60u), (shop.id, shop.strid, shop.cooldown));
        // Missing fields take the field's own default, which need not be zero: the first row has
        // no amount and gets 1, the second has only an amount and gets item 0.
        Assert.Equal(
            [(2u, 1, "two"), (0u, -5, "")],
            shop.goods.Select(g => (g.item, g.amount, g.label ?? "")).ToArray()
        );
    }

    [Fact]
    public void Integers_of_every_width_agree_with_the_library_both_ways() =>
        Gen.Long.Sample(value =>
        {
            var writer = new MsgPackDataWriter(MsgPackFormat.AssocKeys);
            writer.SetI64(value);
            Assert.Equal(value, MessagePackSerializer.Deserialize<long>(writer.WrittenMemory));
            var theirs = MessagePackSerializer.Serialize(value);
            long ours = 0;
            var reader = new MsgPackDataReader(theirs, MsgPackFormat.AssocKeys);
            // A getter reads the current token, so the reader must first be moved onto it, even
            // for a lone value.
            reader.Advance(default);
            reader.GetI64(ref ours);
            Assert.Equal(value, ours);
        });

    [Fact]
    public void Truncated_and_mutated_records_fail_with_a_decode_error_or_read()
    {
        var writer = new MsgPackDataWriter(MsgPackFormat.AssocKeys);
        MetaIO.Write(new SampleLantern { tags = ["a", "b"], shape = new SampleCircle() }, writer, MetaSyncOpts.NONE);
        var bytes = writer.ToArray();
        // Both ends are included. Cutting at 0 leaves empty input, and cutting at the last index
        // still drops one byte, so a truncated record is always incomplete.
        Gen.Int[0, bytes.Length - 1]
            .Select(Gen.Byte, Gen.Bool)
            .Sample(sample =>
            {
                var (at, value, truncate) = sample;
                // Samples may run in parallel over the same bytes, so each one damages its own
                // copy.
                var damaged = truncate ? bytes[..at] : (byte[])bytes.Clone();
                if (!truncate)
                    damaged[at] = value;
                var lantern = new SampleLantern();
                // A changed byte can still form a valid record, so success passes as well; an
                // exception of any other type escapes and fails the sample.
                try
                {
                    MetaIO.Read(
                        ref lantern,
                        AutogenBundle.createById,
                        new MsgPackDataReader(damaged, MsgPackFormat.AssocKeys),
                        MetaSyncOpts.NONE
                    );
                }
                catch (Exception e) when (e is MetaException or InvalidCastException) { }
            });
    }
}
