/*
 * Exercises the way a host program uses compiled scripts: it compiles a text to a bundle, loads
 * the bundle through a VMCreator, and calls functions named by configuration records. Conf and
 * Bindings stand in for the host's records and natives, while Compile and Creator build the bundle
 * and its loader for the tests. Later tests cover bundles that must be refused, the lifetime of a
 * shared VM with its debug server, the static TRELK facade, and the hash of configuration ids. The
 * facade's state is static, so the test that sets it must put it back before it ends.
 */
using Orvane.Records;
using Orvane.Schema;
using Orvane.Script;
using Orvane.ScriptCompiler.Linking;

namespace Orvane.ScriptCompiler.Tests;

// With the tests that load the configuration, never beside them: theirs would have the facade's VM wait for a debugger.
[Collection(nameof(ProjectConfigTests))]
public class EmbeddingTests
{
    /// <summary>
    /// A record that names a function by module and name. Trampoline returns a reference to the
    /// field, so the code that resolves the function can store its slot in the record; the field
    /// starts at 0, and a resolved record is expected to hold more than 0.
    /// </summary>
    sealed class Conf(string module, string fn) : IConfTRELK
    {
        int _trampoline;
        public ref int Trampoline => ref _trampoline;
        public string Module { get; } = module;
        public string Fn { get; } = fn;
    }

    /// <summary>Bindings with one native; <paramref name="extra"/> adds a second, to make a different registry.</summary>
    sealed class Bindings(bool extra = false) : IUserBindings
    {
        /// <summary>
        /// Counts calls of Register, including those made by Compile. A test that checks the count
        /// therefore compiles with a separate Bindings, so that only the loads are counted.
        /// </summary>
        public int Registrations { get; private set; }

        public void Register(Types types)
        {
            Registrations++;
            var table = new NativeTable(types.ns, "tests");
            ConfigId.AddTo(table);
            // The added function does nothing; its presence alone makes the registry differ from
            // the one a plain Bindings builds.
            if (extra)
                table.Func("extra", () => { });
        }
    }

    /// <summary>
    /// The return types differ on purpose of the condition test: a bool, an int that can be 2, and
    /// a float of 0.5. The coroutine forever suspends without an end of its own, so it stays alive
    /// until the host stops it.
    /// </summary>
    const string Rules = """
        func bool at_least(int level, int min) { return level >= min; }
        func int half(int x) { return x / 2; }
        func float ratio() { return 0.5; }
        coro func void forever() { defer { log_stop(); } suspend(); }
        func void log_stop() { }
        """;

    /// <summary>
    /// Registers the natives into a fresh Types, because the compiler needs the same registry the
    /// bundle will later be loaded against. The source is named rules, which is the module name the
    /// records use.
    /// </summary>
    static byte[] Compile(IUserBindings bindings, string text = Rules)
    {
        var types = new Types();
        bindings.Register(types);
        return ScriptCompiler.Compile(RegistryImport.From(types), [new ScriptSource("rules", "rules.trelk", text)]);
    }

    /// <summary>
    /// The callback ignores the requested name and opens a new stream at each call, so a second
    /// read of the bundle starts again from its first byte.
    /// </summary>
    static VMCreator Creator(IUserBindings bindings, byte[] bundle) =>
        new("trelk.bytes", _ => new MemoryStream(bundle), bindings);

    [Fact]
    public void Conditions_take_exactly_one_as_true_and_an_empty_record_passes()
    {
        var bindings = new Bindings();
        var vm = Creator(bindings, Compile(bindings)).MakeVM();
        var cond = new Conf("rules", "at_least");
        Assert.True(cond.CheckCondition(vm, new StackList<Val>(Val.NewInt(5), Val.NewInt(3))));
        Assert.False(cond.CheckCondition(vm, new StackList<Val>(Val.NewInt(1), Val.NewInt(3))));
        // half(4) gives 2, which is not zero and still does not count as true; only exactly one
        // does.
        Assert.False(new Conf("rules", "half").CheckCondition(vm, new StackList<Val>(Val.NewInt(4))));
        Assert.False(new Conf("rules", "ratio").CheckCondition(vm, default));
        Assert.True(new Conf("", "").CheckCondition(vm, new StackList<Val>(Val.NewInt(1))));
        // The same empty record that passes as a condition gives false here, where false is handed
        // in as the default.
        Assert.False(new Conf("", "").GetBoolOrDefault(vm, default, false));
    }

    sealed class StepByStep : IVMDebugger
    {
        public void TryFire(ExecState exec, int ip) { }
    }

