/*
 * Builds a NativeSurface by hand, putting the built-in types and prelude functions in the root
 * namespace and one library function under its import path.
 */
using Orvane.ScriptCompiler.Semantics;

namespace Orvane.ScriptCompiler.Tests;

/// <summary>A hand-made registry with the built-ins and two prelude natives, for checks that never run code.</summary>
static class SmallSurface
{
    public static NativeSurface Make()
    {
        var s = new NativeSurface();
        // Each type is registered under its own Name, the key by which lookups in Root.Members
        // find it.
        foreach (var t in new[] { CType.Int, CType.Float, CType.Bool, CType.String, CType.Any, CType.Void })
            s.Root.Members[t.Name] = t;
        s.Root.Members["Type"] = new OpaqueType(["Type"]);
        s.Root.Members["$yield"] = new NativeFunc("$yield", new FuncType(false, [], []), null, 0, 0)
        {
            Suspends = true,
        };
        s.Root.Members["wait"] = new NativeFunc("wait", new FuncType(true, [], [CType.Int]), null, 2, 0);
        // A separate namespace tree holds std.io, so WriteLine is reachable through the "std/io"
        // library entry and not from Root.
        var io = new CNamespace("");
        io.Nest("std").Nest("io").Members["WriteLine"] = new NativeFunc(
            "WriteLine",
            new FuncType(false, [], [CType.String]),
            "std/io",
            1,
            0
        );
        s.Libraries["std/io"] = io;
        return s;
    }
}
