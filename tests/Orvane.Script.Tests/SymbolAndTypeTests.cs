/*
 * Pins down the rules of symbols and types without running any bytecode. The tests cover how
 * linked namespaces share names, how argument counts are packed, when types are equal or
 * compatible, and which class definitions are refused. Each test builds its own modules or
 * registry, and `Fn` supplies a do-nothing native where just a named symbol is needed. Several
 * tests compare exact error messages, so changing a wording breaks them.
 */
namespace Orvane.Script.Tests;

public class SymbolAndTypeTests
{
    static FuncSymbolNative Fn(string name, FuncAttrib attribs = FuncAttrib.None) =>
        new(null, name, attribs, Types.Void, 0, (_, _) => null);

    [Fact]
    public void Linking_merges_namespaces_and_refuses_clashing_public_names()
    {
        var a = new ModuleDeclared("a", "");
        var b = new ModuleDeclared("b", "");
        a.ns.Nest("shared").Define(Fn("x"));
        b.ns.Nest("shared").Define(Fn("y"));
        // Both modules have a "shared" namespace. Linking joins the two, so `y` from `b` is found
        // through `a`.
        a.ns.Link(b.ns);
        Assert.NotNull(ScopeExtensions.ResolveSymbolByPath(a.ns, "shared.y"));

        var c = new ModuleDeclared("c", "");
        var d = new ModuleDeclared("d", "");
        c.ns.Define(Fn("f"));
        d.ns.Define(Fn("f"));
        // The symbols have no place in a source text, so the position is reported as (0,0).
        Assert.Equal("@(0,0) : already defined symbol 'f'", Assert.Throws<SymbolError>(() => c.ns.Link(d.ns)).Message);
    }

    [Fact]
    public void Static_free_functions_stay_private_to_their_module()
    {
        var a = new ModuleDeclared("a", "");
        var b = new ModuleDeclared("b", "");
        b.ns.Define(Fn("helper", FuncAttrib.Static));
        // Linking succeeds, but the static function can be found from its own module alone.
        a.ns.Link(b.ns);
        Assert.Null(ScopeExtensions.ResolveWithFallback(a.ns, "helper"));
        Assert.NotNull(ScopeExtensions.ResolveWithFallback(b.ns, "helper"));
    }

    [Fact]
    public void Namespaces_two_links_away_are_hidden()
    {
        var a = new ModuleDeclared("a", "");
        var b = new ModuleDeclared("b", "");
        var c = new ModuleDeclared("c", "");
        c.ns.Nest("far");
        b.ns.Link(c.ns);
        // `b` sees `c` and `a` sees `b`, but visibility does not pass on from `c` to `a`. Lookup
        // and enumeration must agree on this.
        a.ns.Link(b.ns);
        Assert.Null(a.ns.Resolve("far"));
        Assert.DoesNotContain(a.ns, s => s.name == "far");
    }

    [Fact]
    public void Argument_descriptors_count_arguments_and_used_defaults()
    {
        // The low six bits hold the count, here 5, and the bits from 6 up mark arguments that use
        // their default. Bits 6 and 8 stand for arguments 0 and 2, so two defaults are used.
        var info = new FuncArgsInfo(5u | (1u << 6) | (1u << 8));
        Assert.Equal((5, 2), (info.CountArgs(), info.CountUsedDefaultArgs()));
        Assert.Equal([true, false, true], new[] { 0, 1, 2 }.Select(info.IsDefaultArgUsed));
        // Six bits reach to 63. Setting 64 is refused by the return value and leaves the count
        // alone, while the constructor that takes a count throws.
        Assert.False(info.SetArgsNum(64));
        Assert.Equal(5, info.CountArgs());
        Assert.Throws<ArgumentException>(() => new FuncArgsInfo(64));
        Assert.Throws<ArgumentException>(() => new FuncArgsInfo(-1));
    }

