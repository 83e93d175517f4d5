using System.Collections;
using Orvane.Script;

namespace Orvane.M2.Bind;

/// <summary>
/// The native list types of the board's records. Reading a list field gives the record's own list, typed by its list
/// type; assigning an array copies its elements into that list, which stays the same object.
/// </summary>
internal static class BindLists
{
    /// <summary>A list type as the registry has it, and how an array assigned to a list field of it is copied in.</summary>
    public abstract class BoardList(IType type, IType? defined)
    {
        public IType Type { get; } = type;

        /// <summary>The symbol, if this library defined the list type.</summary>
        public IType? Defined { get; } = defined;

        /// <summary>Copies the elements of an assigned array or list into a record's own list of this type.</summary>
        public abstract void Assign(object target, IList? source);
    }

    /// <summary>A list type of items of one native type, with its element conversion.</summary>
    public sealed class BoardList<T>(IType type, Func<Val, T> toNative, IType? defined) : BoardList(type, defined)
    {
        public Func<Val, T> ToNative { get; } = toNative;

        public override void Assign(object target, IList? source) => CopyInto((List<T>)target, source, ToNative);
    }

    /// <summary>Defines a list type unless a library registered before this one already did.</summary>
    public static BoardList<T> Define<T>(
        BindRows rows,
        Types types,
        string name,
        ProxyType item,
        Func<Val, T> toNative,
        Func<ProxyType, T, Val> toVal
    )
    {
        NativeListTypeSymbol<T>? defined = null;
        if (types.ns.Resolve(name) is null)
        {
            defined = new NativeListTypeSymbol<T>(rows.Next(), name, toNative, toVal, item);
            types.ns.Define(defined);
        }
        var type =
            types.ns.Resolve(name) as IType ?? throw new InvalidOperationException($"Type '{name}' not resolved");
        var convert = type is NativeListTypeSymbol<T> list ? list.Val2Native : toNative;
        return new BoardList<T>(type, convert, defined);
    }

    /// <summary>Lists passed to natives: results are native lists; arguments may be native lists or script arrays.</summary>
    public static ScriptCodec<List<T>> Arguments<T>(BindRows rows, ProxyType item, IType list)
        where T : class =>
        new(
            () => new ProxyType(new GenericArrayTypeSymbol(rows.Next(), item)),
            (in Val v) => Read<T>(v),
            (ref Val v, List<T> x) => v = Val.NewObj(x, list)
        );

    private static List<T> Read<T>(Val v)
        where T : class
    {
        var list = NativeListTypeSymbol.AsIList(v) ?? throw new NullReferenceException("List is null");
        if (list is List<T> native)
            return native;
        var result = new List<T>(list.Count);
        foreach (var element in (IEnumerable)list)
            result.Add(element is Val value ? (T)value.obj! : (T)element!);
        return result;
    }

    /// <summary>A record's list field, declared as a script array of its items.</summary>
    /// <remarks>
    /// The record's list is reached through an untyped getter, so that the many list fields of the records cost one
    /// instantiation of this method per record class, rather than one of every generic step per field.
    /// </remarks>
    public static void Field<T>(
        BindRows rows,
        NativeClass<T> cls,
        string name,
        ProxyType item,
        BoardList listType,
        Func<object, IList> list
    )
        where T : class
    {
        var declared = new ProxyType(new GenericArrayTypeSymbol(rows.Next(), item));
        var (get, set) = Accessors(listType, list);
        cls.Field(name, declared, get, set);
    }

    private static (FieldSymbol.FieldGetter, FieldSymbol.FieldSetter) Accessors(
        BoardList listType,
        Func<object, IList> list
    )
    {
        var type = listType.Type;
        return (
            (ExecState? _, Val v, ref Val res, FieldSymbol _) =>
                res = new Val { type = type, obj = list(Receiver(in v)) },
            (ExecState? _, ref Val v, Val nv, FieldSymbol _) =>
            {
                var record = Receiver(in v);
                listType.Assign(list(record), NativeListTypeSymbol.AsIList(nv));
            }
        );
    }

    private static object Receiver(in Val v) =>
        v.obj ?? throw new NullReferenceException("The object of a field is null");

    private static void CopyInto<TItem>(List<TItem> target, IList? source, Func<Val, TItem> toNative)
    {
        if (source is null)
            throw new NullReferenceException("The list to assign is null");
        if (ReferenceEquals(source, target))
            return;
        var n = source.Count;
        for (var i = 0; i < n; i++)
        {
            var value = source[i] is Val v ? toNative(v) : (TItem)source[i]!;
            if (i < target.Count)
                target[i] = value;
            else
                target.Add(value);
        }
        if (target.Count > n)
            target.RemoveRange(n, target.Count - n);
    }
}
