/*
 * Builds a binding on each lookup, with the container's own item, key and value types put into the
 * signature.
 */
namespace Orvane.ScriptCompiler.Semantics;

/// <summary>The members the VM gives every array and map type, at their fixed positions.</summary>
public static class ContainerMembers
{
    /// <summary>
    /// Arrays and maps are numbered separately, so 'Count' is 4 on one and 3 on the other, and a
    /// number means nothing without its container type. A null result means that there is no such
    /// member.
    /// </summary>
    public static ContainerMemberBinding? Find(CType container, string name) =>
        container switch
        {
            ArrayType a => name switch
            {
                "Add" => Method(a, name, 0, [], [a.Item]),
                "RemoveAt" => Method(a, name, 1, [], [CType.Int]),
                "Clear" => Method(a, name, 2, [], []),
                "Insert" => Method(a, name, 3, [], [CType.Int, a.Item]),
                "Count" => new ContainerMemberBinding(a, name, 4, true, CType.Int),
                "IndexOf" => Method(a, name, 5, [CType.Int], [a.Item]),
                _ => null,
            },
            MapType m => name switch
            {
                "Add" => Method(m, name, 0, [], [m.Key, m.Value]),
                "Remove" => Method(m, name, 1, [], [m.Key]),
                "Clear" => Method(m, name, 2, [], []),
                "Count" => new ContainerMemberBinding(m, name, 3, true, CType.Int),
                "Contains" => Method(m, name, 4, [CType.Bool], [m.Key]),
                "TryGet" => Method(m, name, 5, [CType.Bool, m.Value], [m.Key]),
                _ => null,
            },
            _ => null,
        };

    /// <summary>
    /// The false marks a method, where 'Count' passes true. None of the signatures is a coro, and
    /// 'TryGet' lists two results, so its call yields a tuple.
    /// </summary>
    static ContainerMemberBinding Method(CType owner, string name, int index, CType[] returns, CType[] args) =>
        new(owner, name, index, false, new FuncType(false, returns, args));
}
