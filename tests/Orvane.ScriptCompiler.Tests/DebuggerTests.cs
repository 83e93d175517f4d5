/*
 * Tests the script debugger from a client's side: a script runs in a VM, a debug server listens on
 * a port the system picks (port 0), and a DapClient talks to it. The usual order is to load the
 * module, start the server, attach with a breakpoint and only then start VmThread, so the first
 * call already meets the breakpoint. Cleanup stops the server first, because a VM held at a stop
 * is still inside its tick and its thread could not be joined. Other tests send raw bytes over
 * TCP, or check the token file and the Transport alone.
 */
using System.Text.Json.Nodes;
using Orvane.Engine;
using Orvane.Script;

namespace Orvane.ScriptCompiler.Tests;

public class DebuggerTests
{
    /// <summary>
    /// The tests name lines of this script by number, counted from 1 at the first func: 4 is the
    /// loop body, 6 the return, and 99 lies past the end, as there are 13 lines. work(3) adds 0, 1
    /// and 2, so a pass of f logs 3 and then yields. Adding or removing a line here shifts the
    /// numbers the tests expect.
    /// </summary>
    const string Source = """
        func int work(int n) {
            int total = 0;
            for (int i = 0; i < n; i++) {
                total += i;
            }
            return total;
        }
        coro func void f() {
            while (true) {
                log(string(work(3)));
                yield;
            }
        }
        """;

    /// <summary>Ticks the VM on its own thread, as the game's main loop does, until disposed.</summary>
    sealed class VmThread : IDisposable
    {
        readonly Thread _thread;
        /// <summary>
        /// Written by the disposing thread and read by the loop, so it is volatile; without that
        /// the loop could keep an old value and Join would not return.
        /// </summary>
        volatile bool _stop;

        public VmThread(ScriptRun run)
        {
            // Starts f on the caller's thread before the ticking thread exists, so the two do not
            // touch the VM at once. Breakpoints should be set by now, as the first tick may reach
            // them.
            run.Start("f");
            _thread = new Thread(() =>
            {
                while (!_stop)
                {
                    run.VM.Tick();
                    Thread.Yield();
                }
            });
            _thread.Start();
        }

        public void Dispose()
        {
            _stop = true;
            // Waits for the tick under way to end. A VM still held at a breakpoint does not end
            // it, which is why callers stop the server before they dispose this.
            _thread.Join();
        }
    }

    /// <summary>
    /// The token comes straight from the server object, so no token file has to be read. Waiting
    /// for initialized works whether the event arrives before or after the answer, because Request
    /// queues it in the first case.
    /// </summary>
    static async Task<JsonObject> AttachWithToken(DapClient client, TRELKDebugServer server)
    {
        var attach = await client.Request("attach", new JsonObject { ["token"] = server.Token });
        Assert.True((bool)attach["success"]!);
        await client.Event("initialized");
        return attach;
    }

    /// <summary>
    /// Runs the whole opening exchange, from initialize to configurationDone. The module must
    /// already be loaded when line is a real one, because breakpoints of an unloaded module come
    /// back unverified and the check below would fail. The caller disposes the client.
    /// </summary>
    static async Task<DapClient> Attach(TRELKDebugServer server, int line)
    {
        var client = new DapClient(server.Port);
        await client.Request("initialize", new JsonObject { ["adapterID"] = "trelk" });
        await AttachWithToken(client, server);
        var bps = await client.Request(
            "setBreakpoints",
            new JsonObject
            {
                ["source"] = new JsonObject { ["path"] = "/home/dev/tirra/content/scripts/main.trelk" },
                ["breakpoints"] = new JsonArray(new JsonObject { ["line"] = line }),
            }
        );
        // Lines below 99 are expected to hold code and be verified. A test that passes 99 gets an
        // attached client with no breakpoint that can stop the VM.
        Assert.Equal(line < 99, (bool)bps["body"]!["breakpoints"]![0]!["verified"]!);
        await client.Request("configurationDone");
        return client;
    }

    static JsonArray Locals(JsonObject variables) => (JsonArray)variables["body"]!["variables"]!;

