using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Orvane.Quillon;

/// <summary>A codec that writes its payload straight into the record being framed, with no array of its own.</summary>
internal interface IPayloadWriter
{
    void Write(object evt, PayloadBuffer buffer);
}

/// <summary>
/// The growing byte buffer a record is framed in: one per thread and reused, so that a record costs only the array it
/// ends up in.
/// </summary>
internal sealed class PayloadBuffer
{
    [ThreadStatic]
    private static PayloadBuffer? _shared;

    public byte[] Bytes = new byte[4096];
    public int Length;

    /// <summary>This thread's buffer, emptied.</summary>
    public static PayloadBuffer Shared()
    {
        var buffer = _shared ??= new PayloadBuffer();
        buffer.Length = 0;
        return buffer;
    }

    public ReadOnlySpan<byte> Written => Bytes.AsSpan(0, Length);

    /// <summary>Room for <paramref name="count"/> more bytes, to be written and then taken with <see cref="Advance"/>.</summary>
    public Span<byte> Free(int count)
    {
        if (Length + count > Bytes.Length)
            Array.Resize(ref Bytes, Math.Max(Bytes.Length * 2, Length + count));
        return Bytes.AsSpan(Length);
    }

    public void Advance(int count) => Length += count;

    public void Byte(byte value)
    {
        if (Length == Bytes.Length)
            Array.Resize(ref Bytes, Bytes.Length * 2);
        Bytes[Length++] = value;
    }

    public void Raw(byte[] bytes) => Raw(bytes.AsSpan());

    public void Raw(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(Free(bytes.Length));
        Length += bytes.Length;
    }
}

