using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Pendings.Handlers;
using Orvane.Game.Saves;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Pendings;

/// <summary>
/// Every 63 s, or when forced, one sync pass: reports the grants taken since the last pass, merges the server's list
/// into the store (the client's progress on a grant wins) and raises <see cref="OnSync"/>. A pass is started and
/// ended on the frame loop: the frame that starts it asks the server, and the frames after it look whether the
/// answer has come, so a poll keeps no state machine of its own and a player idling for hours makes no garbage.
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

    // The pass in progress: the grants it reports, the server's answer it waits for, and the force that waits on it.
    private IReadOnlyList<DataPending> _sending = [];
    private ValueTask<LoadPendingResult> _answer;
    private bool _waiting;
    private TaskCompletionSource? _forced;
    private bool _driven;
    private bool _quiet;
    private readonly Action _answeredForced;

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
        _answeredForced = AnsweredForced;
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

    public void ReleasePending(DataPending pending) => _pendingsProcessor.Release(pending);

    /// <summary>
    /// A pass now, unless one runs: the task ends with it. A forced pass is not left to the frames' look, as its caller
    /// may wait where no frame runs; the answer ends it wherever it comes, back on the loop's context when there is one.
    /// </summary>
    public Task ForceSync()
    {
        if (!Begin(periodic: false))
            return Task.CompletedTask;
        _forced = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _driven = true;
        _answer.GetAwaiter().OnCompleted(_answeredForced);
        return _forced.Task;
    }

    private void AnsweredForced()
    {
        _driven = false;
        if (_waiting)
            Answered();
    }

    public void Update()
    {
        if (_isDisposed)
            return;
        if (_waiting)
        {
            if (!_driven && _answer.IsCompleted)
                Answered();
            return;
        }
        if (Volatile.Read(ref _busyFlag) != 0)
            return;
        if (!_pollPeriod.Passed(_timeProvider.CurrentTimeStamp))
            return;
        Begin(periodic: true);
    }

    public void Dispose()
    {
        if (_isDisposed)
            return;
        _isDisposed = true;
        _disposalCts.Cancel();
        _disposalCts.Dispose();
        if (!_waiting)
            return;
        // A force still waiting is let go now: once the game goes down the call may never answer.
        var forced = _forced;
        _forced = null;
        forced?.TrySetResult();
        // The pass under way still ends when its call answers, cancelled or not: it stores nothing, says it was
        // cancelled and raises the sync, as any pass does. No frame looks for that answer any more.
        if (_answer.IsCompleted)
            Answered();
        else if (!_driven)
        {
            _driven = true;
            _answer.GetAwaiter().OnCompleted(_answeredForced);
        }
    }

    // Starts a pass unless one runs; true while the pass it started waits for its answer. A pass whose answer is there
    // at once ends here, and a handler of its sync may have started the next one by then.
    private bool Begin(bool periodic)
    {
        if (_isDisposed)
            return false;
        if (Interlocked.CompareExchange(ref _busyFlag, 1, 0) != 0)
        {
            _logger.Debug("Sync skip! sync in progress.");
            return false;
        }
        try
        {
            var token = _disposalCts.Token;
            _quiet = periodic;
            Trace("Sync start ...");
            _sending = _storage.Get(EnumPendingPurpose.Any, p => p.status == EnumPendingStatus.Received);
            _sendingIds.Clear();
            _answer = _sending.Count > 0 ? ReportOnceKept(token) : _api.Sync(_sendingIds, token);
        }
        catch (Exception error)
        {
            Failed(error);
            End();
            return false;
        }
        _waiting = true;
        if (!_answer.IsCompleted)
            return true;
        Answered();
        return false;
    }

    // Once the server has a report it lists the grant no more: the grant paid and taken is kept first, in the local
    // save and in the server's copy of the game, so a game that ends before the answer comes still finds it in its
    // save, and a game the server restores (on a reinstall, or on another device) holds it too. Where a copy could
    // not be written the grants are not reported this time; they stay taken here and a later pass reports them.
    private async ValueTask<LoadPendingResult> ReportOnceKept(CancellationToken token)
    {
        if (!await _saveController.TrySaveEverywhere())
        {
            _logger.Warn(
                string.Format(
                    "Sync: {0} taken grants are not reported, since the save could not keep them",
                    _sending.Count
                )
            );
            _sending = [];
        }
        for (var i = 0; i < _sending.Count; i++)
            _sendingIds.Add(_sending[i].id);
        return await _api.Sync(_sendingIds, token);
    }

    private void Answered()
    {
        _waiting = false;
        try
        {
            var result = _answer.GetAwaiter().GetResult();
            _answer = default;
            if (_isDisposed || _disposalCts.IsCancellationRequested)
            {
                _logger.Debug("Sync cancelled.");
                return;
            }
            if (!result.IsOk())
            {
                _logger.Warn(result.ToString());
                Trace(
                    result.RPCError is RpcClientError { Error: ClientErrors.Cancelled }
                        ? "Sync cancelled."
                        : "Sync done."
                );
                return;
            }
            // A poll that brings nothing and reports nothing says nothing: once a minute for as long as the game
            // runs, its lines would fill the player's log and cost their texts.
            _quiet &= _sending.Count == 0 && result.List!.Count == 0;
            Trace("Sync request successfully");
            Acknowledge(_sending);
            Merge(result.List!);
            if (_sending.Count > 0)
                _saveController.SaveFull().Forget();
            Trace("Sync successfully");
            Trace("Sync done.");
        }
        catch (Exception error)
        {
            _answer = default;
            Failed(error);
        }
        finally
        {
            End();
        }
    }

    private void Trace(string text)
    {
        if (!_quiet)
            _logger.Debug(text);
    }

    private void Failed(Exception error)
    {
        if (error is OperationCanceledException)
            _logger.Debug("Sync cancelled.");
        else
            _logger.Error(string.Format("{0}", error));
    }

    private void End()
    {
        _sending = [];
        _pollPeriod.Passed(_timeProvider.CurrentTimeStamp);
        // The force of this pass is taken before the service is free: a handler of the sync may force the next pass
        // at once, and that one's force ends with its own answer.
        var forced = _forced;
        _forced = null;
        Interlocked.Exchange(ref _busyFlag, 0);
        try
        {
            OnSync?.Invoke();
        }
        finally
        {
            forced?.TrySetResult();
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
                remotePending.ChangeStatus(
                    _sendingIds.Contains(remotePending.id) ? local[known].status : Settled(local[known].status),
                    local[known].claim_time
                );
            CheckPayload(ref remotePending);
            if (known >= 0)
                _storage.Update(remotePending);
            else
                _storage.Add(remotePending);
        }
    }

    // A grant settled here that the server lists again, when this pass did not just report it, lost its
    // acknowledgement on the way: it is reported again with the next pass, and never paid again.
    private static EnumPendingStatus Settled(EnumPendingStatus local) =>
        local == EnumPendingStatus.Complete ? EnumPendingStatus.Received : local;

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
