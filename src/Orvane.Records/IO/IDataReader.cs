/*
 * Pull-style contract that the MetaIO read paths drive: Advance selects the next value by key, one
 * Get or Push call then consumes it, and a Push is closed by its matching Pop.
 */
namespace Orvane.Records;

/// <summary>The streaming reader a read pass consumes from.</summary>
public interface IDataReader
{
    void Configure(MetaSyncOpts opts);
    TypeIO Advance(Key k);
    void GetI8(ref sbyte v);
    void GetU8(ref byte v);
    void GetI32(ref int v);
    void GetU32(ref uint v);
    void GetU64(ref ulong v);
    void GetI64(ref long v);
    void GetFloat(ref float v);
    void GetBool(ref bool v);
    void GetDouble(ref double v);
    void GetString(ref string v);
    void GetRaw(ref ArraySegment<byte> v);
    void GetNil();
    void PushArray();
    void GetArraySize(ref int v);
    void PopArray();
    void PushStruct();
    void PopStruct();
}
