using MessagePack;

namespace Orvane.DevServer;

/// <summary>
/// Which keys arrived in a MessagePack message, map by map and list by list. A delta leaves out what did not change,
/// and a record read fills the missing fields with defaults, so the merge asks this tree what was really sent.
/// </summary>
public sealed class KeyPresence
{
    public Dictionary<string, KeyPresence?>? Keys { get; private init; }

    public List<KeyPresence?>? Items { get; private init; }

    public KeyPresence? this[string key] => Keys != null && Keys.TryGetValue(key, out var value) ? value : null;

    public bool Has(string key) => Keys?.ContainsKey(key) == true;

    public static KeyPresence? Parse(ReadOnlyMemory<byte> bytes)
    {
        var reader = new MessagePackReader(bytes);
        return Read(ref reader, 0);
    }

    private static KeyPresence? Read(ref MessagePackReader reader, int depth)
    {
        if (depth > 64)
            throw new MessagePackSerializationException("message nests too deep");
        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Map:
            {
                var count = reader.ReadMapHeader();
                var keys = new Dictionary<string, KeyPresence?>(count);
                for (var i = 0; i < count; i++)
                {
                    var key =
                        reader.NextMessagePackType == MessagePackType.String ? reader.ReadString()! : Skip(ref reader);
                    keys[key] = Read(ref reader, depth + 1);
                }
                return new KeyPresence { Keys = keys };
            }
            case MessagePackType.Array:
            {
                var count = reader.ReadArrayHeader();
                var items = new List<KeyPresence?>(count);
                for (var i = 0; i < count; i++)
                    items.Add(Read(ref reader, depth + 1));
                return new KeyPresence { Items = items };
            }
            default:
                reader.Skip();
                return null;
        }
    }

    private static string Skip(ref MessagePackReader reader)
    {
        reader.Skip();
        return "";
    }
}
