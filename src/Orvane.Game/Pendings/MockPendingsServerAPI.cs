using System.Text.Json;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Pendings;

/// <summary>
/// The pendings sync when the game has no server: answers after a short random wait, fails one call in ten like a
/// flaky network, and can make fake resource grants for development. Its generator starts from the world's, without
/// taking draws from it, so a seeded run (the headless host's) is reproducible.
/// </summary>
public sealed class MockPendingsServerAPI : IPendingsAPI
{
    private const string LetterText = "Получи, распишись!";

    // Without fake grants every answer is empty, so its log line is made once, and interned like a literal so that
    // the log joins it with its tag once too.
    private static readonly string EmptyResultText = string.Intern(string.Format("Pendings result: {0}", 0));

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

    public MockPendingsServerAPI(IFactory factory, MergeTaggedLogger logger, bool fakePendings)
    {
        _logger = logger;
        _fakePendings = fakePendings;
        var configs = factory.Get<IConfigs>();
        configs.Foreach<ProtoM2Item>(p => _m2ItemProtoIds.Add(p.id));
        configs.Foreach<ProtoInventoryItem>(p => _inventoryItemProtoIds.Add(p.id));
        configs.Foreach<ConfPendingLetterText>(p => _textProtoIds.Add(p.id));
    }

    public async Task<LoadPendingResult> Sync(List<ulong> receivedIds, CancellationToken token)
    {
        if (_isDisposed || _disposalCts.IsCancellationRequested || token.IsCancellationRequested)
        {
            _logger.Error("API disposed.");
            return new LoadPendingResult(new RpcClientError(ClientErrors.Cancelled, "API disposed."), null);
        }
        var linked = LinkedWith(token);
        await Wait(Next(500, 3000), linked.Token);
        if (linked.IsCancellationRequested)
            return new LoadPendingResult(new RpcClientError(ClientErrors.Cancelled, "Sync cancelled."), null);
        if (Next(0, 100) < 10)
            return new LoadPendingResult(new RpcServerError(400, "Mock simulate network error"), null);
        var list = new List<DataPending>();
        if (_fakePendings)
            for (var i = 0; i <= Next(1, 3); i++)
                list.Add(FakePending());
        _logger.Info(list.Count == 0 ? EmptyResultText : string.Format("Pendings result: {0}", list.Count));
        return new LoadPendingResult(null, list);
    }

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

    private static Task Wait(int milliseconds, CancellationToken token) =>
        World.Current is { } world
            ? world.Waits.DelayMilliseconds(milliseconds, token)
            : Task.Delay(milliseconds, token);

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
