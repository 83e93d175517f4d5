/*
 * Write-side counterpart of IDataReader: Advance names the slot, one Set or Push call fills it,
 * and Push needs the number of elements or fields before the first one is written.
 */
namespace Orvane.Records;

/// <summary>The streaming writer a write pass emits into.</summary>
public interface IDataWriter
{
    void Configure(MetaSyncOpts opts);
    void Advance(Key k);
    void SetI8(sbyte v);
    void SetU8(byte v);
    void SetI32(int v);
    void SetU32(uint v);
    void SetI64(long v);
    void SetU64(ulong v);
    void SetFloat(float v);
    void SetBool(bool v);
    void SetDouble(double v);
    void SetString(string? v);
    void SetRaw(ArraySegment<byte> v);
    void SetNil();
    void PushArray(int len);
    void PopArray();
    void PushStruct(int len);
    void PopStruct();
}
