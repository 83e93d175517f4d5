/*
 * Event objects become bytes here, as JSON with typed text values, as MessagePack, as plain JSON,
 * or as nothing at all. Public fields are found by reflection once per type and cached with
 * compiled readers; plain JSON and the indented typed form walk that list, while the compact typed
 * form and MessagePack use writers obtained per event type. JSON output is gathered in buffers
 * that belong to the thread and are reused, so each encoder flushes its writer and copies the
 * bytes out before returning.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Orvane.Quillon;

/// <summary>Turns one event into the payload of one record.</summary>
public interface ISerializerCodec
{
    /// <summary>
    /// Null means there is no payload to record, which differs from an empty array.
    /// </summary>
    byte[]? Encode(object obj);

    int GetCodecType();

    string GetDataString(byte[] data);
}

/// <summary>One field an event contributes, with a compiled reader of its value.</summary>
internal sealed class EventField
{
    /// <summary>
    /// The costly reflection and name escaping happen here, once per field; encoding an event then
    /// only calls Get and writes prepared names.
    /// </summary>
    public EventField(FieldInfo field)
    {
        Field = field;
        Name = field.Name;
        JsonName = JsonEncodedText.Encode(field.Name, JavaScriptEncoder.UnsafeRelaxedJsonEscaping);
        Type = field.FieldType;
        Get = Reader(field);
        if (Type.IsEnum)
        {
            // A bad enum attribute is remembered instead of thrown, so the type's field list can
            // still be built. The indented typed form throws the message when it reaches the
            // field; plain JSON does not use the backing type and is unaffected.
            try
            {
                Backing = NimbraCodec.ResolveEnumBackingType(field);
                BackingName = JsonEncodedText.Encode(Backing.Name);
            }
            catch (ArgumentException e)
            {
                BackingError = e.Message;
            }
        }
        else if (Type.IsPrimitive || Type == typeof(string))
            TypeName = JsonEncodedText.Encode(Type.Name);
    }

    public FieldInfo Field { get; }

    public string Name { get; }

    public JsonEncodedText JsonName { get; }

    public Type Type { get; }

    public Func<object, object?> Get { get; }

    /// <summary>
    /// Set only for an enum field whose backing type was accepted; null for other fields.
    /// </summary>
    public Type? Backing { get; }

    public JsonEncodedText BackingName { get; }

    public JsonEncodedText TypeName { get; }

    public string? BackingError { get; }

    /// <summary>
    /// Builds a delegate that takes the event as object and returns the field's value boxed. For
    /// static and constant fields the argument is ignored.
    /// </summary>
    private static Func<object, object?> Reader(FieldInfo field)
    {
        // A constant cannot change, so it is read once and captured. For an enum constant this is
        // the underlying number, not a value of the enum type.
        if (field.IsLiteral)
        {
            var constant = field.GetRawConstantValue();
            return _ => constant;
        }
        try
        {
            var instance = System.Linq.Expressions.Expression.Parameter(typeof(object));
            // A static field is accessed with a null instance. An instance field first needs the
            // object cast to the class that declares it, and an object of another type fails on
            // that cast.
            var access = field.IsStatic
                ? System.Linq.Expressions.Expression.Field(null, field)
                : System.Linq.Expressions.Expression.Field(
                    System.Linq.Expressions.Expression.Convert(instance, field.DeclaringType!),
                    field
                );
            return System
                .Linq.Expressions.Expression.Lambda<Func<object, object?>>(
                    System.Linq.Expressions.Expression.Convert(access, typeof(object)),
                    instance
                )
                .Compile();
        }
        catch (Exception e) when (e is NotSupportedException or PlatformNotSupportedException)
        {
            // Where expressions cannot be compiled, plain reflection returns the same values, only
            // more slowly.
            return field.GetValue;
        }
    }
}

/// <summary>The fields every codec writes, in the order the runtime lists them: the class's own, then its bases'.</summary>
internal static class EventFields
{
    /// <summary>
    /// Shared by all threads. Two threads may build the same type's list at once, but one result is
    /// kept and handed to both. Callers get the cached array itself and must not change it.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, EventField[]> Cache = new();

    /// <summary>
    /// Static and constant fields are listed too, so a codec that wants instance data must skip
    /// them itself. Without FlattenHierarchy, static fields of base classes are not returned, while
    /// public instance fields of bases are.
    /// </summary>
    public static EventField[] Of(Type type) =>
        Cache.GetOrAdd(type, t =>
            t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
                .Select(f => new EventField(f))
                .ToArray()
        );

    public static bool IsPlain(Type type) => type.IsPrimitive || type.IsEnum || type == typeof(string);
}

/// <summary>A reusable output buffer per thread, so that encoding one event allocates only its payload.</summary>
internal static class Buffers
{
    /// <summary>
    /// Starts as null on each thread and is made on first use; since no other thread sees it, no
    /// lock is needed.
    /// </summary>
    [ThreadStatic]
    private static System.Buffers.ArrayBufferWriter<byte>? _buffer;

    [ThreadStatic]
    private static Utf8JsonWriter? _writer;

    /// <summary>
    /// The pair is valid until the next call on the same thread. The caller must flush the writer
    /// before reading the buffer, and copy the bytes before anyone asks for the pair again.
    /// </summary>
    public static (System.Buffers.ArrayBufferWriter<byte> Buffer, Utf8JsonWriter Writer) Json(bool indented)
    {
        var buffer = _buffer ??= new System.Buffers.ArrayBufferWriter<byte>(4096);
        // Rewinds to the start and keeps the capacity, so later events reuse the memory already
        // grown.
        buffer.ResetWrittenCount();
        // Indentation is fixed when a writer is made, so the cached one cannot serve here. The
        // caller disposes this one; the cached writer must stay undisposed.
        if (indented)
            return (
                buffer,
                new Utf8JsonWriter(
                    buffer,
                    new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }
                )
            );
        var writer = _writer ??= new Utf8JsonWriter(
            buffer,
            new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }
        );
        // Also clears the nesting state left by an encode that threw halfway, which would
        // otherwise spoil the next event.
        writer.Reset(buffer);
        return (buffer, writer);
    }
}

/// <summary>
/// A JSON object that carries every value as text together with its type's name: {"field":{"v":"12","t":"Int32"}}.
/// A UUID field is written as two unsigned halves, "field_lower" and "field_upper".
/// </summary>
public sealed class NimbraCodec(bool prettyPrint = false) : ISerializerCodec, IPayloadWriter
{
    public readonly record struct Entry(string v, string t);

    private static readonly JsonEncodedText V = JsonEncodedText.Encode("v");
    private static readonly JsonEncodedText T = JsonEncodedText.Encode("t");
    private static readonly JsonEncodedText UInt64Name = JsonEncodedText.Encode(nameof(UInt64));
    private readonly bool _prettyPrint = prettyPrint;

    public byte[] Encode(object obj)
    {
        // The indented form walks the cached field list; the compact form runs the writer for the
        // event's runtime type.
        if (_prettyPrint)
            return Write(obj, true);
        var buffer = PayloadBuffer.Shared();
        CompiledWriters.NimbraOf(obj.GetType())(obj, buffer);
        return buffer.Written.ToArray();
    }

    /// <summary>
    /// Appends to the caller's buffer, so the compact form needs no array of its own. The indented
    /// form is built as an array first and then copied in.
    /// </summary>
    void IPayloadWriter.Write(object evt, PayloadBuffer buffer)
    {
        if (_prettyPrint)
            buffer.Raw(Write(evt, true));
        else
            CompiledWriters.NimbraOf(evt.GetType())(evt, buffer);
    }

    public int GetCodecType() => (int)SerializerCodec.NIMBRA;

    public string GetDataString(byte[] data) => Encoding.UTF8.GetString(data);

    public static string ConvertToJson(object instance, bool prettyPrint) =>
        Encoding.UTF8.GetString(new NimbraCodec(prettyPrint).Encode(instance));

    private static byte[] Write(object instance, bool prettyPrint)
    {
        var (buffer, writer) = Buffers.Json(prettyPrint);
        // Scratch space reused by each entry of this event, so formatting a number makes no
        // string.
        Span<char> text = stackalloc char[64];
        writer.WriteStartObject();
        // Fields that are neither UUID, enum, primitive nor string are left out without an error.
        foreach (var field in EventFields.Of(instance.GetType()))
        {
            // A UUID becomes two entries: a field named id gives id_lower and id_upper, both typed
            // UInt64.
            if (field.Type == typeof(UUID))
            {
                var uuid = (UUID)field.Get(instance)!;
                WriteEntry(writer, field.Name + "_lower", uuid.StartHalf, UInt64Name, text);
                WriteEntry(writer, field.Name + "_upper", uuid.EndHalf, UInt64Name, text);
            }
            else if (field.Type.IsEnum)
            {
                // The error kept when the field list was built surfaces here and aborts the whole
                // event.
                if (field.BackingError is { } error)
                    throw new ArgumentException(error);
                // Convert checks the range: a value the backing type cannot hold fails with an overflow.
                var value = Convert.ChangeType(field.Get(instance)!, field.Backing!, CultureInfo.InvariantCulture);
                // An enum value of 2 on a field without the attribute is written as
                // {"v":"2","t":"Int32"}.
                WriteEntry(writer, field.JsonName, value, field.BackingName, text);
            }
            else if (field.Type.IsPrimitive || field.Type == typeof(string))
                WriteEntry(writer, field.JsonName, field.Get(instance), field.TypeName, text);
        }
        writer.WriteEndObject();
        // The writer holds back bytes until flushed, so reading the buffer earlier would give a
        // truncated payload.
        writer.Flush();
        if (prettyPrint)
            writer.Dispose();
        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteEntry(
        Utf8JsonWriter writer,
        string name,
        object? value,
        JsonEncodedText type,
        Span<char> text
    ) =>
        WriteEntry(
            writer,
            JsonEncodedText.Encode(name, JavaScriptEncoder.UnsafeRelaxedJsonEscaping),
            value,
            type,
            text
        );

    private static void WriteEntry(
        Utf8JsonWriter writer,
        JsonEncodedText name,
        object? value,
        JsonEncodedText type,
        Span<char> text
    )
    {
        writer.WriteStartObject(name);
        // Numbers are formatted straight into the scratch span with the invariant culture, so 1.5
        // keeps its point in any locale. Null, strings, bool, char and values that do not fit go
        // through StrVal instead; a null string is thus written as empty text, still with its
        // type.
        if (
            value is not (bool or char)
            && value is ISpanFormattable number
            && number.TryFormat(text, out var written, default, CultureInfo.InvariantCulture)
        )
            writer.WriteString(V, text[..written]);
        else
            writer.WriteString(V, EventText.Clean(StrVal(value)));
        writer.WriteString(T, type);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Adds the lower half before the upper one to the caller's list. The field must be of type
    /// UUID, or the cast fails.
    /// </summary>
    public static void SerializeUUID(List<KeyValuePair<string, Entry>> map, object instance, FieldInfo field)
    {
        var uuid = (UUID)field.GetValue(instance)!;
        map.Add(new(field.Name + "_lower", UUIDPart(uuid.StartHalf)));
        map.Add(new(field.Name + "_upper", UUIDPart(uuid.EndHalf)));
    }

    public static Entry UUIDPart(ulong part) => new(StrVal(part), nameof(UInt64));

    /// <summary>
    /// Text form of a value, independent of the device's locale. Null and an empty string give the
    /// same result and cannot be told apart afterwards.
    /// </summary>
    public static string StrVal(object? o) =>
        o switch
        {
            null => "",
            string s => s,
            bool b => b ? "True" : "False",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => o.ToString() ?? "",
        };

    /// <summary>The integer type an enumeration field is written as: its attribute's, or Int32 without one.</summary>
    public static Type ResolveEnumBackingType(FieldInfo field)
    {
        var attribute = field.GetCustomAttribute<SerializeEnumAsAttribute>();
        if (attribute is null)
            return typeof(int);
        var type = attribute.BackingType
            ?? throw new ArgumentException(
                "SerializeEnumAsAttribute at field '" + field.Name + "' is missing a backing type"
            );
        // The primitive test already turns away types such as decimal and string. The others named
        // here are primitives, so they have to be refused one by one.
        if (
            !type.IsPrimitive
            || type == typeof(bool)
            || type == typeof(nint)
            || type == typeof(nuint)
            || type == typeof(float)
            || type == typeof(double)
        )
            throw new ArgumentException(
                "SerializeEnumAsAttribute at field '"
                    + field.Name
                    + "' has invalid backing type '"
                    + type.Name
                    + "': must be an integer numeric type"
            );
        return type;
    }
}

/// <summary>A MessagePack map of the event's plain fields; integers take their shortest form.</summary>
public sealed class MsgPackCodec : ISerializerCodec, IPayloadWriter
{
    public byte[] Encode(object obj)
    {
        var buffer = PayloadBuffer.Shared();
        CompiledWriters.MsgPackOf(obj.GetType())(obj, buffer);
        return buffer.Written.ToArray();
    }

    void IPayloadWriter.Write(object evt, PayloadBuffer buffer) =>
        CompiledWriters.MsgPackOf(evt.GetType())(evt, buffer);

    public int GetCodecType() => (int)SerializerCodec.MSGPACK;

    /// <summary>
    /// The payload is binary, so it is shown as hex pairs: the bytes 0x81 and 0xA1 give "81-A1".
    /// </summary>
    public string GetDataString(byte[] data) => BitConverter.ToString(data);

    /// <summary>
    /// Lists the fields to write and counts the map entries they produce. The two can differ,
    /// because a UUID is one field but two entries: an int, a UUID and a List field give two listed
    /// fields and a count of 3. A map header needs the count, not the list's length.
    /// </summary>
    public static List<FieldInfo> GetFields(Type target, out int count)
    {
        var listed = new List<FieldInfo>();
        count = 0;
        foreach (var field in target.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static))
        {
            if (field.FieldType == typeof(UUID))
                count += 2;
            else if (IsPrimitiveType(field.FieldType) || field.FieldType.IsEnum || field.FieldType == typeof(string))
                count += 1;
            else
                continue;
            listed.Add(field);
        }
        return listed;
    }

    public static bool IsPrimitiveType(Type type) => type.IsPrimitive;

    /// <summary>
    /// The type code must match the boxed value: bool, float, double and string are cast directly,
    /// and a mismatch throws. Integers go through Convert, so their width in memory does not
    /// matter.
    /// </summary>
    public static void WriteValueByTypeCode(MsgPackWriter writer, TypeCode typeCode, object value)
    {
        switch (typeCode)
        {
            case TypeCode.Boolean:
                writer.WriteBool((bool)value);
                break;
            case TypeCode.SByte or TypeCode.Int16 or TypeCode.Int32 or TypeCode.Int64:
                writer.WriteSigned(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            // A char is written as its number, so 'A' becomes 65.
            case TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64 or TypeCode.Char:
                writer.WriteUnsigned(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
                break;
            case TypeCode.Single:
                writer.WriteFloat32((float)value);
                break;
            case TypeCode.Double:
                writer.WriteFloat64((double)value);
                break;
            case TypeCode.String:
                writer.WriteString((string)value);
                break;
            default:
                // Pointer-sized integers: their value as a signed 64-bit integer.
                writer.WriteSigned(Convert.ToInt64(value.ToString(), CultureInfo.InvariantCulture));
                break;
        }
    }
}

/// <summary>The MessagePack forms the codec writes.</summary>
public sealed class MsgPackWriter
{
    private readonly MemoryStream _out = new();

    /// <summary>
    /// One writer per thread. Its bytes must be taken with ToArray before the same thread calls
    /// Shared again, which empties it.
    /// </summary>
    [ThreadStatic]
    private static MsgPackWriter? _shared;

    /// <summary>This thread's writer, emptied for a new payload.</summary>
    public static MsgPackWriter Shared()
    {
        var writer = _shared ??= new MsgPackWriter();
        // Shortening the stream also moves its position back to 0, so the next write starts at the
        // beginning.
        writer._out.SetLength(0);
        return writer;
    }

    public byte[] ToArray() => _out.ToArray();

    /// <summary>
    /// Only announces the number of key and value pairs; the caller must then write exactly that
    /// many. A count of 15 fits in the single byte 0x8F, while 16 takes DE 00 10.
    /// </summary>
    public void WriteMapHeader(int count)
    {
        if (count < 16)
            _out.WriteByte((byte)(0x80 | count));
        else if (count <= ushort.MaxValue)
            WriteWithTag(0xDE, (ushort)count);
        else
            WriteWithTag(0xDF, (uint)count);
    }

    public void WriteNil() => _out.WriteByte(0xC0);

    public void WriteBool(bool value) => _out.WriteByte(value ? (byte)0xC3 : (byte)0xC2);

    /// <summary>
    /// Zero and positive values use the unsigned forms. Negative ones take the narrowest form that
    /// holds them: -32 is the single byte E0, and -33 needs D0 DF.
    /// </summary>
    public void WriteSigned(long value)
    {
        if (value >= 0)
            WriteUnsigned((ulong)value);
        else if (value >= -32)
            _out.WriteByte((byte)(sbyte)value);
        else if (value >= sbyte.MinValue)
        {
            _out.WriteByte(0xD0);
            _out.WriteByte((byte)(sbyte)value);
        }
        else if (value >= short.MinValue)
            WriteWithTag(0xD1, (ushort)(short)value);
        else if (value >= int.MinValue)
            WriteWithTag(0xD2, (uint)(int)value);
        else
            WriteWithTag(0xD3, (ulong)value);
    }

    /// <summary>
    /// 127 is the single byte 7F, 128 becomes CC 80, and 256 becomes CD 01 00.
    /// </summary>
    public void WriteUnsigned(ulong value)
    {
        if (value < 128)
            _out.WriteByte((byte)value);
        else if (value <= byte.MaxValue)
        {
            _out.WriteByte(0xCC);
            _out.WriteByte((byte)value);
        }
        else if (value <= ushort.MaxValue)
            WriteWithTag(0xCD, (ushort)value);
        else if (value <= uint.MaxValue)
            WriteWithTag(0xCE, (uint)value);
        else
            WriteWithTag(0xCF, value);
    }

    /// <summary>
    /// The bit pattern is written unchanged, at full width even for whole numbers: 1 becomes CA 3F
    /// 80 00 00.
    /// </summary>
    public void WriteFloat32(float value) => WriteWithTag(0xCA, BitConverter.SingleToUInt32Bits(value));

    public void WriteFloat64(double value) => WriteWithTag(0xCB, BitConverter.DoubleToUInt64Bits(value));

    public void WriteString(string value)
    {
        // Cleaning comes first, because the length prefix must describe the bytes that are really
        // written.
        value = EventText.Clean(value)!;
        // ASCII text has one byte per character, so the length is known beforehand and at most 63
        // bytes go on the stack. Other text is encoded first to learn its byte length.
        if (value.Length < 64 && Ascii.IsValid(value))
        {
            Span<byte> ascii = stackalloc byte[value.Length];
            Encoding.ASCII.GetBytes(value, ascii);
            WriteStringBytes(ascii);
            return;
        }
        WriteStringBytes(Encoding.UTF8.GetBytes(value));
    }

    /// <summary>
    /// The prefix counts bytes, not characters. 31 bytes fit in the one-byte prefix BF, and 32 need
    /// D9 20.
    /// </summary>
    private void WriteStringBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 32)
            _out.WriteByte((byte)(0xA0 | bytes.Length));
        else if (bytes.Length <= byte.MaxValue)
        {
            _out.WriteByte(0xD9);
            _out.WriteByte((byte)bytes.Length);
        }
        else if (bytes.Length <= ushort.MaxValue)
            WriteWithTag(0xDA, (ushort)bytes.Length);
        else
            WriteWithTag(0xDB, (uint)bytes.Length);
        _out.Write(bytes);
    }

    /// <summary>
    /// MessagePack requires big-endian numbers whatever the processor uses. The argument's type
    /// selects the overload and so the number of bytes, which is why callers cast to the width
    /// their tag promises.
    /// </summary>
    private void WriteWithTag(byte tag, ushort value)
    {
        Span<byte> bytes = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(bytes, value);
        _out.WriteByte(tag);
        _out.Write(bytes);
    }

    private void WriteWithTag(byte tag, uint value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, value);
        _out.WriteByte(tag);
        _out.Write(bytes);
    }

    private void WriteWithTag(byte tag, ulong value)
    {
        Span<byte> bytes = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64BigEndian(bytes, value);
        _out.WriteByte(tag);
        _out.Write(bytes);
    }
}

/// <summary>The plain JSON object of the event's public instance fields.</summary>
public sealed class EngineJsonCodec : ISerializerCodec
{
    // Not-a-number and the infinities are written as the strings "NaN", "Infinity" and "-Infinity".
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public byte[] Encode(object obj)
    {
        var (buffer, writer) = Buffers.Json(indented: false);
        writer.WriteStartObject();
        foreach (var field in EventFields.Of(obj.GetType()))
        {
            // The cached list includes static and constant fields, which are not part of this
            // format.
            if (field.Field.IsStatic)
                continue;
            var value = field.Get(obj);
            writer.WritePropertyName(field.JsonName);
            // Common types are written directly. Null, enums, floating-point numbers and
            // structures such as UUID fall to the serializer, so a null string becomes JSON null
            // here, unlike the empty text of the typed form.
            switch (value)
            {
                case string text:
                    writer.WriteStringValue(EventText.Clean(text));
                    break;
                case char single:
                    writer.WriteStringValue(EventText.Clean(single.ToString()));
                    break;
                case bool flag:
                    writer.WriteBooleanValue(flag);
                    break;
                case int or long or short or sbyte when !field.Type.IsEnum:
                    writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                    break;
                case uint or ulong or ushort or byte when !field.Type.IsEnum:
                    writer.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
                    break;
                default:
                    // Serializes by the field's declared type. Floats must pass through Options,
                    // since the writer's own number method rejects NaN and the infinities.
                    JsonSerializer.Serialize(writer, value, field.Type, Options);
                    break;
            }
        }
        writer.WriteEndObject();
        writer.Flush();
        // The copy is what the caller keeps; the buffer behind it is overwritten by the thread's
        // next encode.
        return buffer.WrittenSpan.ToArray();
    }

    public int GetCodecType() => (int)SerializerCodec.JSON;

    public string GetDataString(byte[] data) => Encoding.UTF8.GetString(data);
}

/// <summary>Writes nothing: with it configured, no event is recorded.</summary>
public sealed class StubCodec : ISerializerCodec
{
    public byte[]? Encode(object obj) => null;

    public int GetCodecType() => (int)SerializerCodec.NONE;

    public string GetDataString(byte[] data) => Encoding.UTF8.GetString(data);
}
