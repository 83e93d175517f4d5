/*
 * Breaks the link between client and dev server with bad answers, a restart, an absent server and
 * a dead gateway, then checks that progress still arrives. The measure is AssertServerHolds, which
 * compares a hash of the client's state with one of the stored state. RpcPolicies.Time is static,
 * so the constructor swaps it and Dispose puts it back; xUnit creates a new instance for each test
 * case, which keeps the swap to that case. The shared collection keeps these tests from running in
 * parallel with others in it that use the same static state.
 */
using System.Net;
using System.Net.Sockets;
using Orvane.Core;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.Testing;

namespace Orvane.DevServer.Tests;

[Collection("dev server")]
public sealed class ResilienceTests : IDisposable
{
    private const int Login = 3;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the earlier value and not
    /// the FastTime set below.
    /// </summary>
    private readonly TimeProvider _previousTime = RpcPolicies.Time;

    public ResilienceTests() => RpcPolicies.Time = new FastTime();

    public void Dispose() => RpcPolicies.Time = _previousTime;

    private static uint Hash(DataGame state) => MetaDataUtils.CalcHash(state);

    /// <summary>
    /// The hash depends on row order, so the stored rows are sorted before they are compared with
    /// the client's state.
    /// </summary>
    private static void AssertServerHolds(ServerFixture f, ClientGame client)
    {
        var stored = f.Server.Store.LoadState(client.Controller.PlayerId)!;
        StateMerge.SortRows(stored);
        Assert.Equal(Hash(client.CurrentState()), Hash(stored));
    }

    private static async Task<ClientGame> Started(ServerFixture f, string name)
    {
        var client = new ClientGame(f.ClientFolder(name), f.Server.Gateway, "device-" + name);
        await client.Hub.Startup();
        Assert.True(client.Hub.IsStartupCompleted);
        // Set only after startup, so it bounds the saves the tests make and lets the stalled
        // answer end in a failure soon.
        client.Hub.MetaServer.SaveGameTimeout = 1;
        return client;
    }

    [Theory]
    [InlineData(Fault.TooManyRequests, true)]
    [InlineData(Fault.ServerError, false)]
    [InlineData(Fault.Garbage, false)]
    [InlineData(Fault.Stall, false)]
    public async Task A_bad_answer_fails_one_save_and_the_next_one_carries_all_progress(Fault fault, bool retried)
    {
        await using var f = await ServerFixture.StartAsync();
        var random = new Random((int)fault);
        using (var client = await Started(f, "a"))
        {
            // Added after startup, so the fault meets the save below and not the registration or
            // the first full save.
            f.Server.Faults.Add(fault);
            client.Play.Mutate(random);
            var failed = await client.Hub.SaveGameRemote(RemoteSaveMode.Diff);
            // TooManyRequests is retried within the same call, which then succeeds; the other
            // three faults make this save fail.
            Assert.Equal(retried, failed.IsOk());

            // A second change on top of the unsent one: the hashes can only agree if the next
            // delta carries both.
            client.Play.Mutate(random);
            var saved = await client.Hub.SaveGameRemote(RemoteSaveMode.Diff);
            Assert.True(saved.IsOk(), saved.ToString());
            AssertServerHolds(f, client);
        }
        // Startup isn't run here, so this state comes from the data folder alone and shows that
        // the local save agrees with the server too.
        using var reopened = new ClientGame(f.ClientFolder("a"), f.Server.Gateway, "device-a");
        AssertServerHolds(f, reopened);
    }

    [Fact]
    public async Task A_server_restart_keeps_the_session_and_the_saves()
    {
        await using var f = await ServerFixture.StartAsync();
        using var client = await Started(f, "b");
        await f.RestartServer();
        client.Play.Mutate(new Random(5));
        var saved = await client.Hub.SaveGameRemote(RemoteSaveMode.Diff);
        Assert.True(saved.IsOk(), saved.ToString());
        // No login after the restart means that the ticket handed out before it was still
        // accepted.
        Assert.Equal(0, f.Server.RequestsOf(Login));
        AssertServerHolds(f, client);
    }

