using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Calendar;

/// <summary>
/// Keeps the story of every live event a long play meets: each run with its start and end, the play time the player
/// gave it, what it paid, and the faults a careful player would notice (a reward paid twice, a balance that moved by
/// another amount than the game said).
/// </summary>
public sealed class EventLedger : IAnalyticsReporter
{
    private readonly IConfigs _configs;
    private readonly IActivityManager _activities;
    private readonly Func<long> _now;
    private readonly Orvane.Game.Economy.IInventory _inventory;
    private readonly uint _energy;
    private readonly Dictionary<uint, long> _balances = [];
    private readonly HashSet<(Run, EnumContext, uint, uint)> _rewardsPaid = [];
    private readonly Dictionary<IActivity, Run> _live = [];
    private readonly Dictionary<IActivity, Run> _ending = [];

    public EventLedger(IFactory factory, Func<long> now)
    {
        _configs = factory.Get<IConfigs>();
        _activities = factory.Get<IActivityManager>();
        _now = now;
        _inventory = factory.Get<Orvane.Game.Economy.IInventory>();
        _energy = factory.Get<ConfStockMap>().energy;
        foreach (var item in _inventory.Items)
            _balances[item.ProtoId] = item.Amount;
        factory.Get<Analytic>().AddReporter(this);
    }

    /// <summary>Every event of the game's content, met or not, by its record id.</summary>
    public Dictionary<string, EventStory> Events { get; } = [];

    /// <summary>What the ledger found wrong, in the order met.</summary>
    public List<string> Faults { get; } = [];

    /// <summary>Every payment, oldest first.</summary>
    public List<Payment> Payments { get; } = [];

    public void Initialize() { }

    /// <summary>Looks at the running events: a new run is written down, an ended one closed.</summary>
    public void Look()
    {
        var now = _now();
        foreach (var activity in _activities.Activities)
        {
            if (activity.State != EnumActivityState.ACTIVE || _live.ContainsKey(activity))
                continue;
            var story = Story(activity.Proto);
            var run = new Run(story, activity.Id, activity.Proto.type, now);
            story.Runs.Add(run);
            _live[activity] = run;
        }
        foreach (var (activity, run) in _live.ToList())
        {
            if (!run.Completed && Carried(run) && Completes(activity, run))
            {
                run.Completed = true;
                run.Story.CompletedAt ??= now;
            }
            if (activity.State == EnumActivityState.ACTIVE && _activities.Activities.Contains(activity))
                continue;
            run.End = now;
            _live.Remove(activity);
            if (!run.Completed)
                _ending[activity] = run;
        }
        // An event may carry its run to its end a moment after its own time ran out, while it settles its end (the
        // thunder's round ends the tick after the event's last second): the closed run is watched until then.
        foreach (var (activity, run) in _ending.ToList())
        {
            var settling =
                activity.State is EnumActivityState.FINISH or EnumActivityState.COOLDOWN
                && _activities.Activities.Contains(activity);
            if (settling && Carried(run) && Completes(activity, run))
            {
                run.Completed = true;
                run.Story.CompletedAt ??= now;
            }
            if (!settling || run.Completed)
                _ending.Remove(activity);
        }
    }

    /// <summary>
    /// Holds every counted stock the player has against the changes the game reported, at a moment when no change is
    /// under way: a reward that reached the balance without being told, or was told and never came, shows here.
    /// </summary>
    public void Reconcile(string where)
    {
        foreach (var item in _inventory.Items.Where(i => IsStock(i.ProtoId)))
        {
            var told = _balances.GetValueOrDefault(item.ProtoId);
            if (told != item.Amount)
            {
                Faults.Add(
                    $"{where}: {Name(item.ProtoId)} stands at {item.Amount} but the changes told add up to {told}"
                );
                _balances[item.ProtoId] = item.Amount;
            }
        }
    }

    /// <summary>Adds play time to every run that is live now, and window time to the one the player is in.</summary>
    public void Played(double seconds, IActivity? inWindow = null)
    {
        foreach (var run in _live.Values)
            run.Played += seconds;
        if (inWindow is not null && _live.TryGetValue(inWindow, out var open))
            open.InWindows += seconds;
    }

    public Run? LiveRun(IActivity activity) => _live.GetValueOrDefault(activity);

    public EventStory Story(ProtoActivity proto)
    {
        if (!Events.TryGetValue(proto.strid, out var story))
            Events[proto.strid] = story = new EventStory(proto);
        return story;
    }