/// <summary>
/// Compiles, once per event class, the code that writes its fields, so that writing an event reads each field as its
/// own type: no value is boxed and no field name is encoded again.
/// </summary>
internal static class CompiledWriters
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<
        Type,
        Action<object, PayloadBuffer>
    > MsgPack = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<
        Type,
        Action<object, PayloadBuffer>
    > Nimbra = new();

    public static Action<object, PayloadBuffer> MsgPackOf(Type type) => MsgPack.GetOrAdd(type, CompileMsgPack);

    public static Action<object, PayloadBuffer> NimbraOf(Type type) => Nimbra.GetOrAdd(type, CompileNimbra);

    private static readonly MethodInfo RawBytes = typeof(PayloadBuffer).GetMethod(
        nameof(PayloadBuffer.Raw),
        [typeof(byte[])]
    )!;

    private static readonly MethodInfo ByteMethod = typeof(PayloadBuffer).GetMethod(nameof(PayloadBuffer.Byte))!;

    private static MethodInfo Method(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)!;

    // The field's value as an expression of its own type: a constant for a literal, the static or the instance field.
    private static Expression Value(FieldInfo field, Expression typed) =>
        field.IsLiteral ? Expression.Constant(field.GetValue(null), field.FieldType)
        : field.IsStatic ? Expression.Field(null, field)
        : Expression.Field(typed, field);

    private static (
        ParameterExpression Obj,
        ParameterExpression Buffer,
        ParameterExpression Typed,
        List<Expression> Body
    ) Start(Type type)
    {
        var obj = Expression.Parameter(typeof(object), "evt");
        var buffer = Expression.Parameter(typeof(PayloadBuffer), "buffer");
        var typed = Expression.Variable(type, "typed");
        return (obj, buffer, typed, [Expression.Assign(typed, Expression.Convert(obj, type))]);
    }

    private static Action<object, PayloadBuffer> Finish(
        ParameterExpression obj,
        ParameterExpression buffer,
        ParameterExpression typed,
        List<Expression> body
    )
    {
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<object, PayloadBuffer>>(Expression.Block([typed], body), obj, buffer).Compile();
    }

    private static Action<object, PayloadBuffer> CompileMsgPack(Type type)
    {
        var (obj, buffer, typed, body) = Start(type);
        var listed = MsgPackCodec.GetFields(type, out var count);
        body.Add(Expression.Call(buffer, RawBytes, Expression.Constant(MsgPackBytes.MapHeader(count))));
        foreach (var field in listed)
        {
            var value = Value(field, typed);
            if (field.FieldType == typeof(UUID))
            {
                body.Add(
                    Expression.Call(buffer, RawBytes, Expression.Constant(MsgPackBytes.String(field.Name + "_lower")))
                );
                body.Add(
                    Call(nameof(MsgPackBytes.WriteUnsigned), buffer, Expression.Property(value, nameof(UUID.StartHalf)))
                );
                body.Add(
                    Expression.Call(buffer, RawBytes, Expression.Constant(MsgPackBytes.String(field.Name + "_upper")))
                );
                body.Add(
                    Call(nameof(MsgPackBytes.WriteUnsigned), buffer, Expression.Property(value, nameof(UUID.EndHalf)))
                );
                continue;
            }
            body.Add(Expression.Call(buffer, RawBytes, Expression.Constant(MsgPackBytes.String(field.Name))));
            var plain = field.FieldType.IsEnum ? Enum.GetUnderlyingType(field.FieldType) : field.FieldType;
            if (field.FieldType.IsEnum)
                value = Expression.Convert(value, plain);
            body.Add(
                Type.GetTypeCode(plain) switch
                {
                    TypeCode.Boolean => Call(nameof(MsgPackBytes.WriteBool), buffer, value),
                    TypeCode.SByte or TypeCode.Int16 or TypeCode.Int32 or TypeCode.Int64 => Call(
                        nameof(MsgPackBytes.WriteSigned),
                        buffer,
                        Expression.Convert(value, typeof(long))
                    ),
                    TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64 or TypeCode.Char => Call(
                        nameof(MsgPackBytes.WriteUnsigned),
                        buffer,
                        Expression.Convert(value, typeof(ulong))
                    ),
                    TypeCode.Single => Call(nameof(MsgPackBytes.WriteFloat32), buffer, value),
                    TypeCode.Double => Call(nameof(MsgPackBytes.WriteFloat64), buffer, value),
                    TypeCode.String => Call(nameof(MsgPackBytes.WriteString), buffer, value),
                    _ => Call(nameof(MsgPackBytes.WriteOther), buffer, Expression.Convert(value, typeof(object))),
                }
            );
        }
        return Finish(obj, buffer, typed, body);
    }

    private static Expression Call(string name, params Expression[] arguments) =>
        Expression.Call(Method(typeof(MsgPackBytes), name), arguments);

    private static Action<object, PayloadBuffer> CompileNimbra(Type type)
    {
        var (obj, buffer, typed, body) = Start(type);
        var first = true;
        // Each entry is a fixed opening (a comma after the first, the name, the start of the value), the value, and
        // a fixed closing (the end of the value and the type's name).
        byte[] Opening(string name)
        {
            var text =
                (first ? "" : ",")
                + "\""
                + JsonEncodedText.Encode(name, JavaScriptEncoder.UnsafeRelaxedJsonEscaping)
                + "\":{\"v\":\"";
            first = false;
            return Encoding.UTF8.GetBytes(text);
        }
        static byte[] Closing(string typeName) => Encoding.UTF8.GetBytes("\",\"t\":\"" + typeName + "\"}");
        void Entry(string name, Expression write, string typeName)
        {
            body.Add(Expression.Call(buffer, RawBytes, Expression.Constant(Opening(name))));
            body.Add(write);
            body.Add(Expression.Call(buffer, RawBytes, Expression.Constant(Closing(typeName))));
        }
        Expression Text(string name, params Expression[] arguments) =>
            Expression.Call(Method(typeof(NimbraText), name), arguments);

        body.Add(Expression.Call(buffer, ByteMethod, Expression.Constant((byte)'{')));
        foreach (var field in EventFields.Of(type))
        {
            var value = Value(field.Field, typed);
            if (field.Type == typeof(UUID))
            {
                Entry(
                    field.Name + "_lower",
                    Text(nameof(NimbraText.Unsigned), buffer, Expression.Property(value, nameof(UUID.StartHalf))),
                    nameof(UInt64)
                );
                Entry(
                    field.Name + "_upper",
                    Text(nameof(NimbraText.Unsigned), buffer, Expression.Property(value, nameof(UUID.EndHalf))),
                    nameof(UInt64)
                );
                continue;
            }
            if (field.Type.IsEnum)
            {
                if (field.BackingError is { } error)
                {
                    body.Add(Expression.Throw(Expression.Constant(new ArgumentException(error))));
                    continue;
                }
                var underlying = Enum.GetUnderlyingType(field.Type);
                var unsigned =
                    underlying == typeof(byte)
                    || underlying == typeof(ushort)
                    || underlying == typeof(uint)
                    || underlying == typeof(ulong);
                Entry(
                    field.Name,
                    unsigned
                        ? Text(
                            nameof(NimbraText.EnumUnsigned),
                            buffer,
                            Expression.Convert(Expression.Convert(value, underlying), typeof(ulong)),
                            Expression.Constant(Type.GetTypeCode(field.Backing!))
                        )
                        : Text(
                            nameof(NimbraText.EnumSigned),
                            buffer,
                            Expression.Convert(Expression.Convert(value, underlying), typeof(long)),
                            Expression.Constant(Type.GetTypeCode(field.Backing!))
                        ),
                    field.Backing!.Name
                );
                continue;
            }
            if (!(field.Type.IsPrimitive || field.Type == typeof(string)))
                continue;
            var write = Type.GetTypeCode(field.Type) switch
            {
                TypeCode.Boolean => Text(nameof(NimbraText.Bool), buffer, value),
                TypeCode.SByte or TypeCode.Int16 or TypeCode.Int32 or TypeCode.Int64 => Text(
                    nameof(NimbraText.Signed),
                    buffer,
                    Expression.Convert(value, typeof(long))
                ),
                TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64 => Text(
                    nameof(NimbraText.Unsigned),
                    buffer,
                    Expression.Convert(value, typeof(ulong))
                ),
                TypeCode.Single => Text(nameof(NimbraText.Float), buffer, value),
                TypeCode.Double => Text(nameof(NimbraText.Double), buffer, value),
                TypeCode.String => Text(nameof(NimbraText.String), buffer, value),
                _ => Text(nameof(NimbraText.Other), buffer, Expression.Convert(value, typeof(object))),
            };
            Entry(field.Name, write, field.Type.Name);
        }
        body.Add(Expression.Call(buffer, ByteMethod, Expression.Constant((byte)'}')));
        return Finish(obj, buffer, typed, body);
    }
}

