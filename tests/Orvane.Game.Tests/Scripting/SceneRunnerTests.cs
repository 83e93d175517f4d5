/*
 * Checks the runner component that starts a script function from a scene node: listing functions
 * and arguments, passing stored values, stopping, nesting, errors and ticking. The constructor
 * compiles one script module into a VM; Make puts a runner for a named function on a node in the
 * host's scene, and _host.Step then advances it. Scripts report through note and note_num into
 * _notes, and C# callbacks show completions. Two tests replace process-wide state, the log writer
 * and the integration factory, and reset it in a finally block.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Scripting;
using Orvane.Game.Scripting.Embedding;
using Orvane.Script;
using Orvane.ScriptCompiler;
using Orvane.ScriptCompiler.Linking;

namespace Orvane.Game.Tests.Scripting;

public sealed class SceneRunnerTests : IDisposable
{
    /// <summary>
    /// Function order matters: SelectedFuncIndex counts in this order from 0, so ui.Show is 6 only
    /// while six functions stand above it.
    /// </summary>
    private const string Source = """
        coro func void Hold(string tag) {
            defer { note(tag + " cleaned"); }
            while (true) { yield; }
        }

        coro func void Once(string tag) { note(tag); yield; }

        coro func void Broken() { yield; explode(); }

        coro func void Parent() {
            start_child();
            while (true) { yield; }
        }

        func void Values(int count, bool flag, float ratio, string text, []int list) {
            note(text);
            note_num(count);
            note_num(ratio);
            if (flag) { note("flag"); }
        }

        coro func void Count() {
            while (true) { note("tick"); yield; }
        }

        namespace ui {
            coro func void Show(string title) { note("ui " + title); yield; }
        }
        """;

    private readonly HeadlessHost _host = new(64, 64);
    private readonly List<string> _notes = [];
    private readonly VM _vm;
    /// <summary>
    /// The runner that the native start_child starts. A test must set it before a script calls
    /// start_child.
    /// </summary>
    private Runner? _child;

    /// <summary>
    /// Compiles and loads the module anew for each test, as xUnit makes a new instance of the class
    /// per test.
    /// </summary>
    public SceneRunnerTests()
    {
        var bindings = new TestBindings(this);
        var types = new Types();
        bindings.Register(types);
        var bundle = ScriptCompiler.ScriptCompiler.Compile(
            RegistryImport.From(types),
            [new ScriptSource("tests/runner", "runner.trelk", Source)]
        );
        _vm = new VMCreator("trelk.bytes", _ => new MemoryStream(bundle), bindings).MakeVM();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The function name isn't checked here; a wrong one shows up as an exception from TRELKRun.
    /// The node joins the host's scene, so that _host.Step ticks the runner.
    /// </summary>
    private Runner Make(string func)
    {
        var node = new Node("runner");
        node.SetScene(_host.Scene);
        var runner = new Runner(_vm) { TRELKModule = "tests/runner", SelectedFuncName = func };
        node.AddComponent(runner);
        return runner;
    }

    [Fact]
    public void Functions_are_listed_in_module_order_with_dotted_names_and_typed_arguments()
    {
        var runner = Make("ui.Show");
        runner.RefreshModule(false);
        Assert.Equal("ui.Show", runner.SelectedFuncId);
        Assert.Equal(6, runner.SelectedFuncIndex);
        Assert.Equal(0, runner.Arg<StringArg>("title").Ref.PositionIndex);

        // Changing the name is enough to switch: Arg looks in Values without another
        // RefreshModule.
        runner.SelectedFuncName = "Values";
        Assert.Equal(2, runner.Arg<NumericArg>("ratio").Ref.PositionIndex);
        // Script int, bool, float and string show as .NET types; the []int parameter prints as
        // question marks and gets a placeholder argument.
        Assert.Equal(
            "void Values(Int32 count, Boolean flag, Double ratio, String text, <???> list)",
            runner.SelectedFuncRaw()!.ToString()
        );
        Assert.IsType<SerializedUnsupportedArg>(runner.SelectedFuncRaw()!.Args[4].AssignedArg);
        // Arg throws both for a wrong kind, as count is numeric, and for an unknown name.
        Assert.ThrowsAny<Exception>(() => runner.Arg<StringArg>("count"));
        Assert.ThrowsAny<Exception>(() => runner.Arg<IntArg>("missing"));
    }

    [Fact]
    public void Stored_values_reach_the_call_by_position_converted_to_their_kind()
    {
        var runner = Make("Values");
        // Each value is matched by PositionIndex, so old_name still fills count. The int cuts -2.7
        // to -2, the bool takes 0.5 as true, and list has no stored value, which doesn't stop the
        // call.
        runner.SerializedArgs = new SerializedArgs
        {
            NumericArgs =
            [
                new IntArg { Val = -2.7, Ref = { Name = "old_name", PositionIndex = 0 } },
                new BoolArg { Val = 0.5, Ref = { Name = "flag", PositionIndex = 1 } },
                new NumericArg { Val = 0.25, Ref = { Name = "ratio", PositionIndex = 2 } },
            ],
            StringArgs = [new StringArg { Val = "hello", Ref = { Name = "text", PositionIndex = 3 } }],
        };
        var completed = 0;
        runner.TRELKRun(() => completed++);
        _host.Step();

        Assert.Equal(["hello", "-2", "0.25", "flag"], _notes);
        Assert.Equal(1, completed);
        Assert.False(runner.IsRunning);
        // The stored lists now mirror the function's current parameters, under their current names.
        Assert.Equal(["count", "flag", "ratio"], runner.SerializedArgs.NumericArgs.Select(a => a.Ref.Name));
    }

    [Fact]
    public void A_stored_value_of_another_kind_at_a_position_fails_the_start_with_the_runner_named()
    {
        var runner = Make("Values");
        runner.SerializedArgs = new SerializedArgs
        {
            StringArgs = [new StringArg { Val = "x", Ref = { Name = "count", PositionIndex = 0 } }],
        };
        // Position 0 is the int count but the stored value is a string, so TRELKRun itself throws,
        // before any step.
        var error = Assert.Throws<InvalidOperationException>(() => runner.TRELKRun(null));
        Assert.StartsWith(">>> Exception in func: 'Values', module: tests/runner", error.Message);
    }

    [Fact]
    public void Restarting_completes_the_previous_run_first_and_stopping_runs_the_scripts_clean_up()
    {
        var runner = Make("Hold");
        runner.Arg<StringArg>("tag").Val = "first";
        var calls = new List<string>();
        runner.TRELKRun(() => calls.Add("first done"));
        _host.Step(3);
        Assert.Empty(calls);

        runner.Arg<StringArg>("tag").Val = "second";
        // No step lies between this call and the asserts: the restart itself ends the first run,
        // whose defer block and callback run before the call returns.
        runner.TRELKRun(() => calls.Add("second done"));
        Assert.Equal(["first done"], calls);
        Assert.Equal(["first cleaned"], _notes);

        // Destroying the node ends the run too; the effects are checked only after the next step.
        runner.Node.Destroy();
        _host.Step();
        Assert.Equal(["first done", "second done"], calls);
        Assert.Equal(["first cleaned", "second cleaned"], _notes);
    }

    [Fact]
    public void A_runner_started_from_a_script_stops_with_its_parent_but_outlives_a_parent_that_finished()
    {
        var parent = Make("Parent");
        // Hold never ends by itself, so when it is no longer running, something stopped it.
        _child = Make("Hold");
        _child.Arg<StringArg>("tag").Val = "child";
        parent.TRELKRun(null);
        _host.Step(2);
        Assert.True(_child.IsRunning);

        // Stopping the parent stops the child within the same call, and the child's defer block
        // runs as well.
        parent.TRELKStop();
        Assert.False(_child.IsRunning);
        Assert.Equal(["child cleaned"], _notes);

        var quick = Make("Once");
        quick.Arg<StringArg>("tag").Val = "quick";
        // A stopped runner can be started again, with the tag it still stores.
        _child.TRELKRun(null);
        quick.TRELKRun(null);
        _host.Step(3);
        Assert.False(quick.IsRunning);
        Assert.True(_child.IsRunning);
    }

    [Fact]
    public void A_script_error_is_logged_once_and_the_run_is_stopped_released_and_completed()
    {
        var errors = new List<string>();
        // The log writer is shared by the process, so the finally block must replace it even when
        // an assert fails; otherwise later errors would land in this list.
        Orvane.Core.Log.LogWriter = new ErrorLines(errors);
        try
        {
            var runner = Make("Broken");
            var completed = 0;
            runner.TRELKRun(() => completed++);
            // Broken yields once before it fails, so the error comes up while the host is
            // stepping, not inside TRELKRun. The further steps would show a second log line if the
            // failed run were ticked again.
            _host.Step(3);

            Assert.Single(errors);
            Assert.False(runner.IsRunning);
            Assert.Equal(1, completed);
            // The failed run has already completed, so destroying its node mustn't call the
            // callback again.
            runner.Node.Destroy();
            _host.Step();
            Assert.Equal(1, completed);
        }
        finally
        {
            Orvane.Core.Log.LogWriter = new Orvane.Core.ConsoleLogWriter();
        }
    }

    [Fact]
    public void A_missing_function_or_module_is_a_clear_error()
    {
        var missing = Make("Nowhere");
        var error = Assert.Throws<InvalidOperationException>(() => missing.TRELKRun(null));
        // The outer exception names the runner; the cause is in InnerException.
        Assert.Equal("Function 'Nowhere' is missing", error.InnerException!.Message);

        var noModule = Make("Hold");
        noModule.TRELKModule = "tests/absent";
        error = Assert.Throws<InvalidOperationException>(() => noModule.TRELKRun(null));
        Assert.Equal("Module not loaded: 'tests/absent'", error.InnerException!.Message);
    }

    [Fact]
    public void Matching_by_type_and_name_follows_a_swap_of_parameters_and_a_rename()
    {
        var runner = Make("Values");
        runner.RefreshModule(false);
        var func = runner.SelectedFuncRaw()!;
        // Position 0 belongs to count, an int, but a string named text exists at 3, so name and
        // type win over position.
        var text = new ArgRef
        {
            Name = "text",
            PositionIndex = 0,
            NativeType = typeof(string),
        };
        // No parameter is called amount, so the match falls back to position 0, where the type int
        // fits.
        var renamed = new ArgRef
        {
            Name = "amount",
            PositionIndex = 0,
            NativeType = typeof(int),
        };
        // Neither the name nor position 9 exists among the five parameters, so both lookups give
        // null.
        var lost = new ArgRef
        {
            Name = "gone",
            PositionIndex = 9,
            NativeType = typeof(Node),
        };

        Assert.Same(func.Args[3], SerializedArgs.LookupArgFull(func, text));
        Assert.Same(func.Args[0], SerializedArgs.LookupArgFull(func, renamed));
        Assert.Null(SerializedArgs.LookupArgFull(func, lost));
        Assert.Null(SerializedArgs.LookupArgByIndex(func, lost));
    }

    [Fact]
    public void The_game_runner_ticks_itself_while_inactive_and_hands_back_to_the_engine_when_switched_off()
    {
        IFactory factory = new Factory();
        // TRELKEmbraceGame isn't handed a VM as Runner is; it gets one through the factory, so
        // InitFactory must come before the run.
        factory.Bind<IVMProvider>(new FixedVM(_vm));
        TRELKIntegration.InitFactory(factory);
        try
        {
            var node = new Node("game runner");
            node.SetScene(_host.Scene);
            var runner = new TRELKEmbraceGame
            {
                TRELKModule = "tests/runner",
                SelectedFuncName = "Count",
                UpdateInactive = true,
            };
            node.AddComponent(runner);
            runner.TRELKRun(null);
            _host.Step();
            Assert.Single(_notes);
            node.SetActive(false);
            _host.Step(3);
            var whileInactive = _notes.Count;
            // One note from before plus one per step makes 4; the range allows one extra tick
            // around the change.
            Assert.InRange(whileInactive, 4, 5);

            // Switched off: the loop ends and the engine does not tick an inactive object.
            runner.UpdateInactive = false;
            _host.Step(3);
            Assert.InRange(_notes.Count, whileInactive, whileInactive + 1);
            // Counted after the hand-over, so the two steps on the active node must add exactly
            // two.
            var handedBack = _notes.Count;
            node.SetActive(true);
            _host.Step(2);
            Assert.Equal(handedBack + 2, _notes.Count);

            // A disabled component isn't ticked, even though its node is active.
            runner.Enabled = false;
            _host.Step(2);
            Assert.Equal(handedBack + 2, _notes.Count);
        }
        finally
        {
            TRELKIntegration.ResetFactory();
        }
    }

    private sealed class FixedVM(VM vm) : IVMProvider
    {
        public VM VM => vm;
    }

    private sealed class Runner(VM vm) : TRELKEmbrace
    {
        public override VM GetVM() => vm;

        public override void ReloadModule(string module) { }
    }

    private sealed class TestBindings(SceneRunnerTests test) : IUserBindings
    {
        public void Register(Types types)
        {
            var t = new NativeTable(types.ns, "tests/natives");
            t.Func("note", Codecs.String.Arg("text"), text => test._notes.Add(text!));
            t.Func("note_num", Codecs.Double.Arg("value"), value =>
                test._notes.Add(value.ToString(System.Globalization.CultureInfo.InvariantCulture))
            );
            t.Func("explode", () => throw new InvalidOperationException("exploded"));
            // Runs while the parent's script is executing, which is how the child gets its parent.
            t.Func("start_child", () => test._child!.TRELKRun(null));
        }
    }

    /// <summary>
    /// Keeps errors, fatals and exceptions in one list and drops the lower levels, so Assert.Single
    /// counts across all three. Format arguments are not filled in.
    /// </summary>
    private sealed class ErrorLines(List<string> errors) : Orvane.Core.ILogWriter
    {
        public void Debug(string? text) { }

        public void Debug(string? text, params object?[] args) { }

        public void Info(string? text) { }

        public void Info(string? text, params object?[] args) { }

        public void Warn(string? text) { }

        public void Warn(string? text, params object?[] args) { }

        public void Error(string? text) => errors.Add(text ?? "");

        public void Error(string? text, params object?[] args) => errors.Add(text ?? "");

        public void Fatal(string? text) => errors.Add(text ?? "");

        public void Exception(Exception exception) => errors.Add(exception.Message);
    }
}