    static string Value(JsonArray vars, string name) => (string)vars.First(v => (string?)v!["name"] == name)!["value"]!;

    [Fact]
    public async Task A_client_stops_at_a_breakpoint_reads_the_stack_and_locals_steps_and_attaches_again()
    {
        var run = new ScriptRun(Source);
        Assert.True(run.VM.LoadModule("main"));
        var server = new TRELKDebugServer(run.VM) { SourceRoot = "/home/dev/tirra/content/scripts" };
        server.StartListening(0);
        VmThread? vm = null;
        try
        {
            using (var client = await Attach(server, 4))
            {
                vm = new VmThread(run);
                var stopped = await client.Event("stopped");
                Assert.Equal("breakpoint", (string?)stopped["body"]!["reason"]);

                var stack = await client.Request("stackTrace", new JsonObject { ["threadId"] = 1 });
                var frames = (JsonArray)stack["body"]!["stackFrames"]!;
                Assert.Equal(["work", "f"], frames.Select(f => (string)f!["name"]!).ToArray());
                Assert.Equal(4, (int)frames[0]!["line"]!);
                Assert.Equal("/home/dev/tirra/content/scripts/main.trelk", (string?)frames[0]!["source"]!["path"]);

                var scopes = await client.Request("scopes", new JsonObject { ["frameId"] = (int)frames[0]!["id"]! });
                var reference = (int)scopes["body"]!["scopes"]![0]!["variablesReference"]!;
                var locals = Locals(
                    await client.Request("variables", new JsonObject { ["variablesReference"] = reference })
                );
                Assert.Equal(("3", "0", "0"), (Value(locals, "n"), Value(locals, "total"), Value(locals, "i")));
                // Event throws away what it passes over, so this message must have reached the
                // client after the stop awaited above; it may have been queued while the later
                // requests waited for their answers.
                var output = (await client.Event("output"))["body"]!;
                Assert.Equal("console", (string?)output["category"]);
                Assert.StartsWith("local_var_table present module=main start_ip=", (string?)output["output"]);
                Assert.EndsWith("\n", (string?)output["output"]);

                await client.Request("next");
                var stepped = await client.Event("stopped");
                Assert.Equal("step", (string?)stepped["body"]!["reason"]);
                var after = (JsonArray)(await client.Request("stackTrace"))["body"]!["stackFrames"]!;
                Assert.NotEqual(4, (int)after[0]!["line"]!);

                await client.Request("disconnect");
            }

            using (var again = await Attach(server, 6))
            {
                var stopped = await again.Event("stopped");
                Assert.Equal("breakpoint", (string?)stopped["body"]!["reason"]);
                var frames = (JsonArray)(await again.Request("stackTrace"))["body"]!["stackFrames"]!;
                Assert.Equal(6, (int)frames[0]!["line"]!);
                await again.Request("disconnect");
            }
        }
        finally
        {
            server.Stop();
            vm?.Dispose();
        }
        Assert.Contains("3", run.Log);
    }

    [Fact]
    public async Task A_stop_inside_a_parallel_branch_shows_the_frames_outside_the_block_too()
    {
        // Script lines count from 1 again: 2 is the return in work, 6 the first branch of paral,
        // and 10 the whole of f.
        var run = new ScriptRun(
            """
            func int work(int n) {
                return n + 1;
            }
            coro func void inner() {
                paral {
                    { log(string(work(1))); }
                    { wait(100000); }
                }
            }
            coro func void f() { while (true) { inner(); yield; } }
            """
        );
        Assert.True(run.VM.LoadModule("main"));
        var server = new TRELKDebugServer(run.VM);
        server.StartListening(0);
        VmThread? vm = null;
        try
        {
            using var client = await Attach(server, 2);
            vm = new VmThread(run);
            await client.Event("stopped");
            var frames = (JsonArray)(await client.Request("stackTrace"))["body"]!["stackFrames"]!;
            // The branch adds no frame of its own: work is followed by inner, at the line of the
            // branch that made the call, and then by f.
            Assert.Equal(
                [("work", 2), ("inner", 6), ("f", 10)],
                frames.Select(f => ((string)f!["name"]!, (int)f["line"]!)).ToArray()
            );
            var ids = frames.Select(f => (int)f!["id"]!).ToArray();
            // A client asks for scopes by frame id alone, so two frames with the same id, one in
            // the branch and one outside it, could not be told apart.
            Assert.Equal(ids.Length, ids.Distinct().Count());
            var scopes = await client.Request("scopes", new JsonObject { ["frameId"] = ids[0] });
            var reference = (int)scopes["body"]!["scopes"]![0]!["variablesReference"]!;
            var locals = Locals(
                await client.Request("variables", new JsonObject { ["variablesReference"] = reference })
            );
            Assert.Equal("1", Value(locals, "n"));
            await client.Request("disconnect");
        }
        finally
        {
            server.Stop();
            vm?.Dispose();
        }
    }

