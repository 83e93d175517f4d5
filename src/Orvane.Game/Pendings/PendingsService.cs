using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Pendings.Handlers;
using Orvane.Game.Saves;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Pendings;

/// <summary>
/// Every 63 s, or when forced, one sync pass: reports the grants taken since the last pass, merges the server's list
/// into the store (the client's progress on a grant wins) and raises <see cref="OnSync"/>.
/// </summary>
public sealed class PendingsService : IPendingsService
{
    private const double PollSeconds = 63;

    private readonly MergeTaggedLogger _logger;
    private readonly IPendingsRepository _storage;
    private readonly IPendingsAPI _api;
    private readonly ITimeProvider _timeProvider;
    private readonly IPeriodicSave _saveController;
    private readonly PendingsProcessor _pendingsProcessor;
    private readonly TimeIntervalFlag _pollPeriod = new(PollSeconds);
    private readonly CancellationTokenSource _disposalCts = new();

    // The ids reported by the pass in progress; only one pass runs at a time, and the API copies what it sends.
    private readonly List<ulong> _sendingIds = [];
    private int _busyFlag;
    private bool _isDisposed;

    public PendingsService(
        IPendingsRepository storage,
        IPendingsAPI api,
        ITimeProvider timeProvider,
        IPeriodicSave saveController,
        MergeTaggedLogger logger
    )
    {
        _storage = storage;
        _api = api;
        _timeProvider = timeProvider;
        _saveController = saveController;
        _logger = logger;
        _pendingsProcessor = new PendingsProcessor(storage, timeProvider, logger);
    }

    public event Action? OnSync;

    event Action? Shell.States.IPendingsHandout.OnPendingsSync
    {
        add => OnSync += value;
        remove => OnSync -= value;
    }

    public void AddHandler(EnumPendingPurpose purpose, PendingHandlerBase? handler)
    {
        if (handler == null)
            return;
        handler.SetLogger(_logger);
        _pendingsProcessor.AddHandler(purpose, handler);
    }

    public void HandlePendings() => _pendingsProcessor.Handle();

    public void ClaimPending(DataPending pending) => _pendingsProcessor.Finish(pending);

    public Task ForceSync() => Sync();

    public void Update()
    {
        if (_isDisposed || Volatile.Read(ref _busyFlag) != 0)
            return;
        if (!_pollPeriod.Passed(_timeProvider.CurrentTimeStamp))
            return;
        _logger.Debug("Periodic polling starts now");
        Sync().Forget();
    }

    public void Dispose()
    {
        if (_isDisposed)
            return;
        _isDisposed = true;
        _disposalCts.Cancel();
        _disposalCts.Dispose();
    }

    private async Task Sync()
    {
        if (_isDisposed)
            return;
        if (Interlocked.CompareExchange(ref _busyFlag, 1, 0) != 0)
        {
            _logger.Debug("Sync skip! sync in progress.");
            return;
        }
        // The pass is written out here rather than awaited as a method of its own: one await chain less per poll.
        try
        {
            var token = _disposalCts.Token;
            _logger.Debug("Sync start ...");
            var sending = _storage.Get(EnumPendingPurpose.Any, p => p.status == EnumPendingStatus.Received);
            _sendingIds.Clear();
            for (var i = 0; i < sending.Count; i++)
                _sendingIds.Add(sending[i].id);
            var result = await _api.Sync(_sendingIds, token);
            if (_isDisposed || token.IsCancellationRequested)
            {
                _logger.Debug("Sync cancelled.");
                return;
            }
            if (!result.IsOk())
            {
                _logger.Warn(result.ToString());
                _logger.Debug(
                    result.RPCError is RpcClientError { Error: ClientErrors.Cancelled }
                        ? "Sync cancelled."
                        : "Sync done."
                );
                return;
            }
            _logger.Debug("Sync request successfully");
            Acknowledge(sending);
            Merge(result.List!);
            if (sending.Count > 0)
                _saveController.SaveFull().Forget();
            _logger.Debug("Sync successfully");
            _logger.Debug("Sync done.");
        }
        catch (OperationCanceledException)
        {
            _logger.Debug("Sync cancelled.");
        }
        catch (Exception error)
        {
            _logger.Error(string.Format("{0}", error));
        }
        finally
        {
            _pollPeriod.Passed(_timeProvider.CurrentTimeStamp);
            Interlocked.Exchange(ref _busyFlag, 0);
            OnSync?.Invoke();
        }
    }

    private void Acknowledge(IReadOnlyList<DataPending> sending)
    {
        var now = _timeProvider.CurrentTimeStamp;
        for (var i = 0; i < sending.Count; i++)
        {
            var pending = sending[i];
            pending.ChangeStatus(EnumPendingStatus.Complete, now);
            _storage.Update(pending);
        }
    }

    private void Merge(List<DataPending> remote)
    {
        if (remote.Count == 0)
            return;
        var local = new List<DataPending>(_storage.Get(EnumPendingPurpose.Any, null));
        foreach (var arrived in remote)
        {
            var remotePending = arrived;
            var known = local.FindIndex(p => p.IsEqual(remotePending));
            if (known >= 0 && local[known].status != EnumPendingStatus.Pending)
                remotePending.ChangeStatus(local[known].status, local[known].claim_time);
            CheckPayload(ref remotePending);
            if (known >= 0)
                _storage.Update(remotePending);
            else
                _storage.Add(remotePending);
        }
    }

    private void CheckPayload(ref DataPending pending)
    {
        try
        {
            if (pending.GetPayload() != null)
                return;
        }
        catch (Exception error)
        {
            _logger.Error(string.Format("{0}", error));
        }
        pending.SetPayload("");
        pending.ChangeStatus(EnumPendingStatus.RejectedPayload, _timeProvider.CurrentTimeStamp);
        _logger.Warn(string.Format("Invalid payload_json for id={0}, set status {1}", pending.id, pending.status));
    }
}