    [Fact]
    public async Task With_no_server_listening_play_saves_locally_and_connects_once_one_comes_up()
    {
        await using var f = await ServerFixture.StartAsync();
        // The client is given the old gateway address, so the server has to come back on the same
        // port to be found.
        var port = new Uri(f.Server.Address).Port;
        await f.Server.DisposeAsync();
        using var client = new ClientGame(f.ClientFolder("c"), f.Server.Gateway, "device-c");
        var startup = client.Hub.Startup();
        await Task.Delay(300);
        // With nobody listening, startup has to keep trying: a finished task here would mean that
        // it gave up or failed.
        Assert.False(startup.IsCompleted);
        client.Play.Mutate(new Random(9));
        Assert.Null(client.Controller.SaveLocal().StorageError);

        await f.RestartServer(port);
        await startup.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.True(client.Hub.IsStartupCompleted);
        AssertServerHolds(f, client);
    }

    [Fact]
    public async Task A_dead_gateway_fails_over_to_the_next()
    {
        await using var f = await ServerFixture.StartAsync();
        var dead = "http://127.0.0.1:" + FreePort() + "/rpc";
        // The dead address comes first, so startup can only complete by moving on to the second.
        // The trigger below is the error text of a connection to a port where nothing listens.
        var gateways = new FailoverRPCGatewayProvider([dead, f.Server.Gateway], new SystemTime(), 0);
        var config = new ConfRPCGateway { error_triggers = ["Connection refused"] };
        using var client = new ClientGame(f.ClientFolder("d"), gateways, config, "device-d");
        await client.Hub.Startup().WaitAsync(TimeSpan.FromSeconds(20));
        Assert.True(client.Hub.IsStartupCompleted);
        Assert.Equal(f.Server.Gateway, gateways.GetRpcEndpoint());
        AssertServerHolds(f, client);
    }

    [Fact]
    public async Task No_credential_reaches_the_log()
    {
        await using var f = await ServerFixture.StartAsync();
        var lines = new List<string>();
        // The log writer is static, so the finally block must put it back even when an assertion
        // fails.
        var previous = Log.LogWriter;
        Log.LogWriter = new ListLog(lines);
        try
        {
            GameServerHub.EmergencyRestoreInit();
            using var client = await Started(f, "e");
            client.Play.Mutate(new Random(1));
            await client.Hub.SaveGameRemote(RemoteSaveMode.Diff);
            var extId = client.Controller.ExtId;
            Assert.NotEmpty(extId);
            // The check below would pass on an empty list without proving anything.
            Assert.NotEmpty(lines);
            Assert.DoesNotContain(lines, l => l.Contains(extId) || l.Contains("device-e"));
        }
        finally
        {
            Log.LogWriter = previous;
        }
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. The number is read before the listener is disposed,
    /// after which nothing listens there.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private sealed class SystemTime : ITimeProvider
    {
        public DateTime CurrentTime => DateTime.UtcNow;

        public long CurrentTimeStamp => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    }

    private sealed class ListLog(List<string> lines) : ILogWriter
    {
        /// <summary>
        /// Log calls may come from several threads, hence the lock. Text without arguments skips
        /// string.Format, which would throw on stray braces such as those in JSON.
        /// </summary>
        private void Add(string? text, object?[]? args = null)
        {
            lock (lines)
                lines.Add(args is { Length: > 0 } ? string.Format(text ?? "", args) : text ?? "");
        }

        public void Debug(string? text) => Add(text);

        public void Debug(string? text, params object?[] args) => Add(text, args);

        public void Info(string? text) => Add(text);

        public void Info(string? text, params object?[] args) => Add(text, args);

        public void Warn(string? text) => Add(text);

        public void Warn(string? text, params object?[] args) => Add(text, args);

        public void Error(string? text) => Add(text);

        public void Error(string? text, params object?[] args) => Add(text, args);

        public void Fatal(string? text) => Add(text);

        public void Exception(Exception exception) => Add(exception.ToString());
    }
}
