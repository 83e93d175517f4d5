/*
 * Runs one script coroutine in a started game to check the free functions that read progress,
 * handle numbers and text, and wait for time or clicks. Compile builds a bundle in memory and a VM
 * from it, a Runner on a scene node drives the coroutine as the host steps, and the script's notes
 * land in _notes. The test moves time and the pointer forward bit by bit, so its asserts depend on
 * the order of the steps.
 */
using System.Globalization;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Scripting;
using Orvane.Game.Scripting.Embedding;
using Orvane.Game.Scripting.Natives;
using Orvane.Script;
using Orvane.ScriptCompiler;
using Orvane.ScriptCompiler.Linking;

namespace Orvane.Game.Tests.Scripting;

/// <summary>The game's free functions as a script sees them, in a running game.</summary>
public sealed class GameFunctionTests
{
    private const string Source = """
        coro func void Run() {
            note_num(float(CurrentEnergy()));
            note_num(float(CurrentXPLevel()));
            note_num(Floor(-0.5));
            note_num(Floor(2.7));
            note_num(float(Atoi(" -7 ")));
            note(LT(""));
            Wait(0.0);
            note("now");
            Wait(0.05);
            note("later");
            WaitClick();
            note("clicked");
            WaitClick();
            note("again");
        }

        func void Bad() { Atoi("4.5"); }
        """;

    private readonly List<string> _notes = [];

    [Fact]
    public void Progress_read_outs_numbers_and_waits_behave_as_a_script_expects()
    {
        using var game = TestGame.OnBoard();
        game.Give("@item/stocks/energy", 0);
        var vm = Compile();
        var runner = new Runner(vm) { TRELKModule = "tests/functions", SelectedFuncName = "Run" };
        var node = new Node("runner");
        node.SetScene(game.Host.Scene);
        node.AddComponent(runner);
        // Read from the game itself, so the expected notes follow its actual energy and level
        // instead of fixed numbers.
        var energy = game.Amount("@item/stocks/energy");
        var level = game.Factory.Get<Orvane.Game.Levels.XpLevel>().CurrentLevel;

        runner.TRELKRun(null);
        game.Host.Step();
        // Floor rounds down, so -0.5 gives -1, and Atoi ignores the blanks around -7.
        Assert.Equal([$"{energy}", $"{level}", "-1", "2", "-7", "", "now"], _notes.Take(7));
        // Wait(0.0) is over by now, while Wait(0.05) must still hold back the eighth note.
        Assert.Equal(7, _notes.Count);
        game.Host.Step(5);
        Assert.Equal("later", _notes[^1]);

        // A new press ends the wait; the press still held when the next wait begins must end first.
        var corner = new System.Numerics.Vector2(5, 5);
        game.Host.PointerDown(corner);
        game.Host.Step(3);
        Assert.Equal("clicked", _notes[^1]);
        game.Host.PointerUp(corner);
        game.Host.Step();
        Assert.Equal("clicked", _notes[^1]);
        game.Host.PointerDown(corner);
        game.Host.Step();
        Assert.Equal("again", _notes[^1]);
        game.Host.PointerUp(corner);
    }

    /// <summary>
    /// Compiles against the types that Bindings registers and hands the same Bindings to the VM, so
    /// script calls find the functions they were compiled for. The stream factory ignores the name
    /// it is given and opens the bundle in memory.
    /// </summary>
    private VM Compile()
    {
        var bindings = new Bindings(this);
        var types = new Types();
        bindings.Register(types);
        var bundle = ScriptCompiler.ScriptCompiler.Compile(
            RegistryImport.From(types),
            [new ScriptSource("tests/functions", "functions.trelk", Source)]
        );
        return new VMCreator("trelk.bytes", _ => new MemoryStream(bundle), bindings).MakeVM();
    }

    private sealed class Runner(VM vm) : TRELKEmbrace
    {
        public override VM GetVM() => vm;

        /// <summary>
        /// Nothing to reload: the VM is given once, with its only module compiled in.
        /// </summary>
        public override void ReloadModule(string module) { }
    }

    private sealed class Bindings(GameFunctionTests test) : IUserBindings
    {
        private readonly GameFunctionBindings _functions = new();

        public void Register(Types types)
        {
            var enums = new GameEnumBindings();
            // The enums go first, because the game functions need enums.SoundTheme for their own
            // registration.
            enums.RegisterFirst(types);
            _functions.Register(types, enums.SoundTheme);
            var t = new NativeTable(types.ns, "tests/notes");
            t.Func("note", Codecs.String.Arg("text"), text => test._notes.Add(text!));
            t.Func("note_num", Codecs.Double.Arg("value"), value =>
                test._notes.Add(value.ToString(CultureInfo.InvariantCulture))
            );
        }
    }
}
