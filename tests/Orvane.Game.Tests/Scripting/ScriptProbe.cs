using System.Globalization;
using Orvane.Game.Scripting;
using Orvane.Script;
using Orvane.ScriptCompiler;
using Orvane.ScriptCompiler.Linking;

namespace Orvane.Game.Tests.Scripting;

/// <summary>
/// Compiles one test script against the game's whole native registry plus a few test natives, and runs its
/// functions: <c>note(s)</c> and <c>note_num(x)</c> record what the script saw.
/// </summary>
public sealed class ScriptProbe
{
    private readonly VM _vm;

    public ScriptProbe(string source, Action<NativeTable, GameBindings>? extra = null)
    {
        var bindings = new Bindings(this, extra);
        var types = new Types();
        bindings.Register(types);
        Game = bindings.Game;
        var bundle = ScriptCompiler.ScriptCompiler.Compile(
            RegistryImport.From(types),
            [new ScriptSource("tests/probe", "probe.trelk", source)]
        );
        _vm = new VMCreator("trelk.bytes", _ => new MemoryStream(bundle), bindings).MakeVM();
        _vm.LoadModule("tests/probe");
    }

    public GameBindings Game { get; }

    /// <summary>The probe's machine, with the script's module loaded.</summary>
    public VM VM => _vm;

    public List<string> Notes { get; } = [];

    /// <summary>Starts a function without arguments and ticks the VM until it ends, at most <paramref name="ticks"/> times.</summary>
    public List<string> Run(string func, int ticks = 1, Action? betweenTicks = null)
    {
        Assert.True(_vm.TryFindFuncAddr(func, out var addr), func + " is not in the script");
        _vm.Start(addr, new FuncArgsInfo(0), new StackList<Val>(), VM.FiberOptions.None);
        for (var i = 0; i < ticks && _vm.Tick(); i++)
            betweenTicks?.Invoke();
        return Notes;
    }

    /// <summary>
    /// Starts a function without arguments and ticks the VM, with <paramref name="betweenTicks"/> between the ticks,
    /// until it ends: however many ticks a wait on work done off the frame loop (an asset read, a window's template)
    /// takes on a busy machine, within a minute of real time.
    /// </summary>
    public List<string> RunToEnd(string func, Action betweenTicks)
    {
        Assert.True(_vm.TryFindFuncAddr(func, out var addr), func + " is not in the script");
        _vm.Start(addr, new FuncArgsInfo(0), new StackList<Val>(), VM.FiberOptions.None);
        var deadline = DateTime.UtcNow.AddMinutes(1);
        while (_vm.Tick())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException(
                    func + " did not end within a minute; it noted: " + string.Join(", ", Notes)
                );
            betweenTicks();
        }
        return Notes;
    }

    /// <summary>Whether any fiber still runs.</summary>
    public bool Tick() => _vm.Tick();

    private sealed class Bindings(ScriptProbe probe, Action<NativeTable, GameBindings>? extra) : IUserBindings
    {
        public GameBindings Game { get; } = new();

        public void Register(Types types)
        {
            Game.Register(types);
            var t = new NativeTable(types.ns, "tests/notes");
            t.Func("note", Codecs.String.Arg("text"), text => probe.Notes.Add(text ?? "<null>"));
            t.Func("note_num", Codecs.Double.Arg("value"), value =>
                probe.Notes.Add(Math.Round(value, 4).ToString(CultureInfo.InvariantCulture))
            );
            extra?.Invoke(t, Game);
        }
    }
}
