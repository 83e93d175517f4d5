using System.Text.Json;
using System.Threading.Tasks.Sources;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Pendings;

/// <summary>
/// The pendings sync when the game has no server: answers after a short random wait with nothing to grant. For
/// development it can make fake resource grants, and then also fails one call in ten like a flaky network; the plain
/// offline game has no network to fail, so its log stays quiet. Its generator starts from the world's, without
/// taking draws from it, so a seeded run (the headless host's) is reproducible. On the frame loop a call waits on a
/// kept frame wait and answers through this object itself, one call at a time, so a poll makes no garbage.
/// </summary>
public sealed class MockPendingsServerAPI : IPendingsAPI, IValueTaskSource<LoadPendingResult>
{
    private const string LetterText = "Получи, распишись!";

    // The flaky network's one failure, its text interned like a literal's so that the log joins it with its tag once:
    // the service logs it as a warning.
    private static readonly LoadPendingResult NetworkError = Interned(
        new RpcServerError(400, "Mock simulate network error")
    );

    private static LoadPendingResult Interned(RpcServerError error)
    {
        string.Intern(error.ToString());
        return new LoadPendingResult(error, null);
    }

    private readonly GameRandom _random = new(
        World.Current is { } world ? (int)world.Random.CurrentState.A : Random.Shared.Next()
    );
    private readonly MergeTaggedLogger _logger;
    private readonly bool _fakePendings;
    private readonly List<uint> _inventoryItemProtoIds = [];
    private readonly List<uint> _m2ItemProtoIds = [];
    private readonly List<uint> _textProtoIds = [];
    private readonly CancellationTokenSource _disposalCts = new();
    private CancellationTokenSource? _linked;
    private CancellationToken _linkedFor;
    private uint _pendingLastID;
    private bool _isDisposed;

    // The call in progress on the frame loop: its answer, the wait before it, and the source it was linked to.
    private ManualResetValueTaskSourceCore<LoadPendingResult> _answer;
    private FrameWaits.TickAwaiter _wait;
    private CancellationTokenSource? _waiting;
    private bool _calling;
    private readonly Action _waited;

    // Without fake grants every answer is the same empty list; the service only reads it.
    private readonly List<DataPending> _none = [];

    public MockPendingsServerAPI(IFactory factory, MergeTaggedLogger logger, bool fakePendings)
    {
        _logger = logger;
        _fakePendings = fakePendings;
        var configs = factory.Get<IConfigs>();
        configs.Foreach<ProtoM2Item>(p => _m2ItemProtoIds.Add(p.id));
        configs.Foreach<ProtoInventoryItem>(p => _inventoryItemProtoIds.Add(p.id));
        configs.Foreach<ConfPendingLetterText>(p => _textProtoIds.Add(p.id));
        _waited = Waited;
        _answer.RunContinuationsAsynchronously = false;
    }

    public ValueTask<LoadPendingResult> Sync(List<ulong> receivedIds, CancellationToken token)
    {
        if (_isDisposed || _disposalCts.IsCancellationRequested || token.IsCancellationRequested)
        {
            _logger.Error("API disposed.");
            return new(new LoadPendingResult(new RpcClientError(ClientErrors.Cancelled, "API disposed."), null));
        }
        var linked = LinkedWith(token);
        var delay = Next(500, 3000);
        // Off the frame loop, or with a call still out, the answer waits on a task of its own.
        if (World.Current is not { } world || _calling)
            return new(SyncLater(delay, linked));
        _calling = true;
        _waiting = linked;
        _answer.Reset();
        var version = _answer.Version;
        _wait = world.Waits.AfterSeconds(delay / 1000.0, linked.Token).GetAwaiter();
        if (_wait.IsCompleted)
            Waited();
        else
            _wait.UnsafeOnCompleted(_waited);
        return new(this, version);
    }

    // The wait is over, or its token was cancelled: the answer is made and handed to whoever waits on the call.
    private void Waited()
    {
        var linked = _waiting!;
        _waiting = null;
        // Read before the source may be disposed with this API.
        var cancelled = _wait.GetResult() || _isDisposed || linked.IsCancellationRequested;
        _wait = default;
        if (cancelled)
            _answer.SetException(new OperationCanceledException("Sync cancelled."));
        else
            _answer.SetResult(Answer());
    }