    public void HandleEvent(AnalyticsEvent e)
    {
        if (e is not ResourceFlow flow)
            return;
        var context = (EnumContext)flow.context;
        _balances[flow.resource_id] = _balances.GetValueOrDefault(flow.resource_id) + flow.amount_delta;
        if (flow.amount_delta <= 0)
            return;
        // An event that opened since the last look (a weekend's fair, opened and played in one visit) is written down
        // before its first prize is told, which would else go to its last weekend's run.
        Look();
        var run = Attribute(context, flow.event_proto_id, flow.resource_id);
        var payment = new Payment(_now(), context, flow.resource_id, flow.amount_delta, flow.subcontext, run);
        Payments.Add(payment);
        if (run is null)
            return;
        run.Paid[flow.resource_id] = run.Paid.GetValueOrDefault(flow.resource_id) + flow.amount_delta;
        run.Contexts.Add(context);
        // A last prize often lands as its run closes: the run it belongs to is carried to its end all the same.
        if (!run.Completed && Carried(run) && PaidToTheEnd(run))
        {
            run.Completed = true;
            run.Story.CompletedAt ??= _now();
        }
        if (IsOncePerRun(context) && !_rewardsPaid.Add((run, context, flow.subcontext, flow.resource_id)))
            Faults.Add(
                $"{run.Story.Name} paid its {context} reward {flow.subcontext} of {Name(flow.resource_id)} twice in one run"
            );
    }

    /// <summary>
    /// The run a payment belongs to: by the event it names, else by the kind of event its reason tells. A prize that
    /// names its event's record belongs to that event's last run even once the run has closed: the festival's track
    /// pays under the fair's reason, and a prize collected after the festival ended was once put to the fair.
    /// </summary>
    private Run? Attribute(EnumContext context, ulong eventId, uint resourceId)
    {
        // The thunder's energy rides on the orders: what an order pays in energy while a round runs is the round's.
        if (context == EnumContext.OrderCompleted && resourceId == _energy)
            return _live.FirstOrDefault(e => e.Key.Proto.type == EnumActivityType.THUNDER).Value;
        if (eventId != 0)
        {
            var named = _live.FirstOrDefault(e => e.Key.Proto.id == eventId || e.Key.Id == eventId).Value
                ?? (Events.Values.FirstOrDefault(s => s.Proto.id == eventId)?.Runs.LastOrDefault());
            if (named is not null)
                return named;
        }
        // The goods of a store purchase that names no event are the starter pack's while it is on sale.
        if (context == EnumContext.BillingPayment)
            return _live.FirstOrDefault(e => e.Key.Proto.type == EnumActivityType.STARTER_PACK).Value;
        if (TypeOf(context) is not { } type)
            return null;
        var live = _live.FirstOrDefault(e => e.Key.Proto.type == type).Value;
        // A reward may land just after its run closed: the last run of that kind takes it.
        return live ?? Events.Values.SelectMany(s => s.Runs).LastOrDefault(r => r.Type == type);
    }

    // A run ended while the player was away counts for nothing: only a run the player played can be carried to its end.
    private static bool Carried(Run run) => run.Played > 0;

    /// <summary>
    /// Whether a run has been carried to its end by the event's own measure: its last prize taken, its race won, its
    /// round played out, its order delivered. Payments tell most; a few events are read from their parts.
    /// </summary>
    private static bool Completes(IActivity activity, Run run)
    {
        bool Paid(params EnumContext[] contexts) => run.Contexts.Overlaps(contexts);
        if (activity.FindImplementation<Orvane.Game.Activities.Milestones.ActivityMilestones>() is { } track)
            return track.Milestones.Count > 0 && track.Milestones.All(m => m.State == EnumActivityRewardState.CLAIMED);
        if (PaidToTheEnd(run))
            return true;
        return activity.Proto.type switch
        {
            // The bonus ends itself once its last gift is taken.
            EnumActivityType.STARTER_BONUS => Paid(EnumContext.StarterBonusReward)
                && activity.State != EnumActivityState.ACTIVE,
            EnumActivityType.SUPER_DROP =>
                activity.FindImplementation<Orvane.Game.Activities.SuperDrop.ActivitySuperDrop>() is { } drop
                    && drop.IsFinishActionReady(),
            EnumActivityType.CRAZY_CAULDRONS => activity
                .FindImplementation<Orvane.Game.Activities.CrazyCauldrons.ActivityCrazyCauldronsPart>()
                ?.GetBonusLevel() == EnumBonusLevel.Ruby,
            // A round counts once it paid: one whose orders paid no energy was not played through.
            EnumActivityType.THUNDER => run.Paid.Count > 0
                && activity.FindImplementation<Orvane.Game.Activities.Thunder.ActivityThunder>()?.SessionState
                    is EnumActivitySessionState.ReadyToFinish
                        or EnumActivitySessionState.Finished,
            EnumActivityType.ZARUVIZE => activity
                .FindImplementation<Orvane.Game.Activities.Zaruvize.ActivityZaruvize>()
                ?.IsActiveMode == true,
            EnumActivityType.MAIN_EVENT =>
                activity.FindImplementation<Orvane.Game.Activities.MainEvent.ActivityMainEvent>()
                    is { MaxProgress: > 0 } main
                    && Paid(EnumContext.MainEventInventory)
                    && main.Progress >= main.MaxProgress,
            EnumActivityType.M2_GENERATOR_MULTIPLIER =>
                activity.FindImplementation<Orvane.Game.Activities.GeneratorMultiplier.ActivityM2GeneratorMultiplierPart>()
                    is { IsActiveX1Mode: false },
            _ => false,
        };
    }