    sealed class Buoy
    {
        public int Depth { get; set; } = 4;
        public string Colour = "red";
    }

    [Fact]
    public async Task Locals_show_map_keys_as_the_values_they_are_and_native_objects_by_their_class()
    {
        // The class is registered with only a name and a way to create it, and no members, so
        // Depth and Colour can reach the client only from the .NET object itself.
        var run = new ScriptRun(
            [
                new ScriptSource(
                    "main",
                    "main.trelk",
                    """
                    func int look(Buoy b) {
                        [string]int byName = {"a": 1};
                        [int]bool byId = {7: true};
                        return byName.Count;
                    }
                    coro func void f() { while (true) { log(string(look(new Buoy()))); yield; } }
                    """
                ),
            ],
            types => new NativeTable(types.ns, "tests").Class<Buoy>("Buoy", create: () => new Buoy()).End()
        );
        Assert.True(run.VM.LoadModule("main"));
        var server = new TRELKDebugServer(run.VM);
        server.StartListening(0);
        VmThread? vm = null;
        try
        {
            using var client = await Attach(server, 4);
            vm = new VmThread(run);
            await client.Event("stopped");
            async Task<JsonArray> Children(int reference) =>
                Locals(await client.Request("variables", new JsonObject { ["variablesReference"] = reference }));
            var top = (await client.Request("stackTrace"))["body"]!["stackFrames"]![0]!;
            var scopes = await client.Request("scopes", new JsonObject { ["frameId"] = (int)top["id"]! });
            var locals = await Children((int)scopes["body"]!["scopes"]![0]!["variablesReference"]!);
            JsonNode Local(string name) => locals.First(v => (string?)v!["name"] == name)!;
            Assert.Equal(("<Buoy>", "Buoy"), ((string?)Local("b")["value"], (string?)Local("b")["type"]));
            var buoy = await Children((int)Local("b")["variablesReference"]!);
            Assert.Equal(("4", "red"), (Value(buoy, "Depth"), Value(buoy, "Colour")));
            Assert.Equal("{1}", Value(locals, "byName"));
            // A string key keeps its quotes in the name, while the int key below is a bare 7, so
            // the two kinds cannot be confused.
            Assert.Equal("1", Value(await Children((int)Local("byName")["variablesReference"]!), "\"a\""));
            Assert.Equal("true", Value(await Children((int)Local("byId")["variablesReference"]!), "7"));
            await client.Request("disconnect");
        }
        finally
        {
            server.Stop();
            vm?.Dispose();
        }
    }

