/*
 * Folds the bytes of each value into one running register, `Hash`, through a shared table. Keys,
 * array lengths and struct bounds add nothing, so the sum rests on the values and their order
 * alone. A caller sets `Hash` before a record and reads it after, as `MetaDataUtils.CalcHash`
 * does.
 */
using System.Runtime.InteropServices;
using Orvane.Core;

namespace Orvane.Records;

/// <summary>A record writer that writes nothing out but folds every value into a raw CRC-32 register: the state checksum.</summary>
public sealed class MetaCRCHasher : IDataWriter
{
    private static readonly uint[] Table = Crc32.InitializeTable(Crc32.DefaultPolynomial);

    /// <summary>
    /// Not inverted at start or end; values carry on from whatever it holds.
    /// </summary>
    public uint Hash { get; set; }

    public void Configure(MetaSyncOpts opts) { }

    public void Advance(Key k) { }

    public void SetI8(sbyte v) => AddByte((byte)v);

    public void SetU8(byte v) => AddByte(v);

    public void SetBool(bool v) => AddByte(v.ToByte());

    public void SetNil() => AddByte(0);

    public void SetI32(int v) => AddWord((uint)v);

    public void SetU32(uint v) => AddWord(v);

    public void SetI64(long v) => SetU64((ulong)v);

    public void SetU64(ulong v)
    {
        AddWord((uint)v);
        AddWord((uint)(v >> 32));
    }

    /// <summary>
    /// Hashed by bit pattern, so 0 and -0 give different sums.
    /// </summary>
    public void SetFloat(float v) => AddWord(BitConverter.SingleToUInt32Bits(v));

    public void SetDouble(double v) => SetU64(BitConverter.DoubleToUInt64Bits(v));

    public void SetString(string? v)
    {
        // Null and empty both leave the register unchanged, in step with `RecordEquality.Strings`,
        // which holds them equal.
        if (string.IsNullOrEmpty(v))
            return;
        // Each UTF-16 unit goes in as four bytes: 'A' adds 41 00 00 00.
        foreach (var c in v)
            AddWord(c);
    }

    public void SetRaw(ArraySegment<byte> v)
    {
        var crc = Hash;
        foreach (var b in v.AsSpan())
            crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        Hash = crc;
    }

    public void PushArray(int len) { }

    public void PopArray() { }

    public void PushStruct(int len) { }

    public void PopStruct() { }

    private void AddByte(byte b) => Hash = Table[(Hash ^ b) & 0xFF] ^ (Hash >> 8);

    /// <summary>
    /// Low byte first, equal to four `AddByte` calls: 0x01020304 folds in 04, 03, 02, 01.
    /// </summary>
    private void AddWord(uint data)
    {
        var crc = Hash;
        crc = Table[(crc ^ data) & 0xFF] ^ (crc >> 8);
        crc = Table[(crc ^ (data >> 8)) & 0xFF] ^ (crc >> 8);
        crc = Table[(crc ^ (data >> 16)) & 0xFF] ^ (crc >> 8);
        Hash = Table[(crc ^ (data >> 24)) & 0xFF] ^ (crc >> 8);
    }
}