    private async Task<LoadPendingResult> SyncLater(int delay, CancellationTokenSource linked)
    {
        await Task.Delay(delay, linked.Token);
        return Answer();
    }

    private LoadPendingResult Answer()
    {
        if (_fakePendings && Next(0, 100) < 10)
            return NetworkError;
        var list = _none;
        list.Clear();
        if (_fakePendings)
        {
            list = [];
            for (var i = 0; i <= Next(1, 3); i++)
                list.Add(FakePending());
        }
        // An empty answer, every poll's, is not logged: the service says what a pass brought.
        if (list.Count > 0)
            _logger.Info(string.Format("Pendings result: {0}", list.Count));
        return new LoadPendingResult(null, list);
    }

    LoadPendingResult IValueTaskSource<LoadPendingResult>.GetResult(short token)
    {
        // The call is over once its answer is read, so the next one may wait on this object again.
        _calling = false;
        return _answer.GetResult(token);
    }

    ValueTaskSourceStatus IValueTaskSource<LoadPendingResult>.GetStatus(short token) => _answer.GetStatus(token);

    void IValueTaskSource<LoadPendingResult>.OnCompleted(
        Action<object?> continuation,
        object? state,
        short token,
        ValueTaskSourceOnCompletedFlags flags
    ) => _answer.OnCompleted(continuation, state, token, flags);

    public void Dispose()
    {
        if (_isDisposed)
            return;
        _isDisposed = true;
        _disposalCts.Cancel();
        _linked?.Dispose();
        _disposalCts.Dispose();
    }

    /// <summary>
    /// The source that cancels with either the caller's token or this API's disposal. The service passes the same
    /// token every poll, so one linked source serves them all; a different token gets a fresh one.
    /// </summary>
    private CancellationTokenSource LinkedWith(CancellationToken token)
    {
        if (_linked != null && _linkedFor == token)
            return _linked;
        _linked?.Dispose();
        _linkedFor = token;
        return _linked = CancellationTokenSource.CreateLinkedTokenSource(_disposalCts.Token, token);
    }

    private int Next(int min, int max) => _random.Range(min, max);

    private int Next(int max) => Next(0, max);

    private List<uint> Shuffled(List<uint> ids) => [.. ids.OrderBy(_ => Next(int.MaxValue))];

    private DataPending FakePending()
    {
        var pending = new DataPending { id = ++_pendingLastID };
        if (Next(0, 100) >= 11)
            SetPayload(ref pending);
        return pending;
    }

    private void SetPayload(ref DataPending pending)
    {
        pending.purpose = EnumPendingPurpose.AddResource;
        if (MakePayload(pending.purpose) is { } payload)
            pending.SetPayload(JsonSerializer.Serialize(payload, PendingJson.Options));
    }

    private PendingPayloadAddResource? MakePayload(EnumPendingPurpose purpose)
    {
        if (purpose != EnumPendingPurpose.AddResource)
            return null;
        var payload = new PendingPayloadAddResource();
        foreach (var id in Shuffled(_m2ItemProtoIds).Take(Next(0, 30)))
            payload.resources.Add(new PendingRewardItem { proto_id = id, amount = 1 });
        foreach (var id in Shuffled(_inventoryItemProtoIds).Take(Next(0, 30)))
            payload.resources.Add(new PendingRewardItem { proto_id = id, amount = 1 });
        foreach (var id in Shuffled(_textProtoIds).Take(1))
            payload.resources.Add(new PendingRewardItem { proto_id = id, amount = 1 });
        var candidates = new List<uint>();
        candidates.AddRange(Shuffled(_textProtoIds).Take(1));
        candidates.AddRange(_inventoryItemProtoIds.Take(1));
        if (Next(0, 100) > 45 && candidates.Count > 0)
            payload.text_config = candidates[Next(candidates.Count)];
        else
            payload.text = LetterText;
        return payload;
    }
}
