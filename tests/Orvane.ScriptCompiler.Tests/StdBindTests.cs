/*
 * Tests the std/bind module, with which a script builds type registries and native symbols. One
 * script source serves all the tests, and each test compiles it anew through ScriptRun, then calls
 * one of its functions and checks the returned value, the symbol object or the error.
 */
using Orvane.Script;

namespace Orvane.ScriptCompiler.Tests;

public class StdBindTests
{
    /// <summary>
    /// In declares, Gadget is defined in the namespace before SetupType looks it up by name;
    /// unknown skips that definition to provoke the failure. Nesting "inner" twice must give the
    /// same namespace.
    /// </summary>
    const string Source = """
        import "std";
        import "std/bind";

        func std.bind.Types registry() { return new std.bind.Types(); }

        func bool declares() {
            var ts = registry();
            var ns = ts.ns;
            var before = ns.IsDefined("Gadget");
            var gadget = std.bind.NewClassSymbolNative("Gadget", null, true);
            gadget.Define(std.bind.NewFieldSymbol("size", ts.T("int"), true, false));
            ns.Define(gadget);
            ts.SetupType("Gadget");
            var mode = std.bind.NewEnumSymbolNative("Mode");
            mode.DefineItem("Fast", 2);
            ns.Define(mode);
            var inner = ns.Nest("inner");
            return !before && ns.IsDefined("Gadget") && ns.IsDefined("Mode") && ns.Nest("inner") == inner
                && std.Is(ns, typeof(std.bind.Symbol)) && std.Is(gadget, typeof(std.bind.Symbol));
        }

        func any plain() {
            var ts = registry();
            return std.bind.NewFuncSymbolNative("go", ts.T("int"), [std.bind.NewFuncArgSymbol("x", ts.T("int"))]);
        }

        func any waiting() {
            var ts = registry();
            return std.bind.NewFuncSymbolNative("go", ts.T("int"), [], true, true, 0);
        }

        func void unknown() { registry().SetupType("Nowhere"); }
        """;

    [Fact]
    public void A_script_declares_classes_enumerations_and_namespaces_in_a_new_registry()
    {
        // Num reads the script's bool as a number, so 1 means that every condition in the returned
        // chain held.
        Assert.Equal(1, new ScriptRun(Source).Num("declares"));
    }

    [Fact]
    public void Function_declarations_carry_their_flags_and_no_body()
    {
        var run = new ScriptRun(Source);
        var plain = (FuncSymbolNative)run.Call("plain").Single().obj!;
        Assert.Equal((FuncAttrib.None, 0, 1), (plain.attribs, plain.default_args_num, plain.GetTotalArgsNum()));
        var waiting = (FuncSymbolNative)run.Call("waiting").Single().obj!;
        // 17 is 16 + 1, two flag bits, where plain, which leaves out the optional arguments, has
        // None.
        Assert.Equal(17, (int)waiting.attribs);
        // A symbol declared this way has a callback, but invoking it throws.
        Assert.Throws<InvalidOperationException>(() => waiting.cb(new ExecState(), new FuncArgsInfo(0)));
    }

    [Fact]
    public void Setting_up_an_unknown_type_names_it()
    {
        var error = Assert.Throws<VM.Error>(() => new ScriptRun(Source).Call("unknown"));
        // The search covers the error's full text, not just its Message.
        Assert.Contains("Type 'Nowhere' not resolved", error.ToString());
    }
}