    [Fact]
    public async Task Breakpoints_for_a_module_not_yet_loaded_wait_and_only_the_last_list_of_the_current_client_is_applied_at_load()
    {
        // The module stays unloaded until both clients have sent their lists. No SourceRoot is
        // set, so the server has only the path in each request to find the module by.
        var run = new ScriptRun(Source);
        var server = new TRELKDebugServer(run.VM);
        server.StartListening(0);
        try
        {
            using (var earlier = new DapClient(server.Port))
            {
                await earlier.Request("initialize");
                await AttachWithToken(earlier, server);
                await earlier.Request(
                    "setBreakpoints",
                    new JsonObject
                    {
                        ["source"] = new JsonObject { ["path"] = "/old/checkout/main.trelk" },
                        ["breakpoints"] = new JsonArray(new JsonObject { ["line"] = 2 }),
                    }
                );
            }
            using var client = new DapClient(server.Port);
            await client.Request("initialize");
            await AttachWithToken(client, server);
            async Task<JsonArray> Set(params int[] lines) =>
                (JsonArray)
                    (
                        await client.Request(
                            "setBreakpoints",
                            new JsonObject
                            {
                                ["source"] = new JsonObject { ["path"] = "/src/scripts/main.trelk" },
                                ["breakpoints"] = new JsonArray([
                                    .. lines.Select(l => (JsonNode)new JsonObject { ["line"] = l }),
                                ]),
                            }
                        )
                    )["body"]!["breakpoints"]!;
            var first = await Set(4, 99);
            var second = await Set(6, 99);
            Assert.All(first.Concat(second), b => Assert.False((bool)b!["verified"]!));
            var ids = first.Concat(second).Select(b => (int)b!["id"]!).ToArray();
            Assert.Equal(ids.Order(), ids);
            Assert.Equal(4, ids.Distinct().Count());

            Assert.True(run.VM.LoadModule("main"));
            var changed = new[] { await client.Event("breakpoint"), await client.Event("breakpoint") }
                .Select(e => e["body"]!)
                .ToArray();
            Assert.All(changed, b => Assert.Equal("changed", (string?)b["reason"]));
            Assert.Equal(
                [(ids[2], 6, true), (ids[3], 99, false)],
                changed.Select(b =>
                    ((int)b["breakpoint"]!["id"]!, (int)b["breakpoint"]!["line"]!, (bool)b["breakpoint"]!["verified"]!)
                )
            );
        }
        finally
        {
            server.Stop();
        }
    }

    [Fact]
    public async Task A_pause_stops_the_running_vm_at_its_next_instruction_and_the_adapter_mirrors_it()
    {
        var run = new ScriptRun(Source);
        run.VM.LoadModule("main");
        var adapter = new TRELKDebugServerAdapter(run.VM);
        var server = adapter.Server;
        adapter.StartListening(0);
        VmThread? vm = null;
        try
        {
            using var client = await Attach(server, 99);
            Assert.False(adapter.IsPaused);
            // The host is told after the client has its answer, so it may hear a moment later.
            Assert.True(adapter.WaitForClient(10_000));
            Assert.True(adapter.IsConnected);
            vm = new VmThread(run);
            await client.Request("pause");
            var stopped = await client.Event("stopped");
            Assert.Equal("pause", (string?)stopped["body"]!["reason"]);
            Assert.True(adapter.IsPaused);
            Assert.NotEmpty((JsonArray)(await client.Request("stackTrace"))["body"]!["stackFrames"]!);
            await client.Request("continue");
            // The answer to continue may arrive before the VM thread has left its stop, so the
            // flag is polled for up to 10 seconds rather than read once.
            Assert.True(SpinWait.SpinUntil(() => !adapter.IsPaused, TimeSpan.FromSeconds(10)));
            await client.Request("disconnect");
        }
        finally
        {
            adapter.Stop();
            Assert.False(adapter.IsConnected);
            vm?.Dispose();
        }
    }

    [Fact]
    public async Task Inspection_while_the_vm_runs_and_requests_the_adapter_cannot_serve_fail_with_a_message()
    {
        // No VmThread is started, so the VM is not held at a stop and there is no stack to show.
        var run = new ScriptRun(Source);
        run.VM.LoadModule("main");
        var server = new TRELKDebugServer(run.VM);
        server.StartListening(0);
        try
        {
            using var client = new DapClient(server.Port);
            await client.Request("initialize");
            await AttachWithToken(client, server);
            var inspect = await client.Request("stackTrace");
            Assert.False((bool)inspect["success"]!);
            Assert.StartsWith("stackTrace: ", (string?)inspect["message"]);
            Assert.Equal(1, (int)inspect["body"]!["error"]!["id"]!);
            Assert.Equal((string?)inspect["message"], (string?)inspect["body"]!["error"]!["format"]);
            foreach (var command in new[] { "evaluate", "launch", "restartFrame" })
            {
                var answer = await client.Request(command);
                Assert.False((bool)answer["success"]!, command);
                Assert.False(string.IsNullOrEmpty((string?)answer["message"]), command);
            }
            Assert.Contains("restartFrame", (string?)(await client.Request("restartFrame"))["message"]);
            // The refusals above leave the session open: a request that needs no stopped VM is
            // still answered.
            Assert.True((bool)(await client.Request("threads"))["success"]!);
        }
        finally
        {
            server.Stop();
        }
    }

