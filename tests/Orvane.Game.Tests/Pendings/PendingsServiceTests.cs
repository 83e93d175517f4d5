/*
 * Follows pendings from the server's list through the storage to a handler and back to the server
 * as taken. ScriptedApi records the ids a pass reports and answers from a queue or from a task the
 * test holds open, so a test decides when and how a pass ends. A pass saves locally, reports the
 * Received rows if that save worked, merges the answer into the storage and raises OnSync. Handing
 * rows out is a separate step, HandlePendings, after which ClaimPending marks a row Received. The
 * last tests check the limits on a letter's contents without going through the service.
 */
using Orvane.Core;
using Orvane.Game.Pendings;
using Orvane.Game.Pendings.Handlers;
using Orvane.Game.Saves;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.Testing;

namespace Orvane.Game.Tests.Pendings;

public sealed class PendingsServiceTests : IDisposable
{
    /// <summary>
    /// In seconds, 7 × 86400, the same unit as the clock and claim_time.
    /// </summary>
    private const long Week = 604800;

    private readonly ManualClock _clock = new(1_800_000_000);
    private readonly ScriptedApi _api = new();
    private readonly CountingSave _save = new();
    private readonly PendingsStorage _store;
    private readonly PendingsService _service;
    private int _syncs;

    public PendingsServiceTests()
    {
        _store = new PendingsStorage(_clock, PendingsIntegration.Logger);
        _service = new PendingsService(_store, _api, _clock, _save, PendingsIntegration.Logger);
        // Subscribed first, so _syncs is already raised when a handler added later by a test runs.
        _service.OnSync += () => _syncs++;
    }

    public void Dispose()
    {
        _service.Dispose();
    }

    /// <summary>
    /// A null payload leaves the row without one, which the merge rejects; the default is an empty
    /// JSON object, which it accepts.
    /// </summary>
    private static DataPending Pending(
        ulong id,
        EnumPendingStatus status = EnumPendingStatus.Pending,
        string? payload = "{}"
    )
    {
        var row = new DataPending
        {
            id = id,
            purpose = EnumPendingPurpose.AddResource,
            status = status,
        };
        if (payload != null)
            row.SetPayload(payload);
        return row;
    }

    private EnumPendingStatus StatusOf(ulong id) => _store.Get(EnumPendingPurpose.Any, p => p.id == id).Single().status;

    [Fact]
    public void Settled_rows_are_dropped_a_week_after_their_claim_and_open_ones_never()
    {
        // Row 1 is exactly a week old and stays, row 2 is one second older and goes. Rows 3 and 4
        // are far older but not settled: one is taken yet not acknowledged, the other not taken at
        // all.
        var state = new DataGame();
        state.pendings.AddRange([
            Pending(1, EnumPendingStatus.Complete) with
            {
                claim_time = _clock.Now - Week,
            },
            Pending(2, EnumPendingStatus.RejectedPurpose) with
            {
                claim_time = _clock.Now - Week - 1,
            },
            Pending(3, EnumPendingStatus.Received) with
            {
                claim_time = 1,
            },
            Pending(4) with
            {
                claim_time = 1,
            },
        ]);
        _store.Load(state);
        Assert.Equal([1ul, 3, 4], _store.Get(EnumPendingPurpose.Any, null).Select(p => p.id));
        // The rows all have the AddResource purpose, so asking for another one finds nothing.
        Assert.Empty(_store.Get(EnumPendingPurpose.RuStoreIAP, null));
    }

