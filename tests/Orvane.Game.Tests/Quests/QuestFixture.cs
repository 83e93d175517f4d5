/*
 * Wires a QuestsManager to in-memory configs, a real inventory and cutscenes that a test ends by
 * hand. The constructor registers the items, character and location, then turns each list of
 * prices into a chapter. Make builds a manager over these shared objects, so two managers from one
 * fixture see the same inventory, cutscenes and location content. A test then runs Setup or Load
 * on the manager, gives coins, completes the mission and calls Finish on the cutscene to let the
 * payment go through.
 */
using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Economy;
using Orvane.Game.Quests;
using Orvane.Game.Quests.Locations;
using Orvane.Game.Story;
using Orvane.Game.Story.Cutscenes;
using Orvane.Game.Tests.Orders;
using Orvane.Schema;
using Orvane.Schema.GameService;
using Orvane.Testing;

namespace Orvane.Game.Tests.Quests;

/// <summary>
/// A story of chapters over an in-memory store and the real economics chain; cutscenes end only when the test says
/// so, and the location content of each chapter is present or not as the test sets it.
/// </summary>
public sealed class QuestFixture
{
    public const uint Coins = 1;
    public const uint Xp = 2;
    public const uint Energy = 3;
    public const uint Character = 50;
    public const uint Location = 60;

    public readonly MemoryConfigs Configs = new();
    public readonly GameInventory Inventory;
    public readonly GameInventoryNotifier Notifier = new();
    public readonly EconomicsManager Economics = new();
    public readonly Analytic Analytic = new();
    public readonly HeldCutscenes Cutscenes = new();
    public readonly Loader Locations = new();
    public readonly ManualClock Clock = new(1_000_000);
    public readonly ProtoQuests Conf;
    /// <summary>
    /// Chapters and cutscenes draw ids from this one counter, clear of the fixed ids above and of
    /// 900. A first chapter with two prices takes 1000 and its cutscenes 1001 and 1002, so the next
    /// chapter is 1003.
    /// </summary>
    private uint _nextId = 1000;

    /// <summary>One chapter per list of prices; each mission pays 10 experience and 5 energy.</summary>
    public QuestFixture(params uint[][] chapters)
    {
        // Completions continue inline, as they do on the game's frame loop, so a test reads their effect at once.
        SynchronizationContext.SetSynchronizationContext(null);
        Inventory = new GameInventory(Notifier);
        foreach (var id in new[] { Coins, Xp, Energy })
            Configs.Add(new ProtoInventoryItem { id = id, icon = "icon" + id });
        Configs.Add(new ProtoCharacter { id = Character, dialog_prefab = "story/busts/elsa" });
        Configs.Add(
            new ProtoLocation
            {
                id = Location,
                title = "Harbour",
                prefab = "story/harbour/location",
            }
        );
        // The handler works on the same inventory that Give fills, so what a payment takes or
        // grants can be read straight from Inventory.
        Economics.AddHandler(new GameInventoryHandler(new ProtoPairs(), Inventory, Configs));
        Analytic.Initialize();
        Conf = Configs.Add(
            new ProtoQuests
            {
                id = 900,
                money_id = Coins,
                xp_id = Xp,
                cache_update_cooldown_sec = 60,
            }
        );
        // AddChapter numbers a chapter by how many are already listed, so each id must be appended
        // before the next chapter is built.
        foreach (var prices in chapters)
            Conf.items.Add(AddChapter(prices).id);
        // Opens the story up to its last chapter. At least one list of prices is needed, since the
        // last item of an empty list throws.
        Conf.open_until = Conf.items[^1];
    }

    /// <summary>
    /// Each call returns a new manager with its own lock manager and payment, which lets a test
    /// save from one and load into another. The caller still has to run Setup or Load.
    /// </summary>
    public QuestsManager Make(QuestAnalytics? reporter = null)
    {
        var locks = new QuestsGroupLockManager(Conf, new NoSchedule(), new AsyncQueueExecutor(), Clock);
        var payment = new EconomicsQuestPayment(Economics, Analytic);
        return new QuestsManager(Conf, Configs, Notifier, payment, Cutscenes, Locations, locks, Analytic, reporter);
    }

