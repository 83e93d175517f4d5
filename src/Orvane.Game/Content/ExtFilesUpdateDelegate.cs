using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Shell;

namespace Orvane.Game.Content;

/// <summary>Polls the content server once a period; what a poll finds is staged for the next start.</summary>
public sealed class ExtFilesUpdateDelegate(ExtFiles extFiles) : IUpdateDelegate, IDisposable
{
    private readonly TimeIntervalFlag _extFilesPollingPeriod = new(Settings.EXT_FILES_SYNC_PERIOD_SEC);
    private readonly CancellationTokenSource _cancellationTokenSource = new();

    public void Update()
    {
        if (!_extFilesPollingPeriod.Passed(World.Current?.Time.Time ?? 0) || ExtFilesHelper.IsSyncing)
            return;
        ContentDelivery.SyncInBackground(extFiles, _cancellationTokenSource.Token);
    }

    public void Dispose()
    {
        _cancellationTokenSource.Cancel();
        _cancellationTokenSource.Dispose();
    }
}