    [Fact]
    public async Task A_pass_acknowledges_what_was_taken_and_the_client_progress_wins_the_merge()
    {
        _store.Add(Pending(1, EnumPendingStatus.Received));
        _store.Add(Pending(2, EnumPendingStatus.RejectedPurpose));
        _store.Add(Pending(5));
        // The server still lists 1 and 2 as pending, which must not undo what the client did with
        // them. Rows 3 and 4 are new, the latter without a payload, and row 5 is known only to the
        // client.
        _api.Answers.Enqueue(
            new LoadPendingResult(null, [Pending(1), Pending(2), Pending(3), Pending(4, payload: null)])
        );

        await _service.ForceSync();

        // Only the Received row is reported; the rejected 2 and the untaken 5 are not.
        Assert.Equal([1ul], _api.Reported.Single());
        Assert.Equal(EnumPendingStatus.Complete, StatusOf(1));
        Assert.Equal(EnumPendingStatus.RejectedPurpose, StatusOf(2));
        Assert.Equal(EnumPendingStatus.Pending, StatusOf(3));
        Assert.Equal(EnumPendingStatus.RejectedPayload, StatusOf(4));
        Assert.Equal(EnumPendingStatus.Pending, StatusOf(5));
        Assert.Equal((1, 1, 1), (_syncs, _save.Saves, _save.LocalSaves));
    }

    // Reported, a grant is listed no more: one the save could not keep waits, taken, for a pass whose save worked.
    [Fact]
    public async Task A_taken_grant_is_reported_only_once_the_save_has_kept_it()
    {
        _store.Add(Pending(1, EnumPendingStatus.Received));
        // The local save comes before the report, and its refusal keeps row 1 out of it.
        _save.Refuses = true;
        _api.Answers.Enqueue(new LoadPendingResult(null, [Pending(1), Pending(2)]));

        await _service.ForceSync();

        // The pass still goes out, with an empty list, so the new row 2 is received even though
        // nothing could be reported.
        Assert.Equal([], _api.Reported.Single());
        Assert.Equal(EnumPendingStatus.Received, StatusOf(1));
        Assert.Equal(EnumPendingStatus.Pending, StatusOf(2));
        Assert.Equal((1, 0, 1), (_syncs, _save.Saves, _save.LocalSaves));

        _save.Refuses = false;
        _api.Answers.Enqueue(new LoadPendingResult(null, [Pending(1), Pending(2)]));
        await _service.ForceSync();

        Assert.Equal([1ul], _api.Reported.Last());
        Assert.Equal(EnumPendingStatus.Complete, StatusOf(1));
        // The counts run on from the first pass: two syncs and two local saves, but only the
        // second pass led to a full save.
        Assert.Equal((2, 1, 2), (_syncs, _save.Saves, _save.LocalSaves));
    }

    [Fact]
    public async Task A_failed_pass_changes_nothing_but_still_raises_the_sync_and_an_overlapping_one_is_skipped()
    {
        _store.Add(Pending(1, EnumPendingStatus.Received));
        var held = new TaskCompletionSource<LoadPendingResult>();
        _api.Held = held;
        // Left unawaited on purpose: the held answer keeps this pass open while the next line
        // tries to start another.
        var first = _service.ForceSync();
        await _service.ForceSync();
        Assert.Equal(0, _syncs);

        held.SetResult(new LoadPendingResult(new RpcServerError(-1, "down"), null));
        await first;
        // Still Received and not Complete, so the next pass will report it again.
        Assert.Equal(EnumPendingStatus.Received, StatusOf(1));
        Assert.Equal(1, _syncs);
        Assert.Single(_api.Reported);
    }

    public enum Failure
    {
        Error,
        Throws,
        Cancelled,
    }