    [Fact]
    public void Type_compatibility()
    {
        var ints = new GenericArrayTypeSymbol(null, new ProxyType(Types.Int));
        // A separate object with the same element type: arrays are equal by structure, and their
        // hash codes must agree so that they can serve as dictionary keys.
        var ints2 = new GenericArrayTypeSymbol(null, new ProxyType(Types.Int));
        var floats = new GenericArrayTypeSymbol(null, new ProxyType(Types.Float));
        var map = new GenericMapTypeSymbol(null, new ProxyType(Types.String), new ProxyType(Types.Int));
        Assert.True(Types.Is(Types.Int, Types.Any));
        Assert.False(Types.Is(Types.Int, Types.Float));
        // A missing type is compatible with nothing, not even `any`.
        Assert.False(Types.Is((IType?)null, Types.Any));
        Assert.True(Types.Is(ints, Types.Array));
        // Element types must match; an array of int is no array of float.
        Assert.False(Types.Is(ints, floats));
        Assert.True(Types.Is(map, Types.Map));
        Assert.Equal(ints, ints2);
        Assert.Equal(ints.GetHashCode(), ints2.GetHashCode());
        Assert.True(Types.IsScalar(new EnumSymbolScript(null, "E")));
        Assert.False(Types.IsScalar(Types.String));
    }

    [Fact]
    public void Native_values_match_by_host_class()
    {
        var baseCls = new ClassSymbolNative(null, "Stream", null, typeof(Stream), null, null);
        // The declared type is `any`, so the match has to come from the object: a `MemoryStream`
        // is a `Stream`. With no object there is nothing to match, and the answer is false.
        var any = new Val { type = Types.Any, obj = new MemoryStream() };
        Assert.True(Types.Is(any, baseCls));
        Assert.False(Types.Is(new Val { type = Types.Any }, baseCls));
    }

    [Fact]
    public void Type_references_check_their_paths()
    {
        var r = new Types();
        Assert.Equal("Type path is empty", Assert.Throws<ArgumentException>(() => new ProxyType(r, "")).Message);
        Assert.Equal(
            "Type spec contains illegal characters: '[]int'",
            Assert.Throws<ArgumentException>(() => new ProxyType(r, "[]int")).Message
        );
        Assert.Equal(2, new ProxyType(r, "a.b").path.Count);
        // Neither path exists in the registry, so the references are compared by path without
        // being resolved.
        Assert.True(new ProxyType(r, "x.y").Equals(new ProxyType(r, "x.y")));
        // Empty segments are kept: "a..b" splits into "a", "" and "b", and joins back to the same
        // text.
        var p = new NamePath("a..b");
        Assert.Equal((3, "a..b"), (p.Count, p.ToString()));
    }

    [Fact]
    public void Type_reference_tables_grow_with_empty_entries()
    {
        var t = new TypeRefIndex();
        // Setting entry 3 of an empty table grows it to 4, with entries 0 to 2 left invalid. Index
        // 4 and -1 lie outside and are reported as invalid instead of throwing.
        t.SetAt(3, new ProxyType(Types.Int));
        Assert.Equal(4, t.Count);
        Assert.Equal([false, false, false, true, false], new[] { 0, 1, 2, 3, 4 }.Select(t.IsValid));
        Assert.False(t.IsValid(-1));
        Assert.StartsWith(
            "Not found index for type 'float', total entries 4",
            Assert.Throws<InvalidOperationException>(() => t.GetIndex(new ProxyType(Types.Float))).Message
        );
    }

