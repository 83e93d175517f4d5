/*
 * Feeds bundles put together by hand to ModuleLoader and VM.LoadModule, and checks which are
 * refused, with what message, and what still loads. A bad header or a repeated entry name fails in
 * the ModuleLoader constructor, while a bad entry fails only when its module is asked for. Answer
 * supplies the small valid module that most tests store, damage or refer to, and BundleWriter
 * wraps it under an entry name.
 */
using K4os.Compression.LZ4;
using Orvane.Script.Marshal;

namespace Orvane.Script.Tests;

public class BundleTests
{
    /// <summary>
    /// Writes the numbers in order as MessagePack integers. The tests show the order: file format,
    /// file version, then the number of entries, so 2, 1, 0 is a valid bundle with nothing in it.
    /// </summary>
    static byte[] Header(params int[] items)
    {
        var w = new MsgPackDataWriter();
        foreach (var i in items)
            w.WriteI32(i);
        return w.ToArray();
    }

    [Theory]
    [InlineData(new[] { 1, 1, 0 }, "Bad file format")]
    [InlineData(new[] { 2, 2, 0 }, "Bad file version")]
    public void A_bad_header_is_refused(int[] header, string message) =>
        Assert.Equal(
            message,
            Assert.Throws<InvalidDataException>(() => new ModuleLoader(new Types(), Header(header))).Message
        );

    [Fact]
    public void Entry_names_are_unique_and_an_empty_bundle_loads_nothing()
    {
        var dup = new BundleWriter().Add("m", [1]).Add("m", [2]).ToArray();
        Assert.Equal(
            "Key already exists: m",
            Assert.Throws<InvalidDataException>(() => new ModuleLoader(new Types(), dup)).Message
        );
        var types = new Types();
        var vm = new VM(types, new ModuleLoader(types, Header(2, 1, 0)));
        // A module that is not in the bundle gives false and no exception, and leaves no
        // half-loaded entry in loading_modules.
        Assert.False(vm.LoadModule("m"));
        Assert.Empty(vm.loading_modules);
    }

    /// <summary>
    /// Builds a module with one function that returns 42. The blob names its module 'main', so it
    /// loads only under that entry name; the "renamed" damage below relies on this.
    /// </summary>
    static ScriptBuilder Answer()
    {
        var b = new ScriptBuilder();
        int c = b.Int(42);
        b.Func("answer", 0, 1, a => a.Emit(Opcodes.Constant, c).Emit(Opcodes.Return));
        return b;
    }

    [Fact]
    public void An_lz4_entry_decodes_to_its_block_whatever_the_size_field_says()
    {
        var blob = Answer().Blob();
        var block = new byte[LZ4Codec.MaximumOutputSize(blob.Length)];
        int n = LZ4Codec.Encode(blob, block);
        var types = new Types();
        // The size field is set to 1000 without regard to the blob's real length. The block is cut
        // to the n bytes the encoder wrote, because the buffer is sized for the worst case.
        var bundle = new BundleWriter().AddLz4("main", 1000, block.AsSpan(0, n)).ToArray();
        var vm = new VM(types, new ModuleLoader(types, bundle));
        Assert.True(vm.LoadModule("main", out var m));
        var fs = (FuncSymbolScript)m!.ResolveNamedByPath("answer")!;
        Assert.Equal(42, vm.Execute(fs).Pop().num);
    }

