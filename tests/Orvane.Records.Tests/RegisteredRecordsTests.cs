/*
 * Runs the registered records of the schema assembly through the registry and through
 * serialization, finding them by reflection so that new records are covered without a change here.
 * Records holds the types, and a random index and seed pick one and fill it through RandomRecord,
 * RandomValue and RandomList, which call each other down to a depth limit. Each filled record is
 * written by MetaIO.Write and by a plain field walk, read into a new instance and written again,
 * and the bytes must agree throughout. ReadInto gets a reader whose format matches the options
 * used for writing.
 */
using System.Collections;
using System.Reflection;
using CsCheck;
using Orvane.Schema;

namespace Orvane.Records.Tests;

public class RegisteredRecordsTests
{
    /// <summary>
    /// Keeps only types whose id leads back to the same type, so records the registry does not hold
    /// are left out. GetTypes promises no order; sorting by name keeps an index pointing at the
    /// same type between runs of the same build.
    /// </summary>
    private static readonly Type[] Records = typeof(ConfBase)
        .Assembly.GetTypes()
        .Where(t => typeof(IMetaStruct).IsAssignableFrom(t) && t.GetField("STATIC_CLASS_ID") != null)
        .Where(t => Orvane.Schema.AutogenBundle.id2type(ClassId(t)) == t)
        .OrderBy(t => t.Name, StringComparer.Ordinal)
        .ToArray();

    /// <summary>
    /// Reads the value from metadata without running type code. This works only while
    /// STATIC_CLASS_ID is a const of type uint; a static readonly field would throw.
    /// </summary>
    private static uint ClassId(Type t) => (uint)t.GetField("STATIC_CLASS_ID")!.GetRawConstantValue()!;

    [Fact]
    public void The_registry_makes_every_record_of_its_own_class_id()
    {
        // Guards the filter above: if it matched nothing, the loop would pass without checking a
        // record.
        Assert.True(Records.Length > 700, "only " + Records.Length + " records are registered");
        foreach (var type in Records)
        {
            var id = ClassId(type);
            var made = Orvane.Schema.AutogenBundle.createById(id)!;
            Assert.Equal(type, made.GetType());
            Assert.Equal(id, made.CLASS_ID());
            Assert.NotSame(made, Orvane.Schema.AutogenBundle.createById(id));
        }
        Assert.Null(Orvane.Schema.AutogenBundle.createById(0));
        Assert.Null(Orvane.Schema.AutogenBundle.createById(69907971));
        Assert.Null(Orvane.Schema.AutogenBundle.createById(118319533));
    }

    [Fact]
    public void Every_registered_record_round_trips_in_both_layouts() =>
        Gen.Int[0, Records.Length - 1]
            .Select(Gen.Int, (index, seed) => (Records[index], seed))
            .Sample(
                sample =>
                {
                    var (type, seed) = sample;
                    // The content depends only on type and seed, so a failing pair builds the same
                    // record again.
                    var record = RandomRecord(type, new Random(seed), depth: 0);
                    foreach (var opts in new[] { MetaSyncOpts.NONE, MetaSyncOpts.FLATTEN })
                    {
                        var bytes = Bytes(record, opts);
                        Assert.Equal(WalkBytes(record, opts), bytes);
                        var copy = Orvane.Schema.AutogenBundle.createById(record.CLASS_ID())!;
                        MetaIO.ReadInto(copy, Orvane.Schema.AutogenBundle.createById, Reader(bytes, opts), opts);
                        // Comparing bytes avoids the need for an equality on each record type, and
                        // the hash is checked as a second view of the same content.
                        Assert.Equal(bytes, Bytes(copy, opts));
                        Assert.Equal(MetaDataUtils.CalcHash(record), MetaDataUtils.CalcHash(copy));
                    }
                },
                iter: 3000
            );

    private static byte[] Bytes(IMetaStruct record, MetaSyncOpts opts)
    {
        var writer = new MsgPackDataWriter(MsgPackFormat.AssocKeys);
        MetaIO.Write(record, writer, opts);
        return writer.ToArray();
    }

