using System.Text.Json;
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Analytics;
using Orvane.Game.Economy;
using Orvane.Game.Pendings;
using Orvane.Game.Pendings.Handlers;
using Orvane.Game.Saves;
using Orvane.Game.Tests.Activities;
using Orvane.Game.Tests.Orders;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.Testing;

namespace Orvane.Game.Tests.Pendings;

/// <summary>A letter's payout through the real economy and inventory: paid once, whole, and never taken for nothing.</summary>
public sealed class LetterPayoutTests
{
    /// <summary>
    /// Coins and gems are inventory items, while the pennant and the kite belong to the event and
    /// are taken by the Regatta.
    /// </summary>
    private const uint Coins = 1;
    private const uint Gems = 2;
    private const uint Pennant = 40;
    private const uint Kite = 50;

    private readonly ManualClock _clock = new(1_800_000_000);
    private readonly MemoryConfigs _configs = new();
    private readonly GameInventoryNotifier _notifier = new();
    private readonly GameInventory _inventory;
    private readonly Factory _factory = new();
    /// <summary>
    /// One instance serves both as an economics handler and as the event's part, so setting Running
    /// changes what the whole payout path sees.
    /// </summary>
    private readonly Regatta _regatta = new();
    private PendingsStorage _store;
    private PendingsService _service;

    public LetterPayoutTests()
    {
        _configs.Add(new ProtoInventoryItem { id = Coins });
        _configs.Add(new ProtoInventoryItem { id = Gems });
        _configs.Add(new ProtoActivityItem { id = Pennant });
        // A fair whose board plays a chain of kites of its own.
        _configs.Add(new ProtoM2Item { id = Kite });
        // Ties the kite to the event by id: part 53 points to board 52, which holds sequence 51,
        // whose only node is item 50. Break one link and nothing connects the kite with the event.
        _configs.Add(new ConfM2ItemSequence { id = 51, nodes = [Kite] });
        _configs.Add(new ConfM2E { id = 52, sequences = [51] });
        _configs.Add(new ProtoActivityM2Part { id = 53, m2 = 52 });
        _inventory = new GameInventory(_notifier);
        var economics = new EconomicsManager();
        // Added ahead of the inventory's handler. What the Regatta takes it sets to 0, so nothing
        // of it is left over for another handler.
        economics.AddHandler(_regatta);
        economics.AddHandler(new GameInventoryHandler(new ProtoPairs(), _inventory, _configs));
        var analytic = new Analytic();
        analytic.Initialize();
        _factory.Bind<IConfigs>(_configs);
        _factory.Bind<IEconomics>(economics);
        _factory.Bind<Analytic>(analytic);
        // The UI is never busy and a reward wave ends at once, so a payout does not wait for the
        // screen and can be checked right after HandlePendings.
        _factory.Bind<IUIBusy>(new Idle());
        _factory.Bind<IRewardWavePresenter>(new Idle());
        _factory.Bind<IActivityManager>(new LiveEventSourcesTests.OneEvent(EnumActivityType.FAST_DERBY, _regatta));
        (_store, _service) = Start([]);
    }

    // A start of the game: the letters as the last save kept them, and a service that hands them out.
    private (PendingsStorage, PendingsService) Start(List<DataPending> saved)
    {
        var store = new PendingsStorage(_clock, PendingsIntegration.Logger);
        store.Load(new DataGame { pendings = saved });
        var service = new PendingsService(store, new NoServer(), _clock, new NoSave(), PendingsIntegration.Logger);
        service.AddHandler(EnumPendingPurpose.AddResource, new PendingHandlerAddResource(_factory));
        // Bound on each start, as the service of the start before has been disposed by Restart.
        _factory.Bind<IPendingsService>(service);
        return (store, service);
    }

    /// <summary>
    /// The rows must be saved before the new storage replaces the old one, since the new one knows
    /// only what that save holds. The inventory is deliberately the same object afterwards.
    /// </summary>
    private void Restart()
    {
        var saved = new DataGame();
        _store.Save(saved);
        _service.Dispose();
        (_store, _service) = Start(saved.pendings);
    }

    /// <summary>
    /// Writes the rewards as JSON with the pendings' own options, in the order given. Post(7,
    /// (Coins, 50), (Gems, 3)) makes one letter with two rewards, not two letters.
    /// </summary>
    private void Post(ulong id, params (uint Id, long Amount)[] resources)
    {
        var payload = new PendingPayloadAddResource { text = "From the harbour master" };
        foreach (var (item, amount) in resources)
            payload.resources.Add(new PendingRewardItem { proto_id = item, amount = amount });
        var row = new DataPending { id = id, purpose = EnumPendingPurpose.AddResource };
        row.SetPayload(JsonSerializer.Serialize(payload, PendingJson.Options));
        _store.Add(row);
    }

    /// <summary>
    /// Single makes a lost or doubled letter fail the test instead of giving some status.
    /// </summary>
    private EnumPendingStatus StatusOf(ulong id) => _store.Get(EnumPendingPurpose.Any, p => p.id == id).Single().status;

