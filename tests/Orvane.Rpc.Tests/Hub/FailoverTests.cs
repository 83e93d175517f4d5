/*
 * Runs a whole hub against two gateways, one dead and one served by a local HttpListener, and
 * checks that a failed call moves the next call to the live one. Two clocks are in play: retry
 * waits use a ManualTime that moves only when the test drives it, while gateway cooldowns follow
 * real time through Clock. The constructor replaces the preference store, the settings and the
 * policies' clock, all static, and Dispose puts them back.
 */
using System.Net;
using System.Net.Sockets;
using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;
using Orvane.Schema.GameService;

namespace Orvane.Rpc.Tests.Hub;

/// <summary>
/// Shares a collection with RPCCallerTests, so the two classes do not run at the same time while
/// the static store and settings are replaced.
/// </summary>
[Collection("save files")]
public sealed class FailoverTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the store that was in
    /// place before the replacement.
    /// </summary>
    private readonly IStoredPreferences _previous = Prefs.Store;
    private readonly ManualTime _time = new();
    private readonly HttpListener _listener = new();

    public FailoverTests()
    {
        Prefs.Store = new MemoryPreferences();
        SettingsLoader.Load(new SettingsSources { Assignments = ["SERVER_USE=on"] });
        RpcPolicies.Time = _time;
    }

    public void Dispose()
    {
        _listener.Close();
        RpcPolicies.Time = TimeProvider.System;
        Prefs.Store = _previous;
        SettingsLoader.RestoreDefaults();
    }

    private sealed class Clock : ITimeProvider
    {
        public DateTime CurrentTime => DateTime.UtcNow;

        public long CurrentTimeStamp => (long)CurrentTime.ToStamp();
    }

    private sealed class Tie : IServerTie
    {
        public string ExtId => "";
        public ulong PlayerId => 0;
        public ulong RegTimeStamp => 0;
        public string PublicId => "";

        public event AttachmentDelegate? OnAttachedToServer;
        public event PublicIdChangedDelegate? OnPublicIdChanged;

        public bool IsAttachedToServer() => false;

        public void AttachToServer(ulong playerID, string extID, ulong regAt, string publicId)
        {
            OnAttachedToServer?.Invoke(playerID, extID, regAt, publicId);
            OnPublicIdChanged?.Invoke(publicId);
        }
    }

    private sealed class Info : IClientInfoProvider
    {
        public string Country => "";
        public string Currency => "";
        public byte LanguageId => 0;
        public string DeviceId => "";
    }

    /// <summary>
    /// Port 0 lets the system choose a free port. The probe is disposed on return, so the port is
    /// closed again and can be left dead or given to the listener.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>
    /// Answers each request with the same version until the token is cancelled. The loop has no
    /// other normal end, so the task finishes as cancelled and whoever awaits it must expect that.
    /// </summary>
    private async Task<List<string>> AnswerVersionChecks(CancellationToken ct)
    {
        var seen = new List<string>();
        // Stopped between two requests or while waiting for one, the server ends the same way: cancelled.
        while (true)
        {
            ct.ThrowIfCancellationRequested();
            // GetContextAsync takes no token, so WaitAsync is what lets the wait be given up.
            var context = await _listener.GetContextAsync().WaitAsync(ct);
            seen.Add(context.Request.Headers["Kesto-Client-Version"] ?? "");
            var writer = new MsgPackDataWriter(MsgPackFormat.AssocKeys);
            // The array size of 2 covers the number and the response written next, and PopArray
            // must close it before ToArray.
            writer.PushArray(2);
            writer.SetI32(4);
            MetaIO.Write(new CHECK_CLIENT_VERSION.Response { rec_version = 15000001 }, writer, MetaSyncOpts.NONE);
            writer.PopArray();
            var body = writer.ToArray();
            context.Response.StatusCode = 200;
            await context.Response.OutputStream.WriteAsync(body, ct);
            // Closing the response completes it; until then the client could not tell that the
            // answer has ended.
            context.Response.Close();
        }
    }

    [Fact]
    public async Task A_dead_gateway_hands_the_game_over_to_the_next_one()
    {
        var dead = $"http://127.0.0.1:{FreePort()}/rpc";
        var livePort = FreePort();
        // HttpListener accepts only prefixes that end in a slash, so the path /rpc is left out
        // here and still falls under it.
        _listener.Prefixes.Add($"http://127.0.0.1:{livePort}/");
        _listener.Start();
        using var stop = new CancellationTokenSource();
        var server = AnswerVersionChecks(stop.Token);

        // The dead gateway is listed first and so tried first. With a threshold of 0, a single
        // reported failure is enough to pass to the next.
        var gateways = new FailoverRPCGatewayProvider([dead, $"http://127.0.0.1:{livePort}/rpc"], new Clock(), 0);
        var config = new ConfRPCGateway { error_triggers = ["refused"] };
        using var hub = TestHubHost.Hub(config, gateways);

        var first = new CHECK_CLIENT_VERSION();
        var failed = hub.Call(first, default);
        // The failing call may wait between retries on the manual clock, so the clock has to be
        // driven until the call is done; awaiting it directly could hang.
        await _time.RunUntilDone(failed);
        // True means that the call failed: the first call is not rescued, and only the one after
        // it goes to the live gateway.
        Assert.True(await failed);

        // The live gateway answers at once, before any timer of the hand-moved clock is due; a call that waits on one
        // instead fails the test here rather than holding the run, since nothing moves that clock now.
        var second = new CHECK_CLIENT_VERSION();
        Assert.False(await hub.Call(second, default).WaitAsync(TimeSpan.FromSeconds(60)));
        Assert.Equal(15000001u, second.rsp.rec_version);
        // Stops the server and waits for its task before Dispose closes the listener, so the loop
        // is not still waiting on it then.
        stop.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => server);
    }
}
