using Orvane.Core;

namespace Orvane.Records;

/// <summary>
/// The configuration bundle: reads only the index when loaded and decodes each record the first time it is asked
/// for, keeping it from then on. Records may be looked up from more than one thread: a first decode holds the store's
/// lock, and a record once decoded is read without it. Loading, clearing and adding are the owner's alone, done while
/// no other thread looks up.
/// </summary>
public partial class Configs<T> : IConfigs
    where T : class, IConfBase
{
    private readonly MetaFactory _factory;
    private readonly Func<uint, Type?> _class_id2type;
    private readonly Func<uint, uint>? _class_id2parent_id;
    private readonly ILogWriter? _logger;
    private readonly Dictionary<uint, int> _ids = [];
    private readonly Dictionary<string, int> _strids = new(StringComparer.Ordinal);
    private readonly Dictionary<uint, List<int>> _nstrids = [];
    private readonly List<ConfEntry> _data = [];
    private Stream? _source;
    private ConfigsBundleFmt _bundle_format;
    private uint _version;
    private int _resolved_num;

    // Held while an entry is decoded: the bundle's stream, its chunk buffer and the LZ4 decoder are shared.
    private readonly object _decoding = new();

    /// <summary>True: a record that fails to decode is an error; false: it is logged and yields no record.</summary>
    public bool strict_loading_verification = true;

    /// <summary>The folder that FILE_REF entries may name files in; without it such entries fail.</summary>
    public string? ContentRoot { get; set; }

    public int stats_lz4 { get; set; }
    public int stats_bin { get; set; }
    public long fmt3_chunk_hit { get; set; }
    public long fmt3_chunk_miss { get; set; }

    public Configs(
        MetaFactory factory,
        Func<uint, Type?> class_id2type,
        ILogWriter? logger = null,
        ConfigsBundleFmt bundle_format = ConfigsBundleFmt.REGULAR,
        Func<uint, uint>? class_id2parent_id = null
    )
    {
        _factory = factory ?? throw new ArgumentException("MetaStruct factory cannot be null!");
        _class_id2type = class_id2type ?? throw new ArgumentException("class_id2type function cannot be null!");
        _logger = logger ?? Log.LogWriter;
        _bundle_format = bundle_format;
        _class_id2parent_id = class_id2parent_id;
    }

    public int Count => _data.Count;

    public uint Version => _version;

    public ConfigsBundleFmt BundleFormat => _bundle_format;

    /// <summary>Reads the header and index of a whole bundle; the stream stays open and owned by the store.</summary>
    public void Load(Stream source)
    {
        _source?.Dispose();
        _source = source;
        source.Position = 0;
        _bundle_format = 0;
        _version = 0;
        ReadFormat(source);
        _logger?.Info("Configs format: " + _bundle_format + ", version: " + _version);
        try
        {
            switch (_bundle_format)
            {
                case ConfigsBundleFmt.REGULAR_LZ4_CHUNK:
                    LoadFmt3(source);
                    break;
                case ConfigsBundleFmt.STRIDLOOKUP:
                    LoadFmt2(source);
                    break;
                case ConfigsBundleFmt.REGULAR:
                    LoadFmt1(source);
                    break;
                default:
                    throw new InvalidDataException("Unknown format: " + (int)_bundle_format);
            }
        }
        // A damaged index fails wherever its reader trips; it is the bundle's error all the same.
        catch (Exception e)
            when (e
                    is MetaException
                        or EndOfStreamException
                        or ArgumentException
                        or IndexOutOfRangeException
                        or OverflowException
            )
        {
            throw new InvalidDataException("Index read error: " + e.Message, e);
        }
        _logger?.Info("Loading configs done");
    }

    /// <summary>Closes the bundle and forgets every entry; records handed out stay with their holders.</summary>
    public void Clear()
    {
        _source?.Dispose();
        _source = null;
        _ids.Clear();
        _nstrids.Clear();
        _strids.Clear();
        _data.Clear();
        _resolved_num = 0;
    }

    public ConfAddResult Add(ConfEntry ce, uint id, string? strid, uint nstrid)
    {
        var index = _data.Count;
        if (_ids.ContainsKey(id))
            return ConfAddResult.DuplicateId;
        if (!string.IsNullOrEmpty(strid) && !_strids.TryAdd(strid, index))
            return ConfAddResult.DuplicateAlias;
        if (nstrid != 0 && !AddNstridEntry(strid, nstrid, index))
            return ConfAddResult.DuplicateAlias;
        _ids[id] = index;
        _data.Add(ce);
        return ConfAddResult.Ok;
    }

    public bool AddNstridEntry(string? strid, uint nstrid, int idx)
    {
        if (!string.IsNullOrEmpty(strid) && TryFindNstridEntryIdx(strid, nstrid, out _))
            return false;
        _nstrids.AddListItem(nstrid, idx);
        return true;
    }

    private void ReadFormat(Stream source)
    {
        try
        {
            _bundle_format = (ConfigsBundleFmt)ReadExactly(source, 1)[0];
            _version = ReadU32(source);
        }
        catch (Exception e)
        {
            throw new InvalidDataException("Format read error: " + e.Message, e);
        }
    }

    private static byte[] ReadExactly(Stream source, int count)
    {
        var bytes = new byte[count];
        source.ReadExactly(bytes);
        return bytes;
    }

    private static uint ReadU32(Stream source) => BitConverter.ToUInt32(ReadExactly(source, 4));
}