    [Fact]
    public void File_references_are_refused_unless_confined_to_the_content_directory()
    {
        var root = Directory.CreateTempSubdirectory("trelk");
        try
        {
            File.WriteAllBytes(Path.Combine(root.FullName, "main.bin"), Answer().Blob());
            var bundle = new BundleWriter()
                .Add("main", "main.bin"u8.ToArray(), ModuleBinaryFormat.FMT_FILE_REF)
                .Add("escape", "../etc/passwd"u8.ToArray(), ModuleBinaryFormat.FMT_FILE_REF)
                .ToArray();
            var types = new Types();
            var loader = new ModuleLoader(types, bundle);
            // The loader has no file_ref_root yet, so even a reference to an existing file is
            // refused. Setting the root on the same loader afterwards is enough to make that entry
            // load, since references are resolved on loading and not in the constructor.
            var refused = Assert.Throws<InvalidDataException>(() => new VM(types, loader).LoadModule("main"));
            Assert.Contains("'main' cannot be read from the bundle: File references are not allowed", refused.Message);
            loader.file_ref_root = root.FullName;
            var vm = new VM(types, loader);
            Assert.True(vm.LoadModule("main"));
            var escape = Assert.Throws<InvalidDataException>(() => vm.LoadModule("escape"));
            Assert.Contains("'escape' cannot be read from the bundle: File reference outside", escape.Message);
            // The refused entry must not disturb the module loaded before it: asking for 'main'
            // again still gives true.
            Assert.True(vm.LoadModule("main"));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The first string picks the case in the switch of the test below, the second is a part of the
    /// message it must cause. A name without a case there would leave 'sick' out of the bundle, and
    /// the test would fail because nothing is thrown.
    /// </summary>
    public static TheoryData<string, string> Damages() =>
        new()
        {
            { "version", "Unsupported version: 9" },
            { "older", "Unsupported version: 2, written by an older compiler; compile the scripts again" },
            { "truncated", "Bad symbol block length" },
            { "renamed", "its blob holds the module 'main'" },
            { "lz4", "ends early" },
        };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_module_is_refused_by_name_and_the_rest_of_the_bundle_still_loads(string damage, string what)
    {
        var blob = Answer().Blob();
        var bundle = new BundleWriter().Add("main", blob);
        switch (damage)
        {
            case "version":
                // Byte 0 holds the version, as the expected messages show. A clone is changed so
                // that blob itself stays intact for the 'main' entry.
                var other = (byte[])blob.Clone();
                other[0] = 9;
                bundle.Add("sick", other);
                break;
            case "older":
                var older = (byte[])blob.Clone();
                older[0] = 2;
                bundle.Add("sick", older);
                break;
            case "truncated":
                bundle.Add("sick", blob[..(blob.Length / 2)]);
                break;
            case "renamed":
                bundle.Add("sick", blob);
                // The blob is undamaged; the only thing wrong is that the entry name differs from
                // the module name stored inside it.
                break;
            case "lz4":
                bundle.AddLz4("sick", blob.Length, [0xF0, 0xFF, 0xFF]);
                break;
        }
        var types = new Types();
        var vm = new VM(types, new ModuleLoader(types, bundle.ToArray()));
        var error = Assert.Throws<InvalidDataException>(() => vm.LoadModule("sick"));
        Assert.StartsWith("Script module 'sick' cannot be read from the bundle: ", error.Message);
        Assert.Contains(what, error.Message);
        // A refused module must be left neither in loading nor findable, and the same machine must
        // still load its healthy neighbour.
        Assert.Empty(vm.loading_modules);
        Assert.Null(vm.FindModule("sick"));
        Assert.True(vm.LoadModule("main"));
    }

    [Fact]
    public void Line_and_local_tables_survive_the_round_trip()
    {
        var b = Answer();
        b.writer.lines.AddRange([(10, 1), (20, 2)]);
        b.writer.local_names.Add((1, 0, "shell"));
        var l = b.Load();
        var compiled = l.module.decl.compiled;
        Assert.Equal([1, 1, 2, 0], new[] { 0, 10, 11, 21 }.Select(compiled.ip2src_line.TryMap));
        Assert.Equal([11, 0, -1], new[] { 2, 1, 3 }.Select(compiled.ip2src_line.FindIpForLine));
        Assert.Equal("shell", compiled.local_var_table!.TryGet(1, 0));
    }

    [Fact]
    public void Absurd_global_counts_are_refused_before_any_slot_is_made()
    {
        var b = Answer();
        b.writer.total_gvars_num = 9_000_000;
        b.writer.local_gvars_mark = 4_000_000;
        var types = new Types();
        var vm = new VM(types, new ModuleLoader(types, b.Bundle()));
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.StartsWith(
            "Script module 'main' cannot be read from the bundle: Bad global variable counts",
            Assert.Throws<InvalidDataException>(() => vm.LoadModule("main")).Message
        );
        // The limit is 1,048,576 bytes for the whole refused load, exception included. Nine
        // million slots would exceed it even at one byte each, so passing means that they were not
        // allocated.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
    }
}
