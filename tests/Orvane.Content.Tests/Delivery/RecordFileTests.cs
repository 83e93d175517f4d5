/*
 * Checks how ExtFiles loads a MessagePack record from shipped files: a good one reads back with
 * its values, and a bad or missing one ends in InvalidDataException. Both tests write a record
 * with MetaIO, ship the bytes through Store and load them by path, the second one after damaging
 * them in many ways.
 */
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Content.Tests.Delivery;

public sealed class RecordFileTests : IDisposable
{
    private readonly ContentFolders _folders = new();

    /// <summary>
    /// Ships the files, then sets up a store over that folder and defines the default track, so
    /// callers can load from it at once.
    /// </summary>
    private ExtFiles Store(params (string Path, byte[] Bytes)[] files)
    {
        _folders.Ship(files);
        var store = new ExtFiles();
        store.InitEnvironment(["http://127.0.0.1:1/content"], new GivenManifest(), _folders.Shipped, _folders.Data);
        store.DefineTrack(ExtFiles.DEFAULT_TRACK_ID);
        return store;
    }

    [Fact]
    public void A_record_file_reads_back_as_written_and_a_broken_one_names_its_type_and_path()
    {
        var roots = new ConfStaticContentRoot { cdn_root = "https://cdn.example", manifest_anticache_time = true };
        var writer = new MsgPackDataWriter(MsgPackFormat.AssocKeys);
        MetaIO.Write(roots, writer, MetaSyncOpts.FLATTEN);
        // MessagePack never uses the byte 0xC1, so bad.bytes cannot be read from its very first
        // byte.
        var store = Store(("configs/roots.bytes", writer.WrittenMemory.ToArray()), ("configs/bad.bytes", [0xC1, 7]));

        var read = store.LoadMetaStruct<ConfStaticContentRoot>("configs/roots.bytes");
        Assert.Equal("https://cdn.example", read.cdn_root);
        Assert.True(read.manifest_anticache_time);

        var bad = Assert.Throws<InvalidDataException>(() =>
            store.LoadMetaStruct<ConfStaticContentRoot>("configs/bad.bytes")
        );
        // Only the start is compared, because the underlying reason follows the colon.
        Assert.StartsWith(
            "Failed to read meta struct ConfStaticContentRoot from ext files by path 'configs/bad.bytes': ",
            bad.Message
        );
        Assert.Throws<InvalidDataException>(() => store.LoadMetaStruct<ConfStaticContentRoot>("configs/none.bytes"));
    }

    [Fact]
    public void Mutated_record_files_give_the_stores_error_or_a_record_never_another_exception()
    {
        var roots = new ConfStaticContentRoot { cdn_root = "https://cdn.example", manifest_anticache_time = true };
        var writer = new MsgPackDataWriter(MsgPackFormat.AssocKeys);
        MetaIO.Write(roots, writer, MetaSyncOpts.FLATTEN);
        var good = writer.WrittenMemory.ToArray();
        // One store holds the damaged files side by side, so the draw is cut to a fixed number of them.
        var cases = Orvane.Testing.Mutations.Of(good).Take(400).ToList();
        // Each file is named after its mutation's index, which the loop uses to load it and to
        // name the case that failed.
        var store = Store([.. cases.Select(c => ("configs/m" + c.Index + ".bytes", c.Input))]);
        foreach (var (index, _) in cases)
            try
            {
                // The result is not checked, since a damaged file may still decode to some record.
                store.LoadMetaStruct<ConfStaticContentRoot>("configs/m" + index + ".bytes");
            }
            catch (Exception e) when (e is not InvalidDataException)
            {
                // An exception thrown in one catch block does not reach its sibling, so the empty
                // catch below cannot swallow this failure.
                Assert.Fail(Orvane.Testing.Mutations.Case(index) + " threw " + e);
            }
            catch (InvalidDataException) { }
    }

    public void Dispose() => _folders.Dispose();
}
