/*
 * Checks how MessagePack data is read back, from single tokens up to a whole stored module. The
 * token tests encode bytes by hand or through `Reader`, then walk a `MsgPackDataReader` whose
 * position advances as values are read, so reads must follow the order of the writes. The symbol
 * tests write through `MsgPackDataWriter` or `ScriptBuilder` and inspect what `Marshall` or a
 * loaded module gives back. Bad input has to end in a `MarshalError`, compared by code or message
 * where the kind of failure matters.
 */
using MessagePack;
using Orvane.Script.Marshal;

namespace Orvane.Script.Tests;

public class MarshalTests
{
    /// <summary>
    /// A custom delegate is needed because `MessagePackWriter` is a ref struct passed by reference,
    /// which `Action&lt;T&gt;` cannot express.
    /// </summary>
    delegate void Write(ref MessagePackWriter w);

    static MsgPackDataReader Reader(Write write)
    {
        var buf = new System.Buffers.ArrayBufferWriter<byte>();
        var w = new MessagePackWriter(buf);
        write(ref w);
        // The writer holds back pending bytes until it is flushed; without this call `WrittenSpan`
        // would miss them.
        w.Flush();
        return new MsgPackDataReader(buf.WrittenSpan.ToArray());
    }

    [Fact]
    public void Extra_trailing_fields_of_a_newer_writer_are_skipped()
    {
        var r = Reader(
            (ref MessagePackWriter w) =>
            {
                // The header counts four elements: 7, the string, the nested array and the nil.
                // The 99 lies outside the container and shows where the reader ends up.
                w.WriteArrayHeader(4);
                w.Write(7);
                w.Write("extra");
                w.WriteArrayHeader(2);
                w.Write(1);
                w.WriteMapHeader(1);
                w.Write("k");
                w.Write(2);
                w.WriteNil();
                w.Write(99);
            }
        );
        int v = 0;
        Assert.Equal(4, r.BeginContainer());
        r.ReadI32(ref v);
        // Only one of four elements has been read. The other three must be skipped whole,
        // including the map inside the nested array, or the next read would land on "extra"
        // instead of 99.
        r.EndContainer();
        Assert.Equal(7, v);
        r.ReadI32(ref v);
        Assert.Equal(99, v);
    }

    [Fact]
    public void Minus_one_is_a_null_container()
    {
        var r = Reader(
            (ref MessagePackWriter w) =>
            {
                // -1 stands where an array header would be. `BeginContainer` reports it as the
                // count, and the matching `EndContainer` must skip nothing, so 5 is still next.
                w.Write(-1);
                w.Write(5);
            }
        );
        Assert.Equal(-1, r.BeginContainer());
        r.EndContainer();
        int v = 0;
        r.ReadI32(ref v);
        Assert.Equal(5, v);
    }

    /// <summary>
    /// Messages have the form "(code) detail". The "end" case writes nothing, so the integer read
    /// meets an empty buffer and the detail stays empty.
    /// </summary>
    [Theory]
    [InlineData("map", "(TYPE_MISMATCH) Got type: FixMap")]
    [InlineData("u64", "(TYPE_MISMATCH) Got type: UInt64")]
    [InlineData("end", "(IO_READ) ")]
    public void Wrong_tokens_fail_with_their_kind(string input, string message)
    {
        var r = Reader(
            (ref MessagePackWriter w) =>
            {
                if (input == "map")
                    w.WriteMapHeader(0);
                if (input == "u64")
                    w.Write(ulong.MaxValue);
            }
        );
        Assert.Equal(
            message,
            Assert
                .Throws<MarshalError>(() =>
                {
                    if (input == "map")
                        r.BeginContainer();
                    else
                    {
                        int v = 0;
                        r.ReadI32(ref v);
                    }
                })
                .Message
        );
    }

