namespace Orvane.Script.Marshal;

/// <summary>An object that reads or writes its fields in one fixed order.</summary>
public interface IMarshallable
{
    void Sync(SyncContext ctx);
}

/// <summary>A marshallable object whose kind varies, written behind its class id.</summary>
public interface IMarshallableGeneric : IMarshallable
{
    uint ClassId();
}

/// <summary>Makes an empty object of the kind with a class id.</summary>
public interface IFactory
{
    IMarshallableGeneric? CreateById(uint id);
}

/// <summary>The codes of marshalling errors.</summary>
public enum ErrorCode
{
    SUCCESS = 0,
    NO_RESERVED_SPACE = 1,
    DANGLING_DATA = 2,
    IO_READ = 3,
    TYPE_MISMATCH = 4,
    INVALID_POS = 5,
    BAD_CLASS_ID = 6,
}

/// <summary>A failure to read or write marshalled data.</summary>
public sealed class MarshalError(ErrorCode code, string detail) : Exception("(" + code + ") " + detail)
{
    public readonly ErrorCode code = code;
}

/// <summary>The source of values when reading.</summary>
public interface IReader
{
    int Position { get; set; }

    int BytesLeft { get; }

    void ReadU8(ref byte v);

    void ReadI32(ref int v);

    void ReadU32(ref uint v);

    void ReadBool(ref bool v);

    void ReadString(ref string v);

    int BeginContainer();

    void EndContainer();
}

/// <summary>The sink of values when writing.</summary>
public interface IWriter
{
    void WriteU8(byte v);

    void WriteI32(int v);

    void WriteU32(uint v);

    void WriteBool(bool v);

    void WriteString(string v);

    void BeginContainer(int len);

    void EndContainer();
}