    /// <summary>
    /// The inventory reports to the Notifier that Make also hands to the manager, so readiness can
    /// be checked right after a gift.
    /// </summary>
    public void Give(uint protoId, long amount) => Inventory.Add(protoId, amount);

    private ProtoQuestsGroup AddChapter(uint[] prices)
    {
        var number = Conf.items.Count + 1;
        var chapter = new ProtoQuestsGroup
        {
            id = _nextId++,
            strid = "@quests/" + number,
            title = "Chapter " + number,
        };
        for (var i = 0; i < prices.Length; i++)
        {
            var cutscene = Configs.Add(new ProtoCutscene { id = _nextId++, location = Location });
            // Mission ids start again at 1 in each chapter, so a mission is named only by chapter
            // and mission id together.
            chapter.quests.Add(
                new ProtoQuest
                {
                    id = (uint)(i + 1),
                    title = $"{chapter.title} mission {i + 1}",
                    price_money = prices[i],
                    character = Character,
                    cutscene = cutscene.id,
                    rewards =
                    [
                        new ItemAmount { proto_id = Xp, amount = 10 },
                        new ItemAmount { proto_id = Energy, amount = 5 },
                    ],
                }
            );
        }
        return Configs.Add(chapter);
    }

    /// <summary>Plays nothing: each cutscene waits until <see cref="Finish"/> runs its callback.</summary>
    public sealed class HeldCutscenes : ICutscenePlayer
    {
        /// <summary>
        /// Cutscenes still waiting, oldest first, each with the source of its task and the callback
        /// to run at its end.
        /// </summary>
        private readonly List<(TaskCompletionSource Done, Action? Callback)> _playing = [];

        public int Started { get; private set; }

        public bool IsPlaying => _playing.Count > 0;

        public ProtoCutscene? CurrentProtoCutscene { get; private set; }

        public event Action? OnCutsceneBegin;

        public event Action? OnCutsceneFinish;

        public Task Play(uint cutsceneId, Action? onComplete)
        {
            Started++;
            // Raised before the cutscene joins the list, so a handler of the first one still sees
            // IsPlaying as false.
            OnCutsceneBegin?.Invoke();
            var done = new TaskCompletionSource();
            _playing.Add((done, onComplete));
            return done.Task;
        }

        public void SetCutscene(ProtoCutscene cutscene) => CurrentProtoCutscene = cutscene;

        /// <summary>Ends the oldest cutscene as played through, or as cancelled.</summary>
        public void Finish(bool cancelled = false)
        {
            // Throws if no cutscene is waiting, so a test must have started one first.
            var (done, callback) = _playing[0];
            // Taken off the list before any callback runs, so a callback sees IsPlaying without
            // the cutscene that has just ended.
            _playing.RemoveAt(0);
            if (cancelled)
            {
                // A cancelled cutscene runs neither the event nor the callback; whoever awaits its
                // task gets a cancellation exception instead.
                done.SetCanceled();
                return;
            }
            OnCutsceneFinish?.Invoke();
            // Runs before the task completes, so code awaiting the task finds the callback's work
            // already done.
            callback?.Invoke();
            done.SetResult();
        }
    }

    /// <summary>Location content that is on the device unless the test says otherwise.</summary>
    public sealed class Loader : ILocationLoader
    {
        /// <summary>
        /// Holds chapter ids as listed in Conf.items, not chapter indexes.
        /// </summary>
        public readonly HashSet<uint> Missing = [];

        public bool IsLoaded(QuestsGroup group) => !Missing.Contains(group.Id);
    }

    private sealed class NoSchedule : ILocationSchedule
    {
        /// <summary>
        /// The reply is an already completed task with an empty list, so a fetch never waits.
        /// </summary>
        public Task<LocationScheduleReply> Fetch(CancellationToken token) =>
            Task.FromResult(new LocationScheduleReply(true, false, Array.Empty<LocationAvailability>()));
    }
}