    /// <summary>
    /// Covers results of four kinds. pick returns its argument unchanged, so it shows that a float
    /// passed for an int parameter comes back as a float: pick(2.5, 1) gives 2.5.
    /// </summary>
    const string Checks = """
        func bool at_least(int level, int min) { return level >= min; }
        func float scaled(float x, int k) { return x * k; }
        func int pick(int a, int b) { if (a > b) { return a; } return b; }
        func string named(int n) { return "n" + string(n); }
        """;

    /// <summary>
    /// Every call as the game makes it, made often enough for the machine to translate what it can; each outcome
    /// written down with its type and whether anything but the number is left in the result.
    /// </summary>
    static List<string> RunChecks(bool step_by_step)
    {
        var bindings = new Bindings();
        var vm = Creator(bindings, Compile(bindings, Checks)).MakeVM();
        if (step_by_step)
            vm.debugger = new StepByStep();
        // The order matters, because the caller picks results by their distance from the end. The
        // last two entries pass one and three arguments to a function of two, so that whatever a
        // wrong count leads to is also compared between the modes.
        var calls = new (Conf Conf, Val[] Args)[]
        {
            (new Conf("rules", "at_least"), [Val.NewInt(5), Val.NewInt(3)]),
            (new Conf("rules", "at_least"), [Val.NewInt(1), Val.NewInt(3)]),
            (new Conf("rules", "named"), [Val.NewInt(7)]),
            (new Conf("rules", "scaled"), [Val.NewFlt(1.5), Val.NewInt(3)]),
            (new Conf("rules", "pick"), [Val.NewInt(-2), Val.NewInt(-9)]),
            (new Conf("rules", "pick"), [Val.NewFlt(2.5), Val.NewInt(1)]),
            (new Conf("rules", "at_least"), [Val.NewInt(4)]),
            (new Conf("rules", "at_least"), [Val.NewInt(4), Val.NewInt(4), Val.NewInt(4)]),
        };
        var seen = new List<string>();
        // Twelve rounds of eight calls leave 96 entries, and the last eight come from a time when
        // the functions have already been called often.
        for (var round = 0; round < 12; round++)
        {
            foreach (var (conf, args) in calls)
            {
                try
                {
                    // One argument goes in as a prepared stack, two or three through the overloads
                    // that take values. A new case needs one to three arguments, since the last
                    // arm passes exactly three.
                    var stack = args.Length switch
                    {
                        1 => conf.Execute(vm, new StackList<Val>(args[0])),
                        2 => conf.Execute(vm, args[0], args[1]),
                        _ => conf.Execute(vm, args[0], args[1], args[2]),
                    };
                    // The result is popped before the text is built, so the stack.sp written at
                    // its end is what remains beneath the result, and 0 means nothing does.
                    var r = stack.Pop();
                    seen.Add($"{conf.Fn}: {r.type?.GetName()} {r.num} {r.obj} {r._refc is null} left {stack.sp}");
                }
                catch (Exception e)
                {
                    // A failure becomes an entry like a result does, so the rounds go on and both
                    // modes yield lists of equal length.
                    seen.Add($"{conf.Fn}: {e.GetType().Name} {e.Message}");
                }
            }
        }
        return seen;
    }

    [Fact]
    public void A_record_s_function_called_often_gives_what_it_gives_step_by_step()
    {
        var fast = RunChecks(step_by_step: false);
        Assert.Equal(RunChecks(step_by_step: true), fast);
        // Counted from the end, the last round begins at the eighth entry: ^8 is at_least(5, 3),
        // ^6 named(7), ^5 scaled(1.5, 3) = 4.5 and ^3 pick(2.5, 1). The two spaces after a number
        // are where the null obj prints as nothing.
        Assert.Equal("at_least: bool 1  True left 0", fast[^8]);
        Assert.Equal("named: string 0 n7 True left 0", fast[^6]);
        Assert.Equal("scaled: float 4.5  True left 0", fast[^5]);
        Assert.Equal("pick: float 2.5  True left 0", fast[^3]);
    }

    [Fact]
    public void A_record_resolves_once_and_keeps_its_slot_across_vms()
    {
        var bindings = new Bindings();
        // Compiled with other bindings, so that the count checked at the end, 1 for two VMs, comes
        // from the creator alone.
        var creator = Creator(bindings, Compile(new Bindings()));
        var conf = new Conf("rules", "half");
        var first = creator.MakeVM();
        Assert.Equal(5, conf.Execute(first, new StackList<Val>(Val.NewInt(10))).Pop().num);
        var slot = conf.Trampoline;
        Assert.True(slot > 0);
        Assert.Same(conf.ToFuncSymbol(first), conf.ToFuncSymbol(first));
        var second = creator.MakeVM();
        // The slot was stored while the first VM ran; the second must find its own function
        // through the same number, and half(4) = 2 shows that it does.
        Assert.Equal(2, conf.Execute(second, new StackList<Val>(Val.NewInt(4))).Pop().num);
        Assert.Equal(slot, conf.Trampoline);
        Assert.Equal(1, bindings.Registrations);
    }

