namespace Orvane.Records;

/// <summary>Writes a configuration bundle of the regular format: header, index of entries, then their record bytes.</summary>
public static class ConfigBundleWriter
{
    /// <summary>One record of the bundle, already written in its flattened form.</summary>
    public sealed record Entry(uint Id, string Strid, uint ClassId, byte[] Bytes);

    public static byte[] Write(uint version, IReadOnlyList<Entry> entries)
    {
        var index = new MsgPackDataWriter(MsgPackFormat.Flattened);
        index.PushArray(entries.Count);
        uint offset = 0;
        foreach (var entry in entries)
        {
            index.PushArray(6);
            index.SetI32((int)ConfEntryFmt.BIN);
            index.SetU32(entry.Id);
            index.SetU32(ConfigHash.CRC32(entry.Strid));
            index.SetU32(entry.ClassId);
            index.SetU32(offset);
            index.SetI32(entry.Bytes.Length);
            index.PopArray();
            offset += (uint)entry.Bytes.Length;
        }
        index.PopArray();
        using var output = new MemoryStream();
        output.WriteByte((byte)ConfigsBundleFmt.REGULAR);
        output.Write(BitConverter.GetBytes(version));
        output.Write(BitConverter.GetBytes((uint)index.WrittenSpan.Length));
        output.Write(index.WrittenSpan);
        foreach (var entry in entries)
            output.Write(entry.Bytes);
        return output.ToArray();
    }

    /// <summary>The flattened bytes of a record, as a bundle entry holds them.</summary>
    public static byte[] RecordBytes(IMetaStruct record)
    {
        var writer = new MsgPackDataWriter(MsgPackFormat.Flattened);
        MetaIO.Write(record, writer, MetaSyncOpts.FLATTEN);
        return writer.ToArray();
    }
}
