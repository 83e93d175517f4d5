/*
 * Gives each distinct constant of a module an index and writes them out in index order. Add may be
 * called repeatedly with the same value; Write then stores the count and the items.
 */
using System.Text;

namespace Orvane.ScriptCompiler.Emit;

/// <summary>A module's constants: numbers, bools, strings and null, each stored once.</summary>
public sealed class ConstantTable
{
    public const byte Int = 1;
    public const byte Float = 2;
    public const byte Bool = 3;
    public const byte String = 4;
    public const byte Nil = 5;

    readonly List<(byte Type, double Num, string Str)> _items = [];
    readonly Dictionary<(byte, double, string), int> _index = [];

    /// <summary>
    /// The type is part of the key, so Int 1, Float 1 and Bool true get three separate entries.
    /// </summary>
    public int Add(byte type, double num, string str = "")
    {
        var key = (type, num, str);
        if (_index.TryGetValue(key, out var found))
            return found;
        _index[key] = _items.Count;
        _items.Add(key);
        return _items.Count - 1;
    }

    public byte[] Write()
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.UTF8);
        w.Write(_items.Count);
        foreach (var (type, num, str) in _items)
        {
            w.Write(type);
            // A string is written with its length prefix; other types, Nil included, take an
            // eight-byte double.
            if (type == String)
                w.Write(str);
            else
                w.Write(num);
        }
        w.Flush();
        return ms.ToArray();
    }
}