/// <summary>The MessagePack forms the compiled writers use, written into the record's buffer.</summary>
internal static class MsgPackBytes
{
    public static byte[] MapHeader(int count)
    {
        var writer = new MsgPackWriter();
        writer.WriteMapHeader(count);
        return writer.ToArray();
    }

    public static byte[] String(string value)
    {
        var writer = new MsgPackWriter();
        writer.WriteString(value);
        return writer.ToArray();
    }

    public static void WriteBool(PayloadBuffer buffer, bool value) => buffer.Byte(value ? (byte)0xC3 : (byte)0xC2);

    public static void WriteSigned(PayloadBuffer buffer, long value)
    {
        if (value >= 0)
            WriteUnsigned(buffer, (ulong)value);
        else if (value >= -32)
            buffer.Byte((byte)(sbyte)value);
        else if (value >= sbyte.MinValue)
        {
            buffer.Byte(0xD0);
            buffer.Byte((byte)(sbyte)value);
        }
        else if (value >= short.MinValue)
            Tagged(buffer, 0xD1, (ushort)(short)value);
        else if (value >= int.MinValue)
            Tagged(buffer, 0xD2, (uint)(int)value);
        else
            Tagged(buffer, 0xD3, (ulong)value);
    }

    public static void WriteUnsigned(PayloadBuffer buffer, ulong value)
    {
        if (value < 128)
            buffer.Byte((byte)value);
        else if (value <= byte.MaxValue)
        {
            buffer.Byte(0xCC);
            buffer.Byte((byte)value);
        }
        else if (value <= ushort.MaxValue)
            Tagged(buffer, 0xCD, (ushort)value);
        else if (value <= uint.MaxValue)
            Tagged(buffer, 0xCE, (uint)value);
        else
            Tagged(buffer, 0xCF, value);
    }

    public static void WriteFloat32(PayloadBuffer buffer, float value) =>
        Tagged(buffer, 0xCA, BitConverter.SingleToUInt32Bits(value));

    public static void WriteFloat64(PayloadBuffer buffer, double value) =>
        Tagged(buffer, 0xCB, BitConverter.DoubleToUInt64Bits(value));

    public static void WriteString(PayloadBuffer buffer, string? value)
    {
        value = EventText.Clean(value);
        if (value is null)
        {
            buffer.Byte(0xC0);
            return;
        }
        var length = Encoding.UTF8.GetByteCount(value);
        if (length < 32)
            buffer.Byte((byte)(0xA0 | length));
        else if (length <= byte.MaxValue)
        {
            buffer.Byte(0xD9);
            buffer.Byte((byte)length);
        }
        else if (length <= ushort.MaxValue)
            Tagged(buffer, 0xDA, (ushort)length);
        else
            Tagged(buffer, 0xDB, (uint)length);
        buffer.Advance(Encoding.UTF8.GetBytes(value, buffer.Free(length)));
    }

    /// <summary>Pointer-sized integers: their value as a signed 64-bit integer.</summary>
    public static void WriteOther(PayloadBuffer buffer, object value) =>
        WriteSigned(buffer, Convert.ToInt64(value.ToString(), CultureInfo.InvariantCulture));