    [Fact]
    public void Narrow_reads_truncate()
    {
        // 300 is 256 + 44, so keeping the low byte gives 44 instead of an overflow error.
        var r = Reader((ref MessagePackWriter w) => w.Write(300));
        byte b = 0;
        r.ReadU8(ref b);
        Assert.Equal(44, b);
    }

    [Fact]
    public void A_count_beyond_the_bytes_left_is_refused_before_anything_is_allocated()
    {
        // An array header with a 32-bit count of 0x7fffffff and no bytes after it: about two
        // billion elements are promised and none can follow.
        var r = new MsgPackDataReader([0xdd, 0x7f, 0xff, 0xff, 0xff]);
        Assert.Equal(ErrorCode.IO_READ, Assert.Throws<MarshalError>(() => r.BeginContainer()).code);
    }

    [Fact]
    public void Deep_nesting_is_refused()
    {
        // 0x91 opens an array of one element, so this is 10,000 arrays inside each other around a
        // single 0. The data is well formed; depth is the reason to refuse it.
        var data = Enumerable.Repeat((byte)0x91, 10_000).Append((byte)0).ToArray();
        var r = new MsgPackDataReader(data);
        Assert.Throws<MarshalError>(() =>
        {
            for (int i = 0; i < 10_000; i++)
                r.BeginContainer();
        });
        // One more array is put around the same data, so that the integer read itself meets the
        // deep nesting. It has to end in a `MarshalError`, not in a stack overflow, which would
        // kill the test process.
        var skipping = new MsgPackDataReader([0x91, .. data]);
        skipping.BeginContainer();
        Assert.Throws<MarshalError>(() =>
        {
            int v = 0;
            skipping.ReadI32(ref v);
        });
    }

    [Fact]
    public void An_unknown_class_id_names_the_id()
    {
        var w = new MsgPackDataWriter();
        w.BeginContainer(-1);
        w.WriteU32(23);
        w.EndContainer();
        // Both registries handed to the factory are fresh, so nothing in them answers to class id
        // 23.
        var ctx = SyncContext.NewReader(
            new MsgPackDataReader(w.ToArray()),
            new SymbolFactory(new Types(), new Types())
        );
        IMarshallableGeneric? obj = null;
        var e = Assert.Throws<MarshalError>(() => Marshall.SyncGeneric(ctx, ref obj));
        Assert.Equal("(BAD_CLASS_ID) Could not create object with class id: 23", e.Message);
    }

    [Fact]
    public void Stored_symbols_read_back_with_their_fields()
    {
        var b = new ScriptBuilder();
        var cls = new ClassSymbolScript(null, "Crab");
        cls.members.Add(new FieldSymbolScript(null, "legs", Types.Int));
        b.writer.ns.Define(cls);
        b.writer.ns.Define(
            new GlobalVariableSymbol
            {
                name = "tide",
                type = new ProxyType(Types.Float),
                is_module_local = true,
            }
        );
        b.Func("walk", 2, 0, a => a.Emit(Opcodes.Return), Types.Int, Types.String);
        // `Load` serializes the module and reads it into a new machine, so the symbols below are
        // rebuilt ones, not the instances defined above.
        var l = b.Load();
        var crab = (ClassSymbolScript)l.module.ns.Resolve("Crab")!;
        Assert.Equal("legs", crab.members[0].name);
        // Reference identity matters: a built-in type must come back as the shared `Types.Int`
        // object, not as an equal copy.
        Assert.Same(Types.Int, ((FieldSymbol)crab.members[0]).type.Get());
        var tide = (GlobalVariableSymbol)l.module.ns.Resolve("tide")!;
        Assert.True(tide.is_module_local);
        var walk = l.Func("walk");
        // The name shows what `ScriptBuilder.Func` declared: zero returns become void, and the
        // arguments are numbered a0 and a1.
        Assert.Equal("func void walk(int a0,string a1)", walk.ToString());
        Assert.Same(Types.Int, new Types().ns.Resolve("int"));
    }
}