    [Fact]
    public async Task Terminate_lets_the_vm_go_and_announces_the_end_of_the_session()
    {
        var run = new ScriptRun(Source);
        run.VM.LoadModule("main");
        var server = new TRELKDebugServer(run.VM);
        server.StartListening(0);
        try
        {
            using var client = await Attach(server, 4);
            Assert.NotNull(run.VM.debugger);
            Assert.True((bool)(await client.Request("terminate"))["success"]!);
            await client.Event("terminated");
            Assert.Null(run.VM.debugger);
            // The client is still connected, but breakpoints or a pause it asks for now would never take effect.
            var late = await client.Request(
                "setBreakpoints",
                new JsonObject
                {
                    ["source"] = new JsonObject { ["path"] = "/home/dev/tirra/content/scripts/main.trelk" },
                    ["breakpoints"] = new JsonArray(new JsonObject { ["line"] = 4 }),
                }
            );
            Assert.False((bool)late["success"]!);
            Assert.Contains("session has ended", (string?)late["message"]);
            Assert.False((bool)(await client.Request("pause"))["success"]!);
            run.Start("f");
            run.VM.Tick();
            Assert.Contains("3", run.Log);
            Assert.True((bool)(await client.Request("disconnect"))["success"]!);
        }
        finally
        {
            server.Stop();
        }
    }

    /// <summary>
    /// Three ways to send a bad frame: a declared body of 999999999 bytes, a header line padded
    /// with 5000 characters, and a frame with a correct length whose body is a JSON array and not
    /// an object.
    /// </summary>
    [Theory]
    [InlineData("Content-Length: 999999999\r\n\r\n")]
    [InlineData("X-Padding: {0}\r\n\r\n")]
    [InlineData("Content-Length: 2\r\n\r\n[]")]
    public async Task A_bad_frame_drops_that_client_and_the_next_one_is_served(string frame)
    {
        var run = new ScriptRun(Source);
        var server = new TRELKDebugServer(run.VM);
        server.StartListening(0);
        try
        {
            using (var bad = new System.Net.Sockets.TcpClient("127.0.0.1", server.Port))
            {
                var stream = bad.GetStream();
                await stream.WriteAsync(
                    System.Text.Encoding.ASCII.GetBytes(string.Format(frame, new string('x', 5000)))
                );
                var buffer = new byte[16];
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
                // A read of 0 bytes means that the server has closed the connection without
                // sending anything. The time limit turns a server that keeps waiting for more
                // input into a failure and not a hang.
                Assert.Equal(0, await stream.ReadAsync(buffer, timeout.Token));
            }
            using var good = new DapClient(server.Port);
            Assert.True((bool)(await good.Request("initialize"))["success"]!);
        }
        finally
        {
            server.Stop();
        }
    }