    // A periodic pass is started by one frame and ended by a later one that finds its answer: a failure there still
    // raises the sync, keeps what was taken for the next pass and frees the service, and that pass comes strictly more
    // than 63 s after the failed one ended.
    [Theory]
    [InlineData(Failure.Error)]
    [InlineData(Failure.Throws)]
    [InlineData(Failure.Cancelled)]
    public void A_periodic_pass_that_fails_later_is_retried_a_period_after_it_ended(Failure failure)
    {
        _store.Add(Pending(1, EnumPendingStatus.Received));
        var held = new TaskCompletionSource<LoadPendingResult>();
        _api.Held = held;
        // The first Update starts the pass and the second finds it waiting. The force that follows
        // ends at once, without a request of its own.
        _service.Update();
        _service.Update();
        Assert.True(_service.ForceSync().IsCompleted);
        Assert.Equal((1, 0), (_api.Reported.Count, _syncs));

        // More than a period passes while the answer is awaited. Were the period counted from the
        // start of the pass, the next one would be due already.
        _clock.Now += 70;
        switch (failure)
        {
            case Failure.Error:
                held.SetResult(new LoadPendingResult(new RpcServerError(503, "down"), null));
                break;
            case Failure.Throws:
                held.SetException(new InvalidOperationException("broken answer"));
                break;
            case Failure.Cancelled:
                held.SetException(new OperationCanceledException());
                break;
        }
        // The answer may be picked up only by a later frame, so Update is repeated until the sync
        // is raised, for at most 5 seconds. The manual clock stands still meanwhile, which fixes
        // the time the pass ended.
        Assert.True(
            SpinWait.SpinUntil(
                () =>
                {
                    _service.Update();
                    return _syncs == 1;
                },
                5000
            )
        );
        Assert.Equal(EnumPendingStatus.Received, StatusOf(1));

        _api.Held = null;
        // Exactly 63 seconds after the end is not enough, so there is still one request; the one
        // second added below makes it 64 and starts the retry.
        _clock.Now += 63;
        _service.Update();
        Assert.Single(_api.Reported);
        _clock.Now += 1;
        // With Held cleared the answer is there at once, so this one call both starts and ends the
        // pass.
        _service.Update();
        Assert.Equal([1ul], _api.Reported[1]);
        Assert.Equal(2, _syncs);
        Assert.Equal(EnumPendingStatus.Complete, StatusOf(1));
    }

    // A handler of the sync may force the next pass at once: each force ends with its own pass, the first when its
    // pass has raised the sync, the second only once its own answer has come.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_pass_forced_from_the_sync_of_the_last_ends_with_its_own_answer(bool firstHeld)
    {
        var held = new TaskCompletionSource<LoadPendingResult>();
        var next = new TaskCompletionSource<LoadPendingResult>();
        Task? second = null;
        _service.OnSync += () =>
        {
            // The handler runs for the second pass as well; without this check it would force a
            // third.
            if (second is not null)
                return;
            // Must be set before the force, because Sync looks at Held when it is called.
            _api.Held = next;
            second = _service.ForceSync();
        };
        // Without a held answer the first pass ends inside ForceSync itself, so the second force
        // is made from within the first call. With one, it is made when the answer arrives.
        _api.Held = firstHeld ? held : null;
        var first = _service.ForceSync();
        if (firstHeld)
            held.SetResult(new LoadPendingResult(null, []));
        // The time limit turns a force that never ends into a failure instead of a hung run.
        await first.WaitAsync(TimeSpan.FromSeconds(5));
        // One sync but two requests: the second pass has been sent and still waits for its answer.
        Assert.Equal((1, 2), (_syncs, _api.Reported.Count));
        Assert.False(second!.IsCompleted, "the second force ended with the first pass");

        next.SetResult(new LoadPendingResult(null, []));
        await second.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(2, _syncs);
    }

    // The service let go while its pass waits: the answer that still comes stores nothing, yet the pass ends as every
    // pass does, raising the sync once, whether a frame started it or a force that is let go at once.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pass_the_service_is_disposed_under_still_ends_when_its_answer_comes(bool forced)
    {
        _store.Add(Pending(1, EnumPendingStatus.Received));
        var held = new TaskCompletionSource<LoadPendingResult>();
        _api.Held = held;
        // Stays null when a frame starts the pass, and the check after Dispose then has nothing to
        // verify.
        var force = forced ? _service.ForceSync() : null;
        if (!forced)
            _service.Update();
        Assert.Single(_api.Reported);

        _service.Dispose();
        Assert.True(force?.IsCompleted ?? true);
        Assert.Equal(0, _syncs);
        held.SetResult(new LoadPendingResult(null, [Pending(2)]));
        // OnSync may be raised on another thread once the answer comes, hence the volatile read
        // and the wait of up to 5 seconds.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref _syncs) == 1, 5000));
        Assert.Equal(EnumPendingStatus.Received, StatusOf(1));
        Assert.Empty(_store.Get(EnumPendingPurpose.Any, p => p.id == 2));
        Assert.Equal(0, _save.Saves);
        // An update after the disposal must not start a new pass or raise the sync again.
        _service.Update();
        Assert.Equal(1, _syncs);
    }