    // The whole-record writer must put down exactly what the general field walk does.
    private static byte[] WalkBytes(IMetaStruct record, MetaSyncOpts opts)
    {
        var writer = new MsgPackDataWriter(MsgPackFormat.AssocKeys);
        // Writing by hand needs the steps in this order: options first, then a header with the
        // field count, then the fields. The header must match the number of fields SyncFields
        // writes.
        writer.Configure(opts);
        writer.PushStruct(record.GetFieldsCount());
        record.SyncFields(MetaSyncContext.NewForWrite(writer, opts));
        writer.PopStruct();
        return writer.ToArray();
    }

    private static MsgPackDataReader Reader(byte[] bytes, MetaSyncOpts opts) =>
        new(bytes, (opts & MetaSyncOpts.FLATTEN) != 0 ? MsgPackFormat.Flattened : MsgPackFormat.AssocKeys);

    /// <summary>A record of the type with every synced field filled at random, nesting a few levels deep.</summary>
    public static IMetaStruct RandomRecord(Type type, Random random, int depth)
    {
        // Held through the interface, a struct record is boxed once, so Reset and each SetValue
        // change the same box. A local of the struct type would lose the values set by reflection.
        var record = (IMetaStruct)Activator.CreateInstance(type)!;
        record.Reset();
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Masks are bookkeeping and unsynced fields are not written, so random values there
            // could not survive the round trip.
            if (FieldsMask.IsMaskType(field.FieldType) || field.GetCustomAttribute<UnsyncedAttribute>() != null)
                continue;
            // Null means no value could be made, for an unhandled type or at the depth limit; the
            // field then keeps what Reset gave it.
            if (RandomValue(field.FieldType, random, depth) is { } value)
                field.SetValue(record, value);
        }
        return record;
    }

    private static object? RandomValue(Type type, Random random, int depth)
    {
        if (type == typeof(bool))
            return random.Next(2) == 1;
        if (type == typeof(sbyte))
            return (sbyte)random.Next(-128, 128);
        if (type == typeof(byte))
            return (byte)random.Next(256);
        if (type == typeof(int))
            return random.Next(int.MinValue, int.MaxValue);
        if (type == typeof(uint))
            return (uint)random.NextInt64(0, uint.MaxValue);
        if (type == typeof(long))
            return random.NextInt64(long.MinValue, long.MaxValue);
        // NextInt64 stays below long.MaxValue, so doubling cannot overflow and reaches the upper
        // half of the ulong range; the results are always even.
        if (type == typeof(ulong))
            return (ulong)random.NextInt64() * 2;
        if (type == typeof(float))
            return (float)(random.NextDouble() * 1000 - 500);
        if (type == typeof(double))
            return random.NextDouble() * 1e9 - 5e8;
        // The é takes two bytes in UTF-8, so "t5é" has 3 characters but 4 bytes, which catches a
        // length counted in characters.
        if (type == typeof(string))
            return random.Next(4) == 0 ? "" : "t" + random.Next(1000) + (random.Next(3) == 0 ? "é" : "");
        if (type.IsEnum)
            return Enum.ToObject(type, random.Next(0, 4));
        if (type == typeof(ArraySegment<byte>))
            return new ArraySegment<byte>([.. Enumerable.Range(0, random.Next(4)).Select(i => (byte)random.Next(256))]);
        if (type == typeof(MetaI18NString))
            return new MetaI18NString("") { _explicitValue = "text" + random.Next(100) };
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return RandomList(type, random, depth);
        // The limit ends the recursion for records that contain their own type.
        if (typeof(IMetaStruct).IsAssignableFrom(type))
            return depth < 3 ? RandomRecord(type, random, depth + 1) : null;
        return null;
    }

    private static IList RandomList(Type type, Random random, int depth)
    {
        var list = (IList)Activator.CreateInstance(type)!;
        var element = type.GetGenericArguments()[0];
        // Elements are one level deeper than their list. A list at depth 2 may still get numbers,
        // but its records would be made at depth 3, come back null and be left out; from depth 3
        // on lists stay empty.
        var count = depth < 3 ? random.Next(3) : 0;
        for (var i = 0; i < count; i++)
            if (RandomValue(element, random, depth + 1) is { } value)
                list.Add(value);
        return list;
    }
}