    [Fact]
    public void A_listener_that_throws_during_the_payout_neither_repays_the_letter_nor_loses_the_rest_of_it()
    {
        // The first add to the inventory throws, so the failure falls in the middle of the payout,
        // with one of the two rewards still to come.
        _notifier.AddHandler(new ThrowsOnce());
        Post(7, (Coins, 50), (Gems, 3));

        _service.HandlePendings();
        Assert.Equal((50, 3, EnumPendingStatus.Received), (Held(Coins), Held(Gems), StatusOf(7)));

        Restart();
        // Had the letter been saved as still pending, this pass would pay it again and leave 100
        // coins and 6 gems.
        _service.HandlePendings();
        Assert.Equal((50, 3, EnumPendingStatus.Received), (Held(Coins), Held(Gems), StatusOf(7)));
    }

    [Fact]
    public void A_letter_of_an_event_not_running_waits_untaken_and_pays_whole_once_the_event_runs()
    {
        // Coins could be paid now and pennants could not, so this letter shows that a payout is
        // not split: the coins wait for the pennants.
        Post(8, (Coins, 20), (Pennant, 2));
        Post(9, (Kite, 1));

        _service.HandlePendings();
        // A second pass must neither reject the waiting letters nor pay a part of them.
        _service.HandlePendings();
        Assert.Equal(
            (0, 0, EnumPendingStatus.Pending, EnumPendingStatus.Pending),
            (Held(Coins), _regatta.Taken.Count, StatusOf(8), StatusOf(9))
        );

        Restart();
        _service.HandlePendings();
        Assert.Equal((0, EnumPendingStatus.Pending), (Held(Coins), StatusOf(8)));

        _regatta.Running = true;
        _service.HandlePendings();
        // The extra pass must add nothing: the 20 coins stay 20 and the list of taken items does
        // not grow.
        _service.HandlePendings();
        Assert.Equal(
            (20, EnumPendingStatus.Received, EnumPendingStatus.Received),
            (Held(Coins), StatusOf(8), StatusOf(9))
        );
        // Letter 8 gives two pennants, taken as two entries, and letter 9 follows with its kite.
        Assert.Equal([Pennant, Pennant, Kite], _regatta.Taken);
    }

    private long Held(uint id) => _inventory.Amount(id);

    // An event whose pennants and kites count only while it runs; it takes them whole, one by one.
    private sealed class Regatta : IActivityPart, IActivityItemAddHandler, IEconomicsTransactionHandler
    {
        public bool Running;
        public List<uint> Taken { get; } = [];

        public IActivity Activity => null!;

        public void Setup() { }

        public void Tick() { }

        /// <summary>
        /// The "or" is part of the pattern, so Running guards both ids: a kite is refused too while
        /// the event is not running.
        /// </summary>
        public bool CanAddTransaction(uint protoId) => Running && protoId is Pennant or Kite;

        /// <summary>
        /// Takes the whole amount or nothing. An amount of 2 adds the id twice, so Taken shows
        /// count and order alike.
        /// </summary>
        public bool HandleAddTransaction(IEconomicsTransactionContext context, uint protoId, long amount)
        {
            if (!CanAddTransaction(protoId))
                return false;
            for (var i = 0; i < amount; i++)
                Taken.Add(protoId);
            return true;
        }

        /// <summary>
        /// Reports what was taken through the ref amount: 0 means nothing is left to place, and a
        /// refused item keeps its full amount.
        /// </summary>
        public void HandleAddTransaction(IEconomicsTransactionContext context, uint protoId, ref long amount)
        {
            if (HandleAddTransaction(context, protoId, amount))
                amount = 0;
        }

        public void HandleSpendTransaction(IEconomicsTransactionContext context, uint protoId, ref long amount) { }

        /// <summary>
        /// Nothing can be spent from the event and its amount reads 0, so Taken is the only trace
        /// of what it received.
        /// </summary>
        public bool HandleCanSpend(uint protoId, long amount) => false;

        public long HandleAmount(uint protoId) => 0;
    }

    private sealed class ThrowsOnce : IInventoryNotifier
    {
        private bool _thrown;

        public void OnInventoryAdd(uint protoId, long diff, IInventory owner)
        {
            if (_thrown)
                return;
            // Set before the throw, so the next add gets through and the rest of the payout can be
            // seen.
            _thrown = true;
            throw new InvalidOperationException("a quest's counter failed");
        }

        public void OnInventorySpend(uint protoId, long diff, IInventory owner) { }
    }

    private sealed class Idle : IUIBusy, IRewardWavePresenter
    {
        public bool IsUIBusy => false;

        public Task StartWaveAsync(
            IReadOnlyList<ItemAmount> rewards,
            CancellationToken cancellationToken,
            RewardWaveRequestLocalization localization
        ) => Task.CompletedTask;
    }

    private sealed class NoServer : IPendingsAPI
    {
        /// <summary>
        /// A successful answer with an empty list, so the storage holds only letters the test
        /// posted.
        /// </summary>
        public ValueTask<LoadPendingResult> Sync(List<ulong> receivedIds, CancellationToken token) =>
            new(new LoadPendingResult(null, []));

        public void Dispose() { }
    }

    private sealed class NoSave : IPeriodicSave
    {
        public Task SaveFull() => Task.CompletedTask;

        public bool TrySaveLocal() => true;
    }
}