    [Fact]
    public void Signatures_and_tuples_are_named_and_compared_as_specified()
    {
        var intsArr = new GenericArrayTypeSymbol(null, new ProxyType(Types.Int));
        var sig = new FuncSignature(
            FuncSignatureAttrib.Coro | FuncSignatureAttrib.VariadicArgs,
            new ProxyType(Types.Int),
            new ProxyType(Types.String),
            new ProxyType(intsArr)
        );
        // The variadic mark goes before the type of the last argument, and the coroutine flag
        // comes first in the name.
        Assert.Equal("coro func int(string,...[]int)", sig.GetName());
        var plain = new FuncSignature(FuncSignatureAttrib.None, new ProxyType(Types.Int));
        var coro = new FuncSignature(FuncSignatureAttrib.Coro, new ProxyType(Types.Int));
        // The comparison depends on its direction: a coroutine signature does not accept a plain
        // one, but a plain one accepts a coroutine. Swapping the operands changes the result.
        Assert.False(coro.Equals(plain));
        Assert.True(plain.Equals(coro));
        var tuple = new TupleType([new ProxyType(Types.Int), new ProxyType(Types.String)]);
        Assert.Equal("int,string", tuple.GetName());
        // A tuple counts as as many returned values as it has elements, and void counts as none.
        Assert.Equal(2, new FuncSignature(FuncSignatureAttrib.None, new ProxyType(tuple)).GetReturnedArgsNum());
        Assert.Equal(0, new FuncSignature(FuncSignatureAttrib.None, new ProxyType(Types.Void)).GetReturnedArgsNum());
        Assert.Equal("ref int", new RefType(new ProxyType(Types.Int)).GetName());
    }

    [Fact]
    public void Function_attributes_mirror_the_signature_flags()
    {
        var f = Fn("f");
        f.attribs = FuncAttrib.Coro | FuncAttrib.Static;
        // Coro is passed on to the signature; Static concerns the symbol alone and does not appear
        // there.
        Assert.Equal(FuncSignatureAttrib.Coro, f.signature.attribs);
        Assert.Equal(
            "Defining symbols here is not allowed",
            Assert.Throws<InvalidOperationException>(() => f.Define(new FuncArgSymbol("x", Types.Int))).Message
        );
    }

    [Fact]
    public void Class_setup_checks_overrides_and_operators()
    {
        var module = new ModuleDeclared("m", "");
        var c = new ClassSymbolScript(null, "C");
        module.ns.Define(c);
        // The operator lacks the static flag, which is already refused when it is defined.
        var op = new FuncSymbolNative(
            null,
            "+",
            FuncAttrib.None,
            Types.Int,
            0,
            (_, _) => null,
            new FuncArgSymbol("a", Types.Int)
        );
        Assert.Equal(
            "@(0,0) : operator overload must be static",
            Assert.Throws<SymbolError>(() => c.Define(op)).Message
        );
        var orphan = new FuncSymbolScript(null, "m", new FuncSignature()) { _ip_addr = 1 };
        orphan.attribs = FuncAttrib.Override;
        // An override is accepted here; the missing base method is noticed in `Setup`, which looks
        // at the finished class.
        c.Define(orphan);
        Assert.Equal(
            "@(0,0) : no base virtual method to override in class 'C'",
            Assert.Throws<SymbolError>(c.Setup).Message
        );
    }

    [Fact]
    public void A_class_that_inherits_from_itself_is_an_error_not_an_endless_walk()
    {
        var module = new ModuleDeclared("m", "");
        var c = new ClassSymbolScript(null, "Loop");
        module.ns.Define(c);
        // The class becomes its own base. Both `Setup` and `Resolve` follow the chain of base
        // classes, so each has to detect the loop and raise an error instead of running on.
        c._super_class = new ProxyType(c);
        Assert.Contains("inherits from itself", Assert.Throws<SymbolError>(c.Setup).Message);
        Assert.Throws<SymbolError>(() => c.Resolve("x"));
    }

    [Fact]
    public void Interface_ids_keep_growing_across_registries()
    {
        var a = new InterfaceSymbolScript(null, "A");
        // Creating a registry in between must not restart the numbering, or two interfaces could
        // share an id.
        _ = new Types();
        var b = new InterfaceSymbolScript(null, "B");
        Assert.True(b.type_id > a.type_id);
    }

    [Fact]
    public void Next_power_of_two()
    {
        // Zero and negative numbers give 0, powers of two stay as they are, and others are rounded
        // up: 3 to 4, 5 to 8.
        Assert.Equal([0, 0, 1, 4, 4, 8], new[] { -5, 0, 1, 3, 4, 5 }.Select(VM.ToNextNearestPow2));
    }
}
