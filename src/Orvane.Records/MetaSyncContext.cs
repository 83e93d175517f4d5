namespace Orvane.Records;

/// <summary>Makes a new record for a class id, or null for an unknown id.</summary>
public delegate IMetaStruct? MetaFactory(uint classId);

/// <summary>The direction and options of one sync pass, copied into every sync call.</summary>
public readonly struct MetaSyncContext
{
    public readonly IDataReader? reader;
    public readonly IDataWriter? writer;
    public readonly MetaFactory? factory;
    public readonly MetaSyncOpts opts;

    private MetaSyncContext(IDataReader? reader, IDataWriter? writer, MetaFactory? factory, MetaSyncOpts opts)
    {
        this.reader = reader;
        this.writer = writer;
        this.factory = factory;
        this.opts = opts;
    }

    public static MetaSyncContext NewForRead(MetaFactory? factory, IDataReader reader, MetaSyncOpts opts) =>
        new(reader, null, factory, opts);

    public static MetaSyncContext NewForWrite(IDataWriter writer, MetaSyncOpts opts) => new(null, writer, null, opts);

    public bool is_read => reader != null;

    public bool changed_only => (opts & MetaSyncOpts.CHANGED_ONLY) != 0;

    public bool is_flattened => (opts & MetaSyncOpts.FLATTEN) != 0;

    public bool CanReadField(MetaSyncFieldOpts o) => reader != null && (o & MetaSyncFieldOpts.SKIP_NOT_IN_MASK) == 0;

    public bool CanWriteField(MetaSyncFieldOpts o) => reader == null && (o & MetaSyncFieldOpts.SKIP_NOT_IN_MASK) == 0;
}
