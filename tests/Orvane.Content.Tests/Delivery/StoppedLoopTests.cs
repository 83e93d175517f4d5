using System.Net;
using System.Net.Sockets;

namespace Orvane.Content.Tests.Delivery;

/// <summary>
/// A download begun on the game's loop that stops before the answer comes must still end: otherwise its failed request
/// is never looked at and surfaces later, in whatever game runs then, as an unobserved failure.
/// </summary>
public sealed class StoppedLoopTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tirra-stopped-loop-").FullName;

    // The loop of a game that has ended: work posted to it is kept and never run.
    private sealed class StoppedLoop : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) { }
    }

    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    [Fact]
    public async Task A_refused_download_ends_with_the_refusal_though_the_loop_that_began_it_has_stopped()
    {
        var url = $"http://127.0.0.1:{ClosedPort()}/ext_common/a.bytes";
        var previous = SynchronizationContext.Current;
        Task<FileDownload.DownloadResult> download;
        SynchronizationContext.SetSynchronizationContext(new StoppedLoop());
        try
        {
            download = FileDownload.Download(url, Path.Combine(_folder, "a.bytes"), 0, 10);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        var ended = await Task.WhenAny(download, Task.Delay(TimeSpan.FromSeconds(30)));

        Assert.Same(download, ended);
        Assert.False((await download).IsOk());
        Assert.False(File.Exists(Path.Combine(_folder, "a.bytes")));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