    [Theory]
    [InlineData("nowhere", "half", "ModuleNotFound")]
    [InlineData("rules", "nothing", "SymbolNotFound")]
    public void A_record_naming_a_missing_function_fails_and_can_try_again(string module, string fn, string kind)
    {
        var bindings = new Bindings();
        var vm = Creator(bindings, Compile(bindings)).MakeVM();
        var conf = new Conf(module, fn);
        Assert.Contains(kind, Assert.ThrowsAny<Exception>(() => conf.Execute(vm, default)).Message);
        // Asked a second time because the first failure must leave nothing in the record that
        // would pass for a resolved function or change the error.
        Assert.Contains(kind, Assert.ThrowsAny<Exception>(() => conf.Execute(vm, default)).Message);
    }

    [Fact]
    public void A_bundle_compiled_against_other_natives_is_refused()
    {
        var bundle = Compile(new Bindings(extra: true));
        var error = Assert.Throws<InvalidDataException>(() => Creator(new Bindings(), bundle).MakeVM());
        Assert.Contains("other natives", error.Message);
    }

    [Fact]
    public void A_downloaded_bundle_runs_only_when_it_matches_the_checksum_its_manifest_lists()
    {
        var bindings = new Bindings();
        var bundle = Compile(bindings);
        var crc = System.IO.Hashing.Crc32.HashToUInt32(bundle);
        // Builds a creator and loads at once, so a refused checksum shows as an exception from
        // this call. The callback gives the listed checksum, gives null where none is listed to
        // compare, or throws for an unknown name.
        VM Make(Func<string, uint?> listed) =>
            new VMCreator("trelk.bytes", _ => new MemoryStream(bundle), bindings, listed).MakeVM();

        Assert.True(Make(_ => crc).LoadModule("rules"));
        Assert.True(Make(_ => null).LoadModule("rules"));
        // Flipping the lowest bit gives a checksum that is certain to differ from the bundle's.
        var swapped = Assert.Throws<InvalidDataException>(() => Make(_ => crc ^ 1));
        Assert.Contains("does not match the content manifest", swapped.Message);
        var unlisted = Assert.Throws<InvalidDataException>(() => Make(_ => throw new KeyNotFoundException()));
        Assert.Contains("not in the content manifest", unlisted.Message);
    }

    [Fact]
    public void A_bundle_entry_that_names_a_file_is_refused()
    {
        var bindings = new Bindings();
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        var writer = new MessagePack.MessagePackWriter(buffer);
        writer.Write(2);
        writer.Write(1);
        writer.Write(1);
        writer.Write(2);
        writer.Write("rules");
        writer.Write("/etc/passwd");
        // The writer keeps its bytes to itself until it is flushed; without this the buffer would
        // lack them when it is read below.
        writer.Flush();
        var error = Assert.Throws<InvalidDataException>(() => Creator(bindings, buffer.WrittenSpan.ToArray()).MakeVM());
        Assert.Contains("refers to a file", error.Message);
    }

    [Fact]
    public void The_host_stops_and_drops_its_vm_at_disposal_and_hot_reload()
    {
        var bindings = new Bindings();
        var bundle = Compile(new Bindings());
        // The factory makes a new creator at each load, so natives are registered once per VM
        // made, and the count reaches 2 after the reload.
        using var host = new SharedVMProvider(() => Creator(bindings, bundle));
        Assert.Null(host.TryVM);
        var vm = host.VM;
        Assert.Same(vm, host.VM);
        var fs = new Conf("rules", "forever").ToFuncSymbol(vm);
        var fiber = vm.Start(
            new VM.FuncAddr { fs = fs, ip = fs._ip_addr },
            new FuncArgsInfo(0),
            default,
            VM.FiberOptions.None
        );
        host.Tick();
        // A file time equal to the last load is no change; only the later time, one second on,
        // causes a reload.
        Assert.False(host.TryHotReload("trelk.bytes", host.LastLoadTime));
        Assert.True(host.TryHotReload("trelk.bytes", host.LastLoadTime.AddSeconds(1)));
        // Either state will do: the fiber is still readable as stopped, or it has already been
        // given up by its holders.
        Assert.True(fiber.IsStopped() || fiber.refs <= 0);
        Assert.Null(host.TryVM);
        // The reload only dropped the old VM; asking for VM is what makes the next one.
        Assert.NotSame(vm, host.VM);
        Assert.Equal(2, bindings.Registrations);
        // The using statement disposes the host again at the end of the method, so disposal has to
        // bear being repeated.
        host.Dispose();
        Assert.Null(host.TryVM);
        Assert.Throws<ObjectDisposedException>(() => host.VM);
    }