    /// <summary>Whether a run has paid the prize that ends it, for the events whose end is a payment.</summary>
    private static bool PaidToTheEnd(Run run)
    {
        bool Paid(EnumContext context) => run.Contexts.Contains(context);
        return run.Type switch
        {
            EnumActivityType.SPECIAL_ORDER => Paid(EnumContext.SpecialOrderTimer),
            EnumActivityType.SPECIAL_ORDER_CHEST => Paid(EnumContext.SpecialOrderChest),
            EnumActivityType.STORY_QUEST => Paid(EnumContext.StoryOrder),
            EnumActivityType.LUCKY_RIVER => Paid(EnumContext.LuckyRiverGrandReward),
            EnumActivityType.FAST_DERBY => Paid(EnumContext.FastDerbyGrandReward),
            EnumActivityType.SPRINT_ORDERS => Paid(EnumContext.SprintOrdersReward),
            EnumActivityType.SEASON_PASS => Paid(EnumContext.SeasonPassFinalChest),
            EnumActivityType.ROYAL_LEAGUE => Paid(EnumContext.RoyalLeagueReward),
            EnumActivityType.M2_EVENT => Paid(EnumContext.M2EventMainReward),
            EnumActivityType.STORE_GOALS => Paid(EnumContext.StoreGoalsFinalReward),
            EnumActivityType.PAYMENT_CHAIN => Paid(EnumContext.PaymentChainPaid),
            EnumActivityType.SAVE_PROGRESS_REWARD => Paid(EnumContext.AuthReward),
            EnumActivityType.STARTER_PACK => Paid(EnumContext.BillingPayment),
            _ => false,
        };
    }

    private static EnumActivityType? TypeOf(EnumContext context) =>
        context switch
        {
            EnumContext.MainEventInventory => EnumActivityType.MAIN_EVENT,
            EnumContext.SeasonPassFreeRewards
            or EnumContext.SeasonPassGoldenRewards
            or EnumContext.SeasonPassFinalChest
            or EnumContext.SeasonPassTicket
            or EnumContext.SeasonPassBuySuper => EnumActivityType.SEASON_PASS,
            EnumContext.StarterBonusReward => EnumActivityType.STARTER_BONUS,
            EnumContext.AuthReward => EnumActivityType.SAVE_PROGRESS_REWARD,
            EnumContext.StoryOrder => EnumActivityType.STORY_QUEST,
            EnumContext.FastDerbyReward or EnumContext.FastDerbyGrandReward => EnumActivityType.FAST_DERBY,
            EnumContext.PaymentChainFree or EnumContext.PaymentChainPaid => EnumActivityType.PAYMENT_CHAIN,
            EnumContext.StoreGoalsMilestoneReward
            or EnumContext.StoreGoalsGoalReward
            or EnumContext.StoreGoalsWinStreakReward
            or EnumContext.StoreGoalsFinalReward => EnumActivityType.STORE_GOALS,
            EnumContext.SpecialOrderChest => EnumActivityType.SPECIAL_ORDER_CHEST,
            EnumContext.SpecialOrderTimer => EnumActivityType.SPECIAL_ORDER,
            EnumContext.RoyalLeagueExchange or EnumContext.RoyalLeagueReward => EnumActivityType.ROYAL_LEAGUE,
            EnumContext.SuperDropStageReward => EnumActivityType.SUPER_DROP,
            EnumContext.LuckyRiverReward or EnumContext.LuckyRiverGrandReward or EnumContext.LuckyRiverMergeItem =>
                EnumActivityType.LUCKY_RIVER,
            EnumContext.SprintOrdersCompleted or EnumContext.SprintOrdersReward => EnumActivityType.SPRINT_ORDERS,
            EnumContext.M2EventItemReward or EnumContext.M2EventSequenceReward or EnumContext.M2EventMainReward =>
                EnumActivityType.M2_EVENT,
            _ => null,
        };

