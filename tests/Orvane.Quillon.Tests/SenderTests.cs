using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;

namespace Orvane.Quillon.Tests;

public sealed class SenderTests
{
    private sealed class Clock : ITimeSource
    {
        public long UtcNow => 1_800_000_000;
    }

    // A loop that has stopped: what is posted to it never runs.
    private sealed class StoppedLoop : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) { }
    }

    // The game ends with an exchange out, so the send waiting for it frame by frame never reads it; the exchange then
    // fails (nothing listens on the port). Once collected, its failure must not surface as no one's.
    [Fact]
    public void An_exchange_left_unread_by_a_stopped_loop_fails_unseen()
    {
        var port = RefusedPort();
        var unseen = new List<Exception>();
        void Unseen(object? sender, UnobservedTaskExceptionEventArgs e)
        {
            if (e.Exception.InnerExceptions.Any(x => x.Message.Contains($":{port}")))
                lock (unseen)
                    unseen.Add(e.Exception);
        }
        TaskScheduler.UnobservedTaskException += Unseen;
        try
        {
            var send = SendOnStoppedLoop(port);
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (send.IsAlive && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(20);
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }
            // The exchange fails within moments on loopback; a few more rounds let its task be collected.
            for (var round = 0; round < 10; round++)
            {
                Thread.Sleep(20);
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }
            Assert.False(send.IsAlive, "the send stayed reachable");
            lock (unseen)
                Assert.Empty(unseen);
        }
        finally
        {
            TaskScheduler.UnobservedTaskException -= Unseen;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference SendOnStoppedLoop(int port)
    {
        var before = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(new StoppedLoop());
        try
        {
            Frame.Use(null);
            var method = new SendMethodWebRequest("token", $"http://127.0.0.1:{port}/", 10, new Clock());
            return new WeakReference(method.Send([1, 2, 3]));
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(before);
        }
    }

    // A loopback port nothing listens on.
    private static int RefusedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
