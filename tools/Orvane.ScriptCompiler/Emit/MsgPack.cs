/*
 * Builds MessagePack data as a tree first, because an array's header states its count ahead of the
 * elements. Scalars are encoded at once and added to the innermost open array, or to the top level
 * when none is open. ToArray then walks the tree and joins the pieces.
 */
using System.Buffers;
using MessagePack;

namespace Orvane.ScriptCompiler.Emit;

/// <summary>Writes MessagePack items whose containers are counted after their contents are written.</summary>
public sealed class MsgPack
{
    // Each item is either raw bytes or a nested container, so that counts need not be known in advance.
    abstract record Item;

    sealed record Raw(byte[] Bytes) : Item;

    sealed record Array(List<Item> Items) : Item;

    readonly Stack<List<Item>> _open = new();
    readonly List<Item> _top = [];

    List<Item> Current => _open.Count > 0 ? _open.Peek() : _top;

    public void Begin() => _open.Push([]);

    public void End()
    {
        // Popping first makes Current the parent; otherwise the array would be added to itself. An
        // End without a Begin throws here.
        var items = _open.Pop();
        Current.Add(new Array(items));
    }

    public void Int(long v) => Write((ref MessagePackWriter w) => w.Write(v));

    public void UInt(uint v) => Write((ref MessagePackWriter w) => w.Write(v));

    public void Bool(bool v) => Write((ref MessagePackWriter w) => w.Write(v));

    public void Str(string v) => Write((ref MessagePackWriter w) => w.Write(v));

    public void Bin(byte[] v) => Write((ref MessagePackWriter w) => w.Write(v.AsSpan()));

    delegate void WriteAction(ref MessagePackWriter w);

    void Write(WriteAction action)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var w = new MessagePackWriter(buffer);
        action(ref w);
        w.Flush();
        Current.Add(new Raw(buffer.WrittenSpan.ToArray()));
    }

    public byte[] ToArray()
    {
        // An open array joins its parent only in End, so without this check its contents would be
        // missing from the output.
        if (_open.Count > 0)
            throw new InvalidOperationException("a container is still open");
        var buffer = new ArrayBufferWriter<byte>();
        foreach (var item in _top)
            Flush(buffer, item);
        return buffer.WrittenSpan.ToArray();
    }

    static void Flush(ArrayBufferWriter<byte> buffer, Item item)
    {
        if (item is Raw raw)
        {
            buffer.Write(raw.Bytes);
            return;
        }
        var array = (Array)item;
        var w = new MessagePackWriter(buffer);
        w.WriteArrayHeader(array.Items.Count);
        // The header must reach the buffer before the children, which write to that buffer
        // directly.
        w.Flush();
        foreach (var inner in array.Items)
            Flush(buffer, inner);
    }
}
