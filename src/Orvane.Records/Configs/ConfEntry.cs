namespace Orvane.Records;

/// <summary>One entry of the bundle index: where its bytes are and, once decoded, its record.</summary>
public sealed class ConfEntry
{
    public ConfEntryFmt format;
    public uint id;
    public uint class_id;
    public long stream_pos;
    public int stream_size;
    public long chunk_offset;
    public ConfEntryStatus status;
    public object? _conf;
    internal Func<uint, Type?> _class_id2type = _ => null;

    public Type? class_type => _class_id2type(class_id);
}
