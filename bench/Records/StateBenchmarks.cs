using System.Buffers;
using BenchmarkDotNet.Attributes;
using MessagePack;
using Orvane.Records;
using Orvane.Schema;

namespace Tirra.Bench.Records;

/// <summary>Writing and reading a mid-game player state, against the MessagePack library's typed serializer on equal data.</summary>
[MemoryDiagnoser]
public class StateBenchmarks
{
    /// <summary>Rows of the items table.</summary>
    public int Rows { get; init; } = 5000;
    private DataGame _state = null!;
    private GameDto _dto = null!;
    private byte[] _ours = null!;
    private byte[] _theirs = null!;
    private readonly MsgPackDataWriter _writer = new(MsgPackFormat.AssocKeys, 1 << 20);
    private readonly ArrayBufferWriter<byte> _libraryBuffer = new(1 << 20);

    [GlobalSetup]
    public void Setup()
    {
        _state = new DataGame { ext_id = "ext" };
        _dto = new GameDto { e = "ext" };
        for (var i = 0; i < Rows; i++)
        {
            _state.items.Add(
                new DataItem
                {
                    player_id = 77,
                    proto_id = (uint)i,
                    amount = i * 3,
                }
            );
            _dto.i.Add(
                new ItemDto
                {
                    plr = 77,
                    pi = (uint)i,
                    a = i * 3,
                }
            );
        }
        _ours = WriteOurs();
        _theirs = MessagePackSerializer.Serialize(_dto);
    }

    [Benchmark]
    public byte[] WriteOurs()
    {
        _writer.Reset();
        MetaIO.Write(_state, _writer, MetaSyncOpts.NONE);
        return _writer.ToArray();
    }

    [Benchmark(Baseline = true)]
    public byte[] WriteLibrary() => MessagePackSerializer.Serialize(_dto);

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
        MessagePackSerializer.Serialize(_libraryBuffer, _dto);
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
    public GameDto ReadLibrary() => MessagePackSerializer.Deserialize<GameDto>(_theirs);

    /// <summary>The same data as a typed MessagePack object with the same keys.</summary>
    [MessagePackObject]
    public sealed class GameDto
    {
        [Key("e")]
        public string e = "";

        [Key("i")]
        public List<ItemDto> i = [];
    }

    [MessagePackObject]
    public struct ItemDto
    {
        [Key("plr")]
        public ulong plr;

        [Key("pi")]
        public uint pi;

        [Key("a")]
        public long a;
    }
}
