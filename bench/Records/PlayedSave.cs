using System.Buffers;
using System.Reflection;
using MessagePack;
using Orvane.Engine;
using Orvane.Game.Saves;
using Orvane.Game.Shell.Loops;
using Orvane.Records;
using Orvane.Schema;
using Tirra.Bench.Game;

namespace Tirra.Bench.Records;

/// <summary>
/// The state a played game saves, against the MessagePack library's typed serializer on the very same objects: a
/// new player plays the first lesson, fills the board and plays on for a few hundred moves, headless; the state of
/// its last save is then written and read by both, each into a buffer kept from the last write. The library is
/// given a copy of the state in types of the same fields under the same keys as ours, so that both write the same map.
/// </summary>
sealed class PlayedSave
{
    const int Moves = 300;
    static readonly MessagePackSerializerOptions Library = MessagePackSerializerOptions.Standard;

    readonly DataGame _state;
    readonly Type _mirror;
    readonly object _mirrored;
    readonly MsgPackDataWriter _writer = new(MsgPackFormat.AssocKeys, 1 << 20);
    readonly ArrayBufferWriter<byte> _libraryBuffer = new(1 << 20);
    readonly byte[] _ours;
    readonly byte[] _theirs;

    public PlayedSave()
    {
        _state = Play();
        var mirror = WireMirror.Shared;
        _mirror = mirror.MirrorOf(typeof(DataGame));
        _mirrored = mirror.Copy(_state);
        WriteOurs();
        _ours = _writer.ToArray();
        _theirs = MessagePackSerializer.Serialize(_mirror, _mirrored, Library);
    }

    /// <summary>The state's tables that hold rows, and all its rows.</summary>
    public (int Tables, int Rows) Size()
    {
        var lists = typeof(DataGame)
            .GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Select(f => f.GetValue(_state))
            .OfType<System.Collections.ICollection>()
            .Where(c => c.Count > 0)
            .ToList();
        return (lists.Count, lists.Sum(c => c.Count));
    }

    public int OurBytes => _ours.Length;
    public int TheirBytes => _theirs.Length;

    public int WriteOurs()
    {
        _writer.Reset();
        MetaIO.Write(_state, _writer, MetaSyncOpts.NONE);
        return _writer.WrittenSpan.Length;
    }

    public int WriteLibrary()
    {
        _libraryBuffer.ResetWrittenCount();
        MessagePackSerializer.Serialize(_mirror, _libraryBuffer, _mirrored, Library);
        return _libraryBuffer.WrittenCount;
    }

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

    public object? ReadLibrary() => MessagePackSerializer.Deserialize(_mirror, _theirs, Library);

    static DataGame Play()
    {
        World.ResetProcessState();
        using var host = new HeadlessHost(540, 960);
        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        using var game = new PlayedGame(host.World, contentRoot, () => host.Step());
        game.Step(300);
        game.FinishFirstLesson();
        game.GoToBoard();
        game.FillBoard();
        for (var move = 0; move < Moves; move++)
        {
            game.PlayOneMove();
            game.Step(30);
        }
        game.SaveUntilSettled();
        return LastSaved(game);
    }

    // The state the last save wrote: the save controller's local copy.
    static DataGame LastSaved(PlayedGame game)
    {
        var save = (CustomSaveController)game.Get<ILocalSave>();
        var local = save.Controller.GetType().GetProperty("Local", BindingFlags.NonPublic | BindingFlags.Instance);
        return (DataGame)(
            local?.GetValue(save.Controller) ?? throw new InvalidOperationException("the save keeps no local state")
        );
    }
}