    // The rewards a run pays once each, by their step: the prizes of tracks, stages, ladders and places.
    private static bool IsOncePerRun(EnumContext context) =>
        context
            is EnumContext.SeasonPassFreeRewards
                or EnumContext.SeasonPassGoldenRewards
                or EnumContext.SeasonPassFinalChest
                or EnumContext.FastDerbyReward
                or EnumContext.FastDerbyGrandReward
                or EnumContext.StoreGoalsMilestoneReward
                or EnumContext.StoreGoalsWinStreakReward
                or EnumContext.StoreGoalsFinalReward
                or EnumContext.SuperDropStageReward
                or EnumContext.LuckyRiverReward
                or EnumContext.LuckyRiverGrandReward
                or EnumContext.RoyalLeagueReward
                or EnumContext.SprintOrdersReward
                or EnumContext.M2EventMainReward;

    // The counted stocks a player holds as numbers (coins, gems, energy); finds that land on the board, and the
    // experience a level takes, hold no balance of their own.
    private bool IsStock(uint protoId) =>
        _configs.Find<ConfBase>(protoId)?.strid.StartsWith("@item/stocks/", StringComparison.Ordinal) == true;

    public string Name(uint protoId) => _configs.Find<ConfBase>(protoId)?.strid.Split('/').Last() ?? protoId.ToString();

    /// <summary>The table of the play: per event, its runs, what it paid and how long it was played.</summary>
    public string Table(long start)
    {
        long DayNumber(long stamp) => (stamp - (start - start % 86400)) / 86400 + 1;
        string Day(long stamp) =>
            $"d{(stamp - (start - start % 86400)) / 86400 + 1} {CoreTimeExtensions.ToDateTimeUTC(stamp):HH:mm}";
        var lines = new List<string>
        {
            $"{"event", -22} {"runs", 4} {"first run", -24} {"completed", -10} {"played", 7} {"windows", 7}  paid; days of its runs",
        };
        foreach (var story in Events.Values.OrderBy(s => s.Runs.FirstOrDefault()?.Start ?? long.MaxValue))
        {
            var first = story.Runs.FirstOrDefault();
            var span = first is null ? "never" : $"{Day(first.Start)} - {(first.End is { } end ? Day(end) : "on")}";
            var paid = story
                .Runs.SelectMany(r => r.Paid)
                .GroupBy(p => p.Key)
                .Select(g => $"{g.Sum(p => p.Value)} {Name(g.Key)}");
            lines.Add(
                $"{story.Name, -22} {story.Runs.Count, 4} {span, -24} {(story.CompletedAt is { } at ? Day(at) : "no"), -10} "
                    + $"{story.Runs.Sum(r => r.Played) / 60, 6:0}m {story.Runs.Sum(r => r.InWindows) / 60, 6:0.0}m  {string.Join(", ", paid)}; "
                    + string.Join(",", story.Runs.Select(r => DayNumber(r.Start)).Distinct().Select(d => $"d{d}"))
            );
        }
        return string.Join(Environment.NewLine, lines);
    }

    public sealed class EventStory(ProtoActivity proto)
    {
        public ProtoActivity Proto { get; } = proto;
        public string Name => string.IsNullOrEmpty(Proto.name) ? Proto.strid : Proto.name;
        public List<Run> Runs { get; } = [];

        /// <summary>When the player first carried a run to its end, by the event's own measure.</summary>
        public long? CompletedAt { get; set; }
    }

    public sealed class Run(EventStory story, uint id, EnumActivityType type, long start)
    {
        public EventStory Story { get; } = story;
        public uint Id { get; } = id;
        public EnumActivityType Type { get; } = type;
        public long Start { get; } = start;
        public long? End { get; set; }
        public double Played { get; set; }
        public double InWindows { get; set; }
        public Dictionary<uint, long> Paid { get; } = [];
        public HashSet<EnumContext> Contexts { get; } = [];
        public bool Completed { get; set; }
    }

    public sealed record Payment(long At, EnumContext Context, uint ProtoId, long Amount, uint Subcontext, Run? Run);
}