    [Fact]
    public void Each_pending_is_handed_out_once_and_one_without_a_handler_is_rejected()
    {
        var handler = new Accepting();
        _service.AddHandler(EnumPendingPurpose.AddResource, handler);
        _store.Add(Pending(1));
        _store.Add(Pending(2) with { purpose = EnumPendingPurpose.RestorePayment });

        _service.HandlePendings();
        // Row 1 was accepted but not yet claimed, and still the second pass must not hand it out
        // again.
        _service.HandlePendings();

        Assert.Equal([1ul], handler.Seen);
        Assert.Equal(
            EnumPendingStatus.RejectedPurpose,
            _store.Get(EnumPendingPurpose.RestorePayment, null).Single().status
        );
        // Claims the row object the handler was given; claiming it twice must leave it Received
        // just the same.
        _service.ClaimPending(handler.Taken[0]);
        _service.ClaimPending(handler.Taken[0]);
        Assert.Equal(EnumPendingStatus.Received, StatusOf(1));
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(0)]
    public void A_letter_with_a_bad_amount_is_refused_before_anything_is_paid(long bad)
    {
        // Holds configs but no economics, so the refusal has to come from checking the letter and
        // not from a payment that failed.
        var factory = new Factory();
        factory.Bind<IConfigs>(new Items(new ProtoInventoryItem { id = 11 }, new ProtoM2Item { id = 12 }));
        var payload = new PendingPayloadAddResource();
        // The good amount stands first, so a check made item by item while paying would already
        // have paid the 3.
        payload.resources.AddRange([
            new PendingRewardItem { proto_id = 11, amount = 3 },
            new PendingRewardItem { proto_id = 11, amount = bad },
        ]);
        Assert.False(PendingsExtensions.TryClaimPending(Pending(1), payload, factory, PendingsIntegration.Logger));

        var huge = new PendingPayloadAddResource();
        // A positive amount of a known board item, refused for its size alone.
        huge.resources.Add(new PendingRewardItem { proto_id = 12, amount = 1_000_000 });
        Assert.False(PendingsExtensions.TryClaimPending(Pending(2), huge, factory, PendingsIntegration.Logger));

        // Conversion is milder than a claim here: the unknown id 99 is dropped and the known item
        // is kept.
        var unknown = new List<PendingRewardItem>
        {
            new() { proto_id = 99, amount = 1 },
            new() { proto_id = 12, amount = 2 },
        };
        Assert.Equal(
            [12u],
            PendingsExtensions
                .ConvertToItemAmountList(unknown, factory.Get<IConfigs>(), PendingsIntegration.Logger)
                .Select(r => r.proto_id)
        );
    }