    // A web page can post to the port, or ask it for a socket, and the browser sends what the page gives as the body:
    // a debug request that would pause the game. The request's own header lines turn it away before its body is read.
    [Theory]
    [InlineData("POST / HTTP/1.1\r\nHost: 127.0.0.1:7777\r\nOrigin: https://example.com\r\nContent-Type: text/plain")]
    [InlineData("Host: localhost:7777")]
    [InlineData("GET / HTTP/1.1\r\nHost: 127.0.0.1:7777\r\nUpgrade: websocket\r\nConnection: Upgrade")]
    public async Task A_web_page_s_request_gets_no_answer_and_leaves_the_vm_running(string headers)
    {
        var run = new ScriptRun(Source);
        run.VM.LoadModule("main");
        var adapter = new TRELKDebugServerAdapter(run.VM);
        adapter.StartListening(0);
        try
        {
            var body = """{"seq":1,"type":"request","command":"pause"}""";
            using (var page = new System.Net.Sockets.TcpClient("127.0.0.1", adapter.Server.Port))
            {
                var stream = page.GetStream();
                // The given headers come first and a correct Content-Length last, so the frame
                // would be readable if those headers were ignored. The body is plain ASCII, so its
                // length in characters is also its length in bytes.
                await stream.WriteAsync(
                    System.Text.Encoding.ASCII.GetBytes($"{headers}\r\nContent-Length: {body.Length}\r\n\r\n{body}")
                );
                var buffer = new byte[16];
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
                // A pause from a client that has not attached is otherwise answered with a
                // refusal, so reading nothing at all shows that the request fell at its headers
                // and not later.
                Assert.Equal(0, await stream.ReadAsync(buffer, timeout.Token));
            }
            Assert.False(adapter.IsPaused);
            Assert.False(adapter.WaitForClient(0));
            using var debugger = new DapClient(adapter.Server.Port);
            Assert.True((bool)(await debugger.Request("initialize"))["success"]!);
        }
        finally
        {
            adapter.Stop();
        }
    }

    // Any program or user of the machine can reach the loopback port: a client that cannot show the token the game
    // wrote for its own user is told why and dropped before the VM is touched, and a client with it is served next.
    [Theory]
    [InlineData("attach", null, "has no \"token\" argument")]
    [InlineData("attach", "0000", "is not this game's")]
    [InlineData("attach", 42, "has no \"token\" argument")]
    [InlineData("launch", null, "cannot launch")]
    [InlineData("pause", null, "attach first")]
    [InlineData("setBreakpoints", null, "attach first")]
    public async Task A_client_without_the_game_s_token_is_refused_with_the_reason_and_dropped(
        string command,
        object? token,
        string reason
    )
    {
        var run = new ScriptRun(Source);
        run.VM.LoadModule("main");
        // The server writes its token file as it starts: a folder of the test's own, never a player's data folder.
        var folder = Directory.CreateTempSubdirectory("trelk-refused-").FullName;
        var server = new TRELKDebugServer(run.VM) { TokenFile = Path.Combine(folder, TRELKDebugServer.TokenFileName) };
        server.StartListening(0);
        try
        {
            using (var stranger = new DapClient(server.Port))
            {
                Assert.True((bool)(await stranger.Request("initialize"))["success"]!);
                Assert.Null(run.VM.debugger);
                // The number is sent as a JSON number, which is refused with the same reason as a
                // missing token: only a string counts as one. A null leaves the arguments empty.
                var arguments = token switch
                {
                    string text => new JsonObject { ["token"] = text },
                    int number => new JsonObject { ["token"] = number },
                    _ => new JsonObject(),
                };
                var answer = await stranger.Request(command, arguments);
                Assert.False((bool)answer["success"]!);
                Assert.Contains(reason, (string?)answer["message"]);
                Assert.Contains(server.TokenFile, (string?)answer["message"]);
                // The drop can show as an end of stream, which DapClient throws as
                // EndOfStreamException, or as a failed write. Both are IOExceptions, hence
                // ThrowsAny and not an exact type.
                await Assert.ThrowsAnyAsync<IOException>(() => stranger.Request("threads"));
            }
            Assert.Null(run.VM.debugger);
            Assert.False(server.IsConnected);

            using var owner = new DapClient(server.Port);
            await owner.Request("initialize");
            await AttachWithToken(owner, server);
            Assert.NotNull(run.VM.debugger);
            Assert.True((bool)(await owner.Request("threads"))["success"]!);
        }
        finally
        {
            server.Stop();
            Directory.Delete(folder, true);
        }
    }

