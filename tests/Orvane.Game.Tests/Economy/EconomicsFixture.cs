/*
 * Wires an EconomicsManager with its item handlers over in-memory stores, so tests can run
 * transactions without a whole game. The constructor fills the configs, adds the handlers and
 * registers the fixture itself as the analytics reporter, which is how fired events reach Fired.
 * Tests either call Run for one transaction or open contexts on Economics and Analytic themselves.
 * Inventory, Box and RunningStory are the state that tests set and read.
 */
using Orvane.Game.Activities;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Rewards;
using Orvane.Game.Tests.Activities;
using Orvane.Game.Tests.Orders;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Tests.Economy;

/// <summary>The game's economics chain over an in-memory inventory and record store, with every fired event kept.</summary>
public sealed class EconomicsFixture : IAnalyticsReporter
{
    /// <summary>
    /// The record added under an id decides who takes a grant of it: the four stocks go to the
    /// inventory, Seashell to the box and Replacement to the story reward, while PlainRecord has a
    /// record but no holder.
    /// </summary>
    public const uint Coins = 1;
    public const uint Energy = 2;
    public const uint Paid = 3;
    public const uint Bonus = 4;
    public const uint Seashell = 10;
    public const uint Replacement = 20;
    public const uint PlainRecord = 30;

    public readonly MemoryConfigs Configs = new();
    public readonly Inventory Inventory = new();
    public readonly Analytic Analytic = new();
    public readonly List<AnalyticsEvent> Fired = [];
    public readonly List<uint> Box = [];
    public readonly EconomicsManager Economics = new();
    public readonly PairsItemHandler Pairs;
    /// <summary>
    /// Read anew each time the story id is asked for, so a test may set it between two
    /// transactions.
    /// </summary>
    public string? RunningStory;

    public EconomicsFixture()
    {
        foreach (var id in new[] { Coins, Energy, Paid, Bonus })
            Configs.Add(new ProtoInventoryItem { id = id });
        Configs.Add(new ProtoM2Item { id = Seashell });
        Configs.Add(new ProtoTutorial { id = PlainRecord });
        // One of these is worth 50 Coins by default, or 5 Energy while the harbour story runs.
        Configs.Add(
            new ProtoStoryQuestReplacementItem
            {
                id = Replacement,
                baseReward = new ItemAmount { proto_id = Coins, amount = 50 },
                questRewards =
                [
                    new QuestRewardItem
                    {
                        quest_id = "harbour",
                        reward = new() { proto_id = Energy, amount = 5 },
                    },
                ],
            }
        );
        // Paid is used up before Bonus, whichever of the two a spend names. Both handlers below
        // get the same pairs, so they agree on which items are joined.
        var pairs = new ProtoPairs { items = [new ProtoPairItem { priority = Paid, second = Bonus }] };
        Pairs = new PairsItemHandler(pairs, Inventory);
        Economics.AddHandler(Pairs);
        Economics.AddHandler(new GameInventoryHandler(pairs, Inventory, Configs));
        Economics.AddHandler(new M2ItemInventoryBoxHandler(() => new ListBox(Box), Configs));
        var story = new LiveEventSourcesTests.OneEvent(EnumActivityType.STORY_QUEST, new RunningStoryPart(this));
        Economics.AddHandler(new StoryQuestReplacementItemHandler(new RewardsProvider(Configs, story), Configs));
        Economics.AddHandler(new UntakenGrantHandler(Configs));
        Analytic.AddReporter(this);
        Analytic.Initialize();
    }

    /// <summary>Runs one transaction under a debug event and gives back the event it fired.</summary>
    public EventDebug Run(Action<IEconomicsTransactionContext> changes)
    {
        // Disposal runs in reverse, the transaction before its analytics context, and both are
        // closed before Fired is read. Events of transactions nested in the changes fire earlier,
        // so the last one belongs to this run.
        using (var context = Analytic.BeginEconomics<EventDebug>())
        using (var transaction = Economics.GetContext(context))
            changes(transaction);
        return Fired.OfType<EventDebug>().Last();
    }

    // The story quest's part: tells the story the fixture says is running, none by default.
    private sealed class RunningStoryPart(EconomicsFixture fixture) : IActivityPart, IStoryQuestStory
    {
        public IActivity Activity => null!;

        public string StoryId => fixture.RunningStory ?? "";

        public void Setup() { }

        public void Tick() { }
    }

    public void Initialize() { }

    public void HandleEvent(AnalyticsEvent e) => Fired.Add(e);

    /// <summary>
    /// Turns the lines into value tuples, so that tests compare ids and amounts by value and in
    /// recorded order.
    /// </summary>
    public static (uint, long)[] Lines(List<AnalyticsResource> lines) => [.. lines.Select(l => (l.id, l.amount))];

    /// <summary>
    /// Holds no items of its own: each box made by the handler's factory works on the fixture's Box
    /// list, so a test sees what was enqueued whichever instance took it.
    /// </summary>
    private sealed class ListBox(List<uint> entries) : IM2ItemInventoryBox
    {
        public int Count
        {
            get => entries.Count;
            set { }
        }

        public string Icon { get; set; } = "";

        public IReadOnlyList<uint> Items => entries;

        public void Enqueue(uint protoId) => entries.Add(protoId);

        public uint Dequeue() => throw new NotSupportedException();

        public uint Peek() => entries[^1];

        public void SyncProperty() { }

        public bool Have(uint protoId) => entries.Contains(protoId);

        public bool Remove(uint protoId) => entries.Remove(protoId);

        public int GetPosition(uint protoId) => entries.IndexOf(protoId);
    }
}