    private static void Tagged(PayloadBuffer buffer, byte tag, ushort value)
    {
        var span = buffer.Free(3);
        span[0] = tag;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(span[1..], value);
        buffer.Advance(3);
    }

    private static void Tagged(PayloadBuffer buffer, byte tag, uint value)
    {
        var span = buffer.Free(5);
        span[0] = tag;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(span[1..], value);
        buffer.Advance(5);
    }

    private static void Tagged(PayloadBuffer buffer, byte tag, ulong value)
    {
        var span = buffer.Free(9);
        span[0] = tag;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64BigEndian(span[1..], value);
        buffer.Advance(9);
    }
}

/// <summary>The values of the text codec, each as the JSON string text it is written as.</summary>
internal static class NimbraText
{
    private static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    public static void Bool(PayloadBuffer buffer, bool value) => buffer.Raw(value ? "True"u8 : "False"u8);

    public static void Signed(PayloadBuffer buffer, long value)
    {
        value.TryFormat(buffer.Free(20), out var written, default, CultureInfo.InvariantCulture);
        buffer.Advance(written);
    }

    public static void Unsigned(PayloadBuffer buffer, ulong value)
    {
        value.TryFormat(buffer.Free(20), out var written, default, CultureInfo.InvariantCulture);
        buffer.Advance(written);
    }

    public static void Float(PayloadBuffer buffer, float value)
    {
        Span<char> text = stackalloc char[64];
        value.TryFormat(text, out var written, default, CultureInfo.InvariantCulture);
        Escaped(buffer, text[..written]);
    }

    public static void Double(PayloadBuffer buffer, double value)
    {
        Span<char> text = stackalloc char[64];
        value.TryFormat(text, out var written, default, CultureInfo.InvariantCulture);
        Escaped(buffer, text[..written]);
    }

    public static void String(PayloadBuffer buffer, string? value) => Escaped(buffer, EventText.Clean(value).AsSpan());

    /// <summary>An enumeration as its backing integer type; a value that type cannot hold fails with an overflow.</summary>
    public static void EnumSigned(PayloadBuffer buffer, long value, TypeCode backing)
    {
        if (!Fits(value, backing))
            throw new OverflowException("Value was either too large or too small for a " + backing + ".");
        if (backing == TypeCode.Char)
            Escaped(buffer, [(char)value]);
        else
            Signed(buffer, value);
    }

    public static void EnumUnsigned(PayloadBuffer buffer, ulong value, TypeCode backing)
    {
        if (value > long.MaxValue ? backing != TypeCode.UInt64 : !Fits((long)value, backing))
            throw new OverflowException("Value was either too large or too small for a " + backing + ".");
        if (backing == TypeCode.Char)
            Escaped(buffer, [(char)value]);
        else
            Unsigned(buffer, value);
    }

    private static bool Fits(long value, TypeCode backing) =>
        backing switch
        {
            TypeCode.SByte => value is >= sbyte.MinValue and <= sbyte.MaxValue,
            TypeCode.Byte => value is >= byte.MinValue and <= byte.MaxValue,
            TypeCode.Int16 => value is >= short.MinValue and <= short.MaxValue,
            TypeCode.UInt16 => value is >= ushort.MinValue and <= ushort.MaxValue,
            TypeCode.Int32 => value is >= int.MinValue and <= int.MaxValue,
            TypeCode.UInt32 => value is >= uint.MinValue and <= uint.MaxValue,
            TypeCode.Int64 => true,
            TypeCode.UInt64 => value >= 0,
            TypeCode.Char => value is >= char.MinValue and <= char.MaxValue,
            _ => true,
        };

    /// <summary>Any other plain value, formatted as the text codec always has: its invariant text.</summary>
    public static void Other(PayloadBuffer buffer, object? value)
    {
        Span<char> text = stackalloc char[64];
        if (
            value is ISpanFormattable number
            && number.TryFormat(text, out var written, default, CultureInfo.InvariantCulture)
        )
            Escaped(buffer, text[..written]);
        else
            Escaped(buffer, NimbraCodec.StrVal(value).AsSpan());
    }

    // Printable ASCII other than the quote and the backslash goes as it is; anything else is escaped as the JSON
    // writer escapes it.
    private static void Escaped(PayloadBuffer buffer, ReadOnlySpan<char> text)
    {
        var span = buffer.Free(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c is < ' ' or > '~' or '"' or '\\')
            {
                var encoded = JsonEncodedText
                    .Encode(EventText.IsClean(text) ? text : EventText.Clean(text), Encoder)
                    .EncodedUtf8Bytes;
                buffer.Raw(encoded);
                return;
            }
            span[i] = (byte)c;
        }
        buffer.Advance(text.Length);
    }
}