    // The developer's log file keeps warnings and worse only: a token the server could not write, which leaves every
    // client refused, must be told there, not only on the host's own channel.
    [Fact]
    public void A_token_file_that_cannot_be_written_is_a_warning_of_the_game()
    {
        var folder = Directory.CreateTempSubdirectory("trelk-unwritable-").FullName;
        var heard = new List<(LogLevel Level, string Line)>();
        Action<LogLevel, string, Exception?> hear = (level, line, _) =>
        {
            lock (heard)
                heard.Add((level, line));
        };
        // Problems is shared by the whole process, so the handler has to come off again in the
        // finally block, or it would go on collecting lines from other tests.
        EngineLog.Problems += hear;
        // A file where the token's folder should be: no user, not even the machine's administrator, can write there.
        var blocker = Path.Combine(folder, "blocker");
        File.WriteAllText(blocker, "");
        var server = new TRELKDebugServer(new ScriptRun(Source).VM)
        {
            TokenFile = Path.Combine(blocker, TRELKDebugServer.TokenFileName),
        };
        try
        {
            server.StartListening(0);
        }
        finally
        {
            server.Stop();
            EngineLog.Problems -= hear;
            Directory.Delete(folder, true);
        }
        // The line is matched with this server's own path, so a warning about another server
        // cannot satisfy the check. The lock is still needed, as a call that began before the
        // handler was removed may be running.
        lock (heard)
            Assert.Contains(heard, l =>
                l.Level == LogLevel.Warning && l.Line.Contains("debug token not written to " + server.TokenFile)
            );
    }