    [Fact]
    public void A_granted_pack_pays_what_it_holds_and_one_without_bounds_is_refused_whole()
    {
        var inner = new ProtoItemPack { id = 21, content = [new ItemAmount { proto_id = 11, amount = 3 }] };
        var chest = new ProtoItemChest
        {
            id = 22,
            content = [new ItemAmount { proto_id = 21, amount = 2 }, new ItemAmount { proto_id = 12, amount = 1 }],
        };
        // A pack that holds itself could be unpacked without end, so it has to be refused.
        var itself = new ProtoItemPack { id = 23 };
        itself.content.Add(new ItemAmount { proto_id = 23, amount = 1 });
        var configs = new Items(new ProtoInventoryItem { id = 11 }, new ProtoM2Item { id = 12 }, inner, chest, itself);
        // Puts a plain item before the pack, so an empty result proves that the whole list was
        // refused and not just the pack.
        List<ItemAmount> Paid(uint id, long amount) =>
            PendingsExtensions.ConvertToItemAmountList(
                [new() { proto_id = 11, amount = 1 }, new() { proto_id = id, amount = amount }],
                configs,
                PendingsIntegration.Logger
            );

        // A chest holds 2 packs of 3 and one board item, so two chests give 2 × 2 × 3 = 12 of item
        // 11 and 2 of item 12. The plain first item stays a row of its own and is not added to the
        // 12.
        Assert.Equal([(11u, 1L), (11u, 12L), (12u, 2L)], Paid(22, 2).Select(r => (r.proto_id, r.amount)));
        Assert.Empty(Paid(23, 1));
        // Multiplying this count by the 2 packs and their 3 items overflows a long, so the list
        // must be refused, not paid with a wrapped amount.
        Assert.Empty(Paid(22, long.MaxValue / 2));

        // The board items a chest holds are held to the letter's bound on board items.
        var factory = new Factory();
        factory.Bind<IConfigs>(configs);
        var many = new PendingPayloadAddResource();
        // Each chest holds one board item, so this many chests is just one over the bound.
        many.resources.Add(new PendingRewardItem { proto_id = 22, amount = PendingsExtensions.MaxBoardItemCount + 1 });
        Assert.False(PendingsExtensions.TryClaimPending(Pending(1), many, factory, PendingsIntegration.Logger));
    }

    private sealed class CountingSave : IPeriodicSave
    {
        public int Saves;

        public int LocalSaves;

        public bool Refuses;

        public Task SaveFull()
        {
            Saves++;
            return Task.CompletedTask;
        }

        /// <summary>
        /// Counts the attempt even when it is refused, so a test can tell a refused save from one
        /// never tried.
        /// </summary>
        public bool TrySaveLocal()
        {
            LocalSaves++;
            return !Refuses;
        }
    }

    private sealed class Accepting : PendingHandlerBase
    {
        public List<ulong> Seen { get; } = [];

        public List<DataPending> Taken { get; } = [];

        /// <summary>
        /// Accepts the row without claiming it, which leaves the claim to the test.
        /// </summary>
        public override bool Handle(DataPending pending)
        {
            Seen.Add(pending.id);
            Taken.Add(pending);
            return true;
        }
    }

    private sealed class ScriptedApi : IPendingsAPI
    {
        public Queue<LoadPendingResult> Answers { get; } = new();

        public List<List<ulong>> Reported { get; } = [];

        public TaskCompletionSource<LoadPendingResult>? Held { get; set; }

        /// <summary>
        /// The ids are copied and recorded before any waiting, so a pass still in flight can be
        /// counted and later changes to the caller's list do not show. A held task goes before the
        /// queue, and an empty queue answers with success and no rows.
        /// </summary>
        public async ValueTask<LoadPendingResult> Sync(List<ulong> receivedIds, CancellationToken token)
        {
            Reported.Add([.. receivedIds]);
            if (Held != null)
                return await Held.Task;
            return Answers.Count > 0 ? Answers.Dequeue() : new LoadPendingResult(null, []);
        }

        public void Dispose() { }
    }

    private sealed class Items(params ConfBase[] records) : IConfigs
    {
        public bool EntryExists(uint id) => records.Any(r => r.id == id);

        /// <summary>
        /// A record of another type gives null, as a missing id does: Find&lt;ProtoM2Item&gt;(11)
        /// finds nothing where 11 is an inventory item.
        /// </summary>
        public T? Find<T>(uint id)
            where T : class => records.FirstOrDefault(r => r.id == id) as T;

        public T? Find<T>(string strid)
            where T : class => null;

        public IEnumerable<T> FindAll<T>(ConfEntryFilter? filter)
            where T : class => records.OfType<T>();
    }
}
