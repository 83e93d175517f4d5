/*
 * Carries enum lists through the int32 list sync, so both directions share its stored form and its
 * handling of missing fields.
 */
using System.Runtime.CompilerServices;

namespace Orvane.Records;

public static partial class MetaIO
{
    /// <summary>Syncs a list of enumerations as a list of int32; an absent list reads as empty.</summary>
    public static void SyncEnums<E>(in MetaSyncContext ctx, ref List<E> v, Key key, MetaSyncFieldOpts opts)
        where E : struct, Enum
    {
        if (ctx.CanWriteField(opts))
        {
            var values = new List<int>(v?.Count ?? 0);
            if (v != null)
                foreach (var e in v)
                    values.Add(ToInt(e));
            Sync(ctx, ref values, key, opts);
        }
        else if (ctx.CanReadField(opts))
        {
            var values = new List<int>();
            Sync(ctx, ref values, key, opts);
            v = ClearList(v);
            foreach (var i in values)
                v.Add(FromInt<E>(i));
        }
    }

    /// <summary>
    /// A four-byte enum is reinterpreted bit for bit, so a uint-backed 4294967295 travels as -1 and
    /// FromInt restores it. Other sizes are converted by value, and one beyond the int range throws
    /// OverflowException.
    /// </summary>
    private static int ToInt<E>(E e)
        where E : struct, Enum => Unsafe.SizeOf<E>() == 4 ? Unsafe.As<E, int>(ref e) : Convert.ToInt32(e);

    private static E FromInt<E>(int i)
        where E : struct, Enum => Unsafe.SizeOf<E>() == 4 ? Unsafe.As<int, E>(ref i) : (E)Enum.ToObject(typeof(E), i);
}