    [Fact]
    public async Task The_debug_server_runs_only_when_the_host_asks_for_it()
    {
        var bindings = new Bindings();
        var bundle = Compile(bindings);
        using (var plain = new SharedVMProvider(() => Creator(bindings, bundle)))
        {
            Assert.Null(plain.VM.debugger);
            Assert.Null(plain.DebugServer);
        }
        using var dev = new SharedVMProvider(() => Creator(bindings, bundle), new ScriptDebugOptions(DebugPort: 0));
        // Hosts make their VM when it is first asked for, so this comes before DebugServer is
        // read. Port 0 lets the system choose a free port.
        _ = dev.VM;
        using var client = new DapClient(dev.DebugServer!.Server.Port);
        Assert.True((bool)(await client.Request("initialize"))["success"]!);
        var lines = new List<string>();
        // Asks for the port the first host is listening on. The VM must still be made, with no
        // server and one logged line in place of an exception.
        using var second = new SharedVMProvider(
            () => Creator(bindings, bundle),
            new ScriptDebugOptions(dev.DebugServer.Server.Port) { Log = lines.Add }
        );
        Assert.NotNull(second.VM);
        Assert.Null(second.DebugServer);
        Assert.Single(lines);
    }

    [Fact]
    public void The_facade_makes_its_VM_through_its_factory_and_keeps_one_debug_server_for_each_VM()
    {
        var bindings = new Bindings();
        var bundle = Compile(bindings);
        Assert.Null(TRELK.GetDebugServer(null));
        // Holds only while the facade has the factory that makes nothing, which is why the finally
        // block below puts that one back.
        Assert.Throws<NotImplementedException>(() => TRELK.VM);

        TRELK.VMFactory = new VMFactory(Creator(bindings, bundle));
        try
        {
            var vm = TRELK.VM;
            Assert.Same(vm, TRELK.VM);
            var first = TRELK.AttachDebugServer(vm, 0, waitForClient: false);
            var port = first.Server.Port;
            // A second attach to the same VM replaces the first server and must free its port, so
            // connecting to the old port fails.
            var second = TRELK.AttachDebugServer(vm, 0, waitForClient: false);
            Assert.Same(second, TRELK.GetDebugServer(vm));
            Assert.ThrowsAny<System.Net.Sockets.SocketException>(() =>
                new System.Net.Sockets.TcpClient("127.0.0.1", port)
            );

            // A server started by a host, not by the facade, must be found through the facade as
            // well, and StopAllDebugServers has to close it too.
            using var dev = new SharedVMProvider(() => Creator(bindings, bundle), new ScriptDebugOptions(DebugPort: 0));
            var devVm = dev.VM;
            Assert.Same(dev.DebugServer, TRELK.GetDebugServer(devVm));

            TRELK.HotReload();
            Assert.NotSame(vm, TRELK.VM);
            TRELK.StopAllDebugServers();
            Assert.ThrowsAny<System.Net.Sockets.SocketException>(() =>
                new System.Net.Sockets.TcpClient("127.0.0.1", dev.DebugServer!.Server.Port)
            );
        }
        finally
        {
            // Runs even when an assertion fails, so the static facade does not carry this test's
            // VM into the next one.
            TRELK.OnLoad();
            TRELK.VMFactory = new VMFactory(new NotImplementedVMCreator());
        }
    }

    /// <summary>
    /// The results are pinned as numbers, so a change to the hash shows here even if it stays
    /// consistent with itself.
    /// </summary>
    [Theory]
    [InlineData("@m2/m2e", 86828456)]
    [InlineData("@windows/rewards_window", 80134226)]
    public void A_configuration_id_hashes_as_scripts_expect(string id, int expected) =>
        Assert.Equal(expected, ConfigId.Of(id));

    [Fact]
    public void Hashing_a_configuration_id_allocates_nothing()
    {
        // Idle scripts ask for ids every few seconds, so the hash is taken without a buffer of its own.
        ConfigId.Of("@tutorials/lobby/intro");
        // Read after one call has been made, so that one-time work such as compiling the method is
        // not counted. The counter is per thread, which keeps other threads out of the difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var id = ConfigId.Of("@tutorials/lobby/intro");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The constructor makes a second string object with the same characters, so equal results
        // show that the hash depends on the text and not on the instance.
        Assert.Equal(id, ConfigId.Of(new string("@tutorials/lobby/intro")));
    }
}
