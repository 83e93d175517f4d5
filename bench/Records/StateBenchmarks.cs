using System.Buffers;
using BenchmarkDotNet.Attributes;
using MessagePack;
using Orvane.Records;
using Orvane.Schema;

namespace Tirra.Bench.Records;

/// <summary>
/// Writing and reading a mid-game player state, against the MessagePack library's typed serializer on a copy of the
/// same state in types of the same fields under the same keys.
/// </summary>
[MemoryDiagnoser]
public class StateBenchmarks
{
    /// <summary>Rows of the items table.</summary>
    public int Rows { get; init; } = 5000;
    private DataGame _state = null!;
    private Type _mirror = null!;
    private object _mirrored = null!;
    private byte[] _ours = null!;
    private byte[] _theirs = null!;
    private readonly MsgPackDataWriter _writer = new(MsgPackFormat.AssocKeys, 1 << 20);
    private readonly ArrayBufferWriter<byte> _libraryBuffer = new(1 << 20);

    [GlobalSetup]
    public void Setup()
    {
        _state = MidGame(Rows);
        var mirror = WireMirror.Shared;
        _mirror = mirror.MirrorOf(typeof(DataGame));
        _mirrored = mirror.Copy(_state);
        _ours = WriteOurs();
        _theirs = MessagePackSerializer.Serialize(_mirror, _mirrored);
    }

    /// <summary>Our side alone: the state and its bytes, no library copy kept alive beside them.</summary>
    public void SetupOurs()
    {
        _state = MidGame(Rows);
        _ours = WriteOurs();
    }

    public int OurBytes => _ours.Length;
    public int TheirBytes => _theirs.Length;

    // A player well into the game: many counted items, a full board of cells with their timers and a shelf of
    // cupboard slots, the rest of the state as a new player's.
    static DataGame MidGame(int items)
    {
        var state = new DataGame { ext_id = "ext" };
        for (var i = 0; i < items; i++)
            state.items.Add(
                new DataItem
                {
                    player_id = 77,
                    proto_id = (uint)i,
                    amount = i * 3,
                }
            );
        for (var i = 0; i < 63; i++)
            state.m2_field_items.Add(
                new DataM2FieldItem
                {
                    player_id = 77,
                    id = (uint)i,
                    proto_id = (uint)(1000 + i % 17),
                    x = i % 9,
                    y = i / 9,
                    usage_count = i % 5,
                    latest_usage_time = 1_767_000_000_000 + i * 977,
                    cooldown = i % 3 * 60_000,
                }
            );
        return state;
    }

    [Benchmark]
    public byte[] WriteOurs()
    {
        _writer.Reset();
        MetaIO.Write(_state, _writer, MetaSyncOpts.NONE);
        return _writer.ToArray();
    }

    [Benchmark(Baseline = true)]
    public byte[] WriteLibrary() => MessagePackSerializer.Serialize(_mirror, _mirrored);

    /// <summary>As a save is written: into the writer's own buffer, kept from the last write, with no copy out.</summary>
    [Benchmark]
    public int WriteOursReused()
    {
        _writer.Reset();
        MetaIO.Write(_state, _writer, MetaSyncOpts.NONE);
        return _writer.WrittenSpan.Length;
    }

    /// <summary>The library under the same rule: into a buffer kept from the last write, with no copy out.</summary>
    [Benchmark]
    public int WriteLibraryReused()
    {
        _libraryBuffer.ResetWrittenCount();
        MessagePackSerializer.Serialize(_mirror, _libraryBuffer, _mirrored);
        return _libraryBuffer.WrittenCount;
    }

    [Benchmark]
    public DataGame ReadOurs()
    {
        var state = new DataGame();
        MetaIO.Read(
            ref state,
            AutogenBundle.createById,
            new MsgPackDataReader(_ours, MsgPackFormat.AssocKeys),
            MetaSyncOpts.NONE
        );
        return state;
    }

    [Benchmark]
    public object? ReadLibrary() => MessagePackSerializer.Deserialize(_mirror, _theirs);
}