    [Fact]
    public void Each_server_writes_a_fresh_token_its_owner_alone_can_read()
    {
        var folder = Directory.CreateTempSubdirectory("trelk-token-").FullName;
        try
        {
            var path = Path.Combine(folder, TRELKDebugServer.TokenFileName);
            // A file left open to others, by hand or by an older build, is closed again when it is replaced.
            File.WriteAllText(path, "stale");
            // Mode 644: the owner reads and writes, group and others read. Unix file modes are not
            // supported on Windows and the call would throw there, hence the check.
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(path, (UnixFileMode)0b110_100_100);
            var tokens = new List<string>();
            // The first round replaces the stale file, the second the one that the first server
            // wrote.
            for (var i = 0; i < 2; i++)
            {
                var server = new TRELKDebugServer(new ScriptRun(Source).VM) { TokenFile = path };
                server.StartListening(0);
                server.Stop();
                // The file outlives its server, as it is read after Stop, and it ends in a newline
                // that is no part of the token.
                Assert.Equal(server.Token + "\n", File.ReadAllText(path));
                Assert.Matches("^[0-9a-f]{64}$", server.Token);
                if (!OperatingSystem.IsWindows())
                    Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
                tokens.Add(server.Token);
            }
            Assert.NotEqual(tokens[0], tokens[1]);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>Keeps each write it is given, whole and apart.</summary>
    sealed class Writes : Stream
    {
        public readonly List<byte[]> Chunks = [];

        /// <summary>
        /// The other write methods of Stream end up in this overload unless they are overridden, so
        /// it sees their data too. The range makes a copy, which keeps the bytes even if the caller
        /// reuses its buffer.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            lock (Chunks)
                Chunks.Add(buffer[offset..(offset + count)]);
        }

        public override void Flush() { }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }

    // The VM's thread sends its stops while the network side answers requests. Each message must leave in one write,
    // header and body together, or the body waits on the socket for the client to acknowledge the header.
    [Fact]
    public async Task Messages_sent_from_several_threads_go_out_whole_one_write_each_numbered_in_order()
    {
        var output = new Writes();
        var transport = new Transport(Stream.Null, output);
        var request = new JsonObject { ["seq"] = 7, ["command"] = "threads" };
        // Four tasks send 25 messages each, 100 in all. Tasks 0 and 2 send events, 1 and 3
        // responses, so both kinds must draw on one counter. The é takes two bytes in UTF-8, so if
        // it is written unescaped, a header that counted characters would be one short.
        await Task.WhenAll(
            Enumerable
                .Range(0, 4)
                .Select(t =>
                    Task.Run(async () =>
                    {
                        for (var i = 0; i < 25; i++)
                            await (
                                t % 2 == 0
                                    ? transport.SendEventAsync("output", new JsonObject { ["output"] = $"{t}.{i} é" })
                                    : transport.SendResponseAsync(request, true, null)
                            );
                    })
                )
        );
        Assert.Equal(100, output.Chunks.Count);
        var seqs = new List<int>();
        foreach (var chunk in output.Chunks)
        {
            // Each chunk is read on its own. The first read shows that it holds a whole message,
            // header and body, and the null from the second that nothing follows it.
            var reader = new Transport(new MemoryStream(chunk), Stream.Null);
            seqs.Add((int)(await reader.ReadAsync(CancellationToken.None))!["seq"]!);
            Assert.Null(await reader.ReadAsync(CancellationToken.None));
        }
        // The numbers must run from 1 to 100 in the order of the writes, not just occur once each,
        // so numbering and writing have to be one step that no other sender can get between.
        Assert.Equal(Enumerable.Range(1, 100), seqs);
    }

    [Fact]
    public async Task A_wait_for_a_client_ends_when_the_server_stops()
    {
        var server = new TRELKDebugServer(new ScriptRun(Source).VM);
        server.StartListening(0);
        var waiting = Task.Run(() => server.WaitForClient(-1));
        // Mostly the wait has begun by the stop; a stop before it must end it as well.
        await Task.Delay(50);
        server.Stop();
        // The result false means that the wait ended without a client. The 10 seconds turn a wait
        // that does not end into a failure.
        Assert.False(await waiting.WaitAsync(TimeSpan.FromSeconds(10)));
    }

    // A client that sends and never reads fills the socket with answers until the server's next write waits for room.
    // Stopping the server must still let that client go, rather than leave its connection and its session's task open
    // for as long as the client stays.
    [Fact]
    public async Task A_client_that_never_reads_is_let_go_when_the_server_stops()
    {
        var server = new TRELKDebugServer(new ScriptRun(Source).VM);
        server.StartListening(0);
        using var tcp = new System.Net.Sockets.TcpClient("127.0.0.1", server.Port);
        var stream = tcp.GetStream();
        static byte[] Frame(string json) =>
            System.Text.Encoding.UTF8.GetBytes(
                $"Content-Length: {System.Text.Encoding.UTF8.GetByteCount(json)}\r\n\r\n{json}"
            );
        var attach = Frame(
            new JsonObject
            {
                ["seq"] = 1,
                ["type"] = "request",
                ["command"] = "attach",
                ["arguments"] = new JsonObject { ["token"] = server.Token },
            }.ToJsonString()
        );
        // Joins 200 requests into one buffer, so a single write asks for many answers and the
        // unread ones pile up quickly.
        var threads = Enumerable
            .Range(0, 200)
            .SelectMany(_ => Frame("""{"seq":2,"type":"request","command":"threads"}"""))
            .ToArray();
        long sent = 0;
        // Ends the writer if the server does not stall it. A cancellation is no IOException, so
        // the last check would then fail and not pass by accident.
        using var giveUp = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var writer = Task.Run(async () =>
        {
            // Attaches first, because a refused request would get the client dropped and the
            // writer would fail before the server is stopped.
            await stream.WriteAsync(attach, giveUp.Token);
            while (true)
            {
                await stream.WriteAsync(threads, giveUp.Token);
                Interlocked.Add(ref sent, threads.Length);
            }
        });
        // Once the server waits to write, it reads no more, and the client's own writes come to a halt.
        for (long last = -1; Interlocked.Read(ref sent) != last; )
        {
            // The first pass is certain, as -1 differs from the starting 0. Only finished writes
            // are counted, so the loop ends when half a second passes without one, for example
            // when sent is 90000 both before and after the delay.
            last = Interlocked.Read(ref sent);
            await Task.Delay(500);
        }
        server.Stop();
        // The server closing the connection fails the client's next write.
        await Assert.ThrowsAnyAsync<IOException>(() => writer.WaitAsync(TimeSpan.FromSeconds(10)));
    }
}
