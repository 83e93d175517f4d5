using System.Numerics;
using Orvane.Core;
using Orvane.Game.Orders;
using Orvane.Game.Quests;
using Orvane.Game.Quests.View;
using Orvane.Game.Story;
using Orvane.Game.Story.Cutscenes;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests;

/// <summary>
/// Plays a new game as a patient person would, through taps and drags only: delivers ready orders, merges spare
/// twins, taps the generators that feed the open orders, waits for energy, and builds each mission once it is paid.
/// </summary>
public sealed class AutoPlayer(TestGame game, AutoPlayer.VirtualClock clock)
{
    /// <summary>The seconds a person takes for one gesture, looking at the board included.</summary>
    public const double Pace = 2;

    private const string Energy = "@item/stocks/energy";

    private readonly Dictionary<(uint generator, EnumM2GeneratorMode mode), HashSet<uint>> _feeds = [];

    // How often each generator has made something in each setting: one tap says little of what it makes.
    private readonly Dictionary<(uint generator, EnumM2GeneratorMode mode), int> _taps = [];

    /// <summary>
    /// The taps a generator is given in one setting before the player judges it by what it made: a trawler's first
    /// tap that landed a fish, or a rock pool's that landed a coin, had the player leave it for good while the orders
    /// waited for its boats and sand.
    /// </summary>
    private const int Learning = 8;
    private readonly HashSet<Order> _delivered = [];
    private readonly HashSet<((int, int), (int, int))> _failedDrags = [];
    private readonly HashSet<(int, int)> _idleGenerators = [];
    private int _generatorTurn;
    private readonly List<string> _trace = [];

    /// <summary>Told every step of the play as it is taken, for whoever compares two plays of the same start.</summary>
    public Action<string>? Traced { get; set; }

    private void Note(string step)
    {
        _trace.Add(step);
        Traced?.Invoke(step);
    }

    private Orvane.Game.Board.Screen.UIM2Screen? _board;

    public int Moves { get; private set; }

    /// <summary>Where play came to a dead end, or null while progress keeps coming.</summary>
    public string? Stall { get; private set; }

    public int OrdersDelivered { get; private set; }

    public int MissionsBuilt { get; private set; }

    /// <summary>The virtual play time, in seconds, at which the first mission was built.</summary>
    public double? FirstMissionAt { get; private set; }

    /// <summary>The virtual play time, in seconds, at which each mission was built, in order.</summary>
    public List<double> MissionTimes { get; } = [];

    /// <summary>The virtual play time, in seconds, at which the player first had to wait for energy.</summary>
    public double? FirstEnergyWaitAt { get; private set; }

    /// <summary>The least energy the player held in the first fifteen minutes of play.</summary>
    public long LowestEarlyEnergy { get; private set; } = long.MaxValue;

    /// <summary>The longest run of moves without an order delivered or a mission built.</summary>
    public int LongestDrought { get; private set; }

    public double PlayTime => game.Host.World.Time.Time + clock.Skipped;

    private QuestsManager Quests => game.Factory.Get<QuestsManager>();

    /// <summary>True once the last mission of every chapter is built.</summary>
    public bool AllChaptersDone => Quests.GetLocationsCompleteCount() == Quests.Groups.Count;

    /// <summary>Plays until every chapter is done, or stops at a dead end: no progress in <paramref name="drought"/> moves.</summary>
    public void PlayToTheEnd(int maxMoves, int drought)
    {
        if (game.Board is null)
            game.Play();
        var sinceProgress = 0;
        while (!AllChaptersDone)
        {
            if (Moves >= maxMoves)
                throw new Xunit.Sdk.XunitException($"the story was not finished in {maxMoves} moves: {State()}");
            var progressed = Move();
            Moves++;
            if (PlayTime < 15 * 60 && game.Board is not null)
                LowestEarlyEnergy = Math.Min(LowestEarlyEnergy, game.Amount(Energy));
            clock.Skip(Pace);
            sinceProgress = progressed ? 0 : sinceProgress + 1;
            LongestDrought = Math.Max(LongestDrought, sinceProgress);
            if (sinceProgress > drought)
            {
                Stall = $"no progress in {drought} moves: {State()}";
                return;
            }
            var failure = Faults(game.Errors).FirstOrDefault();
            if (failure is not null)
                throw new Xunit.Sdk.XunitException($"move {Moves}: {failure}");
        }
    }

    /// <summary>
    /// The logged warnings and errors, but for those that are meant: the analytics hub's
    /// note on an event class without a default context, which it makes before its caller (the refill, a race's
    /// milestone, the rush's pay-out) forces the context, and the chest orders' account of each order they weigh
    /// turning into a chest order, which they write as warnings.
    /// </summary>
    public static IEnumerable<string> Faults(IEnumerable<string> log) =>
        log.Where(e =>
            !e.StartsWith("warning: [ActivitySpecialOrderChest] Order ", StringComparison.Ordinal)
            && !e.EndsWith(
                " is an IEconomicsEvent but has no default value for Economics Context field. Do not forget to set it manually and consider adding a default value!",
                StringComparison.Ordinal
            )
        );

    /// <summary>
    /// Whether the player waits for energy on the board when nothing else is left to do; a player of many days leaves
    /// the game instead, and comes back later.
    /// </summary>
    public bool WaitsForEnergy { get; set; } = true;

    /// <summary>
    /// The orders the player hurries for, when any: the generators that feed them are tapped before any other, and
    /// the finds of their chains are the last to be sold.
    /// </summary>
    public Func<Order, bool>? Urgent { get; set; }

    /// <summary>True when the last gesture found nothing to do for want of energy.</summary>
    public bool OutOfEnergy { get; private set; }

    /// <summary>True when the last gesture found nothing worth doing though there was energy.</summary>
    public bool Idle { get; private set; }

    /// <summary>
    /// Looks at a window that opened by itself before it is tapped away: true when it did something with it (pressed
    /// one of its buttons), and the window is looked at again.
    /// </summary>
    public Func<Orvane.UIKit.Windows.UIWindowBase, bool>? Operate { get; set; }

    /// <summary>One gesture at the player's pace, failing on a logged fault; true when it brought progress.</summary>
    public bool Step()
    {
        var progressed = Move();
        Moves++;
        clock.Skip(Pace);
        var failure = Faults(game.Errors).FirstOrDefault();
        if (failure is not null)
            throw new Xunit.Sdk.XunitException($"move {Moves}: {failure}; {State()}");
        return progressed;
    }

    /// <summary>Plays a number of gestures, whatever they bring.</summary>
    public void PlayMoves(int count)
    {
        if (game.Board is null)
            game.Play();
        for (var i = 0; i < count; i++)
        {
            Move();
            Moves++;
        }
    }

    /// <summary>One gesture; true when it delivered an order or built a mission.</summary>
    private bool Move()
    {
        OutOfEnergy = false;
        Idle = false;
        _board = null;
        DismissPopups();
        if (Quests.IsReady.Value)
        {
            BuildMission();
            return true;
        }
        if (game.Board is null)
            GoToTheBoard();
        if (TryDeliver())
            return true;
        if (
            TryMerge()
            || TryCollect()
            || TryBoost()
            || TrySell()
            || TryMerge(generators: true)
            || TryLowerMode()
            || TryClear()
            || TryGenerate()
        )
            return false;
        if (game.Amount(Energy) <= 0)
        {
            OutOfEnergy = true;
            if (!WaitsForEnergy)
                return false;
            FirstEnergyWaitAt ??= PlayTime;
            WaitForEnergy();
            return false;
        }
        // Nothing to do right now: let a little time pass, as a person would look the board over.
        Idle = true;
        _idleGenerators.Clear();
        _failedDrags.Clear();
        clock.Skip(5);
        Wait(1.0 / 6);
        return false;
    }

    /// <summary>Taps the first ready card in view; when every ready card is off the row's edge, swipes the row to it.</summary>
    private bool TryDeliver()
    {
        var strip = Board.Orders!;
        var ready = strip
            .SortedOrders.Where(o => !_delivered.Contains(o))
            .Select(o => (order: o, card: strip.FindCard(o)))
            .Where(c => c.card is { ShowsReady: true, Node.ActiveInHierarchy: true })
            .ToList();
        if (ready.Count == 0)
            return false;
        var shown = ready.FirstOrDefault(c => InView(strip, c.card!.Node));
        if (shown.order is null)
        {
            SwipeTowards(strip, ready[0].card!.Node);
            return false;
        }
        TapNode(shown.card!.Node);
        // The order says it is delivered; the coins do not, since the rewards of earlier orders and of the events
        // land in flights that may end during any tap.
        if (shown.order.IsActive())
        {
            Note($"tap on the ready order {string.Join(",", shown.order.Tasks.Select(t => t.Proto.strid))}");
            return false;
        }
        _delivered.Add(shown.order);
        OrdersDelivered++;
        Changed();
        return true;
    }

    /// <summary>True when the card's middle lies inside the strip's visible row, where a finger can reach it.</summary>
    public static bool InView(Orvane.Game.Orders.OrdersView strip, Orvane.Engine.Node card) => strip.Shows(card);

    /// <summary>Drags the row sideways by half its width, the way a thumb pushes the hidden cards into view.</summary>
    private void SwipeTowards(Orvane.Game.Orders.OrdersView strip, Orvane.Engine.Node card)
    {
        var row = strip.Scroll!.Node.GetComponent<Orvane.Engine.RectTransform>()!.WorldRect;
        var middle = row.Center;
        var push = card.GetComponent<Orvane.Engine.RectTransform>()!.WorldRect.Center.X > middle.X ? -1 : 1;
        var camera = game.Host.World.Camera;
        var from = camera.WorldToScreen(new Vector3(middle, 0));
        var to = camera.WorldToScreen(new Vector3(middle + new Vector2(push * row.Width / 2, 0), 0));
        game.Host.Drag(from, to, steps: DragSteps);
        Wait(0.5);
        Note($"swipe the strip {(push < 0 ? "left" : "right")}");
    }

    /// <summary>
    /// Merges two equal items that no open order needs as they are; or, with <paramref name="generators"/> on a board
    /// with no cell free and nothing left to sell (or one the generators crowd, with <paramref name="crowded"/>), two
    /// equal generators of a line with no better generator on the board yet, the way a player makes room when the
    /// generators have taken the cells their finds need: the better one made lets the spares below it go.
    /// </summary>
    private bool TryMerge(bool generators = false, bool crowded = false)
    {
        var rule = Board.M2E!.MergeRule;
        var needed = Needed();
        if (generators && !crowded && Cells(empty: true).Any())
            return false;
        var standing = generators
            ? Cells().Select(At).OfType<ProtoM2ItemGenerator>().Select(g => g.id).ToHashSet()
            : [];
        bool Bettered(uint id) =>
            rule.GetSequence(id) is { } line
            && line.Any(n => standing.Contains(n) && line.GetLevel(n) > line.GetLevel(id));
        foreach (
            var group in Cells()
                .Where(c =>
                    generators ? At(c) is ProtoM2ItemGenerator g && !Bettered(g.id) : At(c) is not ProtoM2ItemSpawner
                )
                .GroupBy(c => At(c)!.id)
        )
        {
            var cells = group.ToList();
            if (rule.GetSequence(group.Key)?.Next(group.Key) is not > 0)
                continue;
            if (cells.Count - needed.GetValueOrDefault(group.Key) < 2)
                continue;
            for (var i = 0; i < cells.Count; i++)
            for (var j = i + 1; j < cells.Count; j++)
            {
                if (_failedDrags.Contains((cells[i], cells[j])))
                    continue;
                var before = Snapshot();
                DragCells(cells[i], cells[j]);
                Note($"drag {cells[i]}->{cells[j]}");
                if (!Same(before, Snapshot()))
                {
                    Changed();
                    return true;
                }
                _failedDrags.Add((cells[i], cells[j]));
            }
        }
        return false;
    }

    /// <summary>
    /// Whether the player pockets the coins, sparks and gems that land on the board and taps its crates open, the way
    /// a player of many days keeps the board from filling with them.
    /// </summary>
    public bool CollectsFinds { get; set; }

    /// <summary>
    /// Taps a coin, spark or gem on the board to pocket it, else a crate to take out what it holds while there is a
    /// free cell for it; a crate whose lock still turns, or that gives nothing, is left for a later look.
    /// </summary>
    private bool TryCollect()
    {
        if (!CollectsFinds)
            return false;
        // A crate is opened while the board keeps room to play beside what comes out of it.
        var free = Cells(empty: true).Count() >= 4;
        var finds = Cells()
            .Where(c => !_idleFinds.TryGetValue(c, out var at) || PlayTime - at > FindRetry)
            .Select(c => (cell: c, proto: At(c)))
            .Where(c => c.proto is ProtoM2ItemResourceGenerator || free && c.proto is ProtoM2ItemChest)
            .OrderBy(c => c.proto is ProtoM2ItemResourceGenerator ? 0 : 1)
            .ToList();
        foreach (var (cell, proto) in finds)
        {
            var before = Snapshot();
            TapCell(cell);
            var after = Snapshot();
            if (!Same(before, after))
            {
                foreach (var (_, id) in after.Where(e => !before.ContainsKey(e.Key)))
                    if (game.Factory.Get<IConfigs>().Find<ProtoM2Item>(id) is ProtoM2ItemGenerator found)
                    {
                        var from = $"{Short(found)} from {Short(proto!)}";
                        GeneratorsFound[from] = GeneratorsFound.GetValueOrDefault(from) + 1;
                    }
                Note($"collect {cell} {proto!.strid}");
                Changed();
                return true;
            }
            _idleFinds[cell] = PlayTime;
        }
        return false;
    }

    /// <summary>
    /// Whether the player drops the boosters the crates give on the items they serve, the way a player of many days
    /// keeps them from filling the board: none of them can be sold, and a board of boosters takes nothing new.
    /// </summary>
    public bool UsesBoosters { get; set; }

    /// <summary>The boosters the player has dropped on an item so far.</summary>
    public int BoostersUsed { get; private set; }

    // A board with fewer free cells than this is crowded: its boosters are spent on whatever they fit.
    private const int Crowded = 3;

    private readonly Dictionary<((int, int), (int, int)), double> _refusedBoosts = [];

    /// <summary>
    /// Drops a booster on an item and confirms: first where it makes what an open order still lacks (a wand on the
    /// item below it, a mirror on the item itself, shears on the item above it), an hourglass on a chest whose lock
    /// turns, a pin on a bubble; on a crowded board, a wand or shears on any spare item, and a mirror on a spare item
    /// without a twin, which the next gesture merges.
    /// </summary>
    private bool TryBoost()
    {
        if (!UsesBoosters)
            return false;
        var boosters = Cells().Where(c => At(c) is ProtoM2ItemBooster).ToList();
        if (boosters.Count == 0)
            return false;
        var m2 = Board.M2E!;
        var rule = m2.MergeRule;
        var needed = Needed();
        var onBoard = Snapshot().Values.CountBy(id => id).ToDictionary();
        bool Lacking(uint id) => id != 0 && needed.GetValueOrDefault(id) > onBoard.GetValueOrDefault(id);
        bool Spare(uint id) => onBoard.GetValueOrDefault(id) > needed.GetValueOrDefault(id);
        var free = Cells(empty: true).Count();
        var crowded = free < Crowded;
        foreach (var from in boosters)
        {
            if (
                Field.At(EnumM2FieldLayer.Items, new M2Pos(from.x, from.y)) is not { } item
                || M2Extensions.GetComponent<IM2Booster>(item) is not { } booster
            )
                continue;
            var kind = booster.Proto.type;
            // A twin or a half needs a free cell beside its target.
            if (kind is EnumM2BoosterType.Split or EnumM2BoosterType.CopyPaste && free == 0)
                continue;
            var targets = Cells()
                .Where(c => c != from && booster.CanUse(m2, new M2Pos(c.x, c.y)))
                .Where(c => !_refusedBoosts.TryGetValue((from, c), out var at) || PlayTime - at > FindRetry)
                .Select(c => (cell: c, proto: At(c)!))
                .Where(c =>
                    kind is EnumM2BoosterType.TimerSkip or EnumM2BoosterType.BaloonPopup
                    || c.proto is not (ProtoM2ItemGenerator or ProtoM2ItemSpawner or ProtoM2ItemChest)
                )
                .ToList();
            int? Worth((int, int) cell, ProtoM2Item proto) =>
                kind switch
                {
                    EnumM2BoosterType.TimerSkip or EnumM2BoosterType.BaloonPopup => 0,
                    EnumM2BoosterType.LevelUp
                        when Lacking(rule.GetSequence(proto.id)?.Next(proto.id) ?? 0) && Spare(proto.id) => 0,
                    EnumM2BoosterType.CopyPaste when Lacking(proto.id) => 0,
                    EnumM2BoosterType.Split when Lacking(rule.Previous(proto.id)) && Spare(proto.id) => 0,
                    _ when !crowded || needed.ContainsKey(proto.id) => null,
                    EnumM2BoosterType.CopyPaste
                        when onBoard.GetValueOrDefault(proto.id) == 1
                            && rule.GetSequence(proto.id)?.Next(proto.id) is > 0 => 1,
                    EnumM2BoosterType.LevelUp or EnumM2BoosterType.Split => 1,
                    _ => null,
                };
            var choice = targets
                .Select(t => (t.cell, t.proto, worth: Worth(t.cell, t.proto)))
                .Where(t => t.worth is not null)
                .OrderBy(t => t.worth)
                .ThenBy(t => rule.GetSequence(t.proto.id)?.IndexOf(t.proto.id) ?? 0)
                .FirstOrDefault();
            if (choice.proto is null)
                continue;
            if (Boost(from, choice.cell, booster.Proto, choice.proto))
                return true;
        }
        return false;
    }

    private bool Asking() => game.Window<Orvane.Game.Board.Boosters.UIM2BoosterUseConfirmationWindow>() is not null;

    /// <summary>Lets the game run while the condition holds, for at most the given seconds of its own time.</summary>
    private void WaitWhile(Func<bool> going, double seconds)
    {
        for (var frame = 0; frame < Math.Ceiling(seconds / game.Host.FrameSeconds) && going(); frame++)
            game.Host.Step();
    }

    /// <summary>Drags the booster onto its target and presses Use on the question that follows.</summary>
    private bool Boost((int x, int y) from, (int x, int y) to, ProtoM2ItemBooster booster, ProtoM2Item target)
    {
        var before = Snapshot();
        DragCells(from, to);
        // A booster that cannot act there asks nothing: it is laid on the cell like any item.
        WaitWhile(() => !Asking(), 3);
        var use = game.Window<Orvane.Game.Board.Boosters.UIM2BoosterUseConfirmationWindow>()?.Visuals?.FindDeep("Use");
        if (use is { ActiveInHierarchy: true })
        {
            TapNode(use);
            WaitWhile(Asking, 3);
            // A use the coins do not cover is refused and the question stays: the player says not now.
            if (
                game.Window<Orvane.Game.Board.Boosters.UIM2BoosterUseConfirmationWindow>()
                    ?.Visuals?.FindDeep("Cancel") is
                { ActiveInHierarchy: true } cancel
            )
            {
                TapNode(cancel);
                WaitWhile(Asking, 3);
            }
            Wait(0.5);
        }
        if (At(from)?.id == booster.id)
            _refusedBoosts[(from, to)] = PlayTime;
        if (Same(before, Snapshot()))
            return false;
        Note($"boost {from}->{to} {booster.strid} on {target.strid}");
        if (At(from)?.id != booster.id)
            BoostersUsed++;
        Changed();
        return true;
    }

    // A crate that gave nothing is looked at again only after a while: its lock turns for minutes.
    private const double FindRetry = 120;

    private readonly Dictionary<(int, int), double> _idleFinds = [];

    private readonly Dictionary<((int, int), uint), double> _unsellable = [];

    /// <summary>
    /// With no cell left free, sells a find that no open order asks for, one that merges no further first, the way a
    /// player clears a crowded board: it is tapped, and the panel's sell button pressed. With no such find, a spare
    /// generator is removed, the lowest first, where the panel offers it (a better one of its line stands on the board).
    /// </summary>
    private bool TrySell()
    {
        if (Cells(empty: true).Any())
            return false;
        var rule = Board.M2E!.MergeRule;
        var needed = Needed();
        var urgent = UrgentChains(rule);
        // A find that merges no further goes first; on a board where every find still merges and none has a twin,
        // nothing would ever free a cell again, and the player sells the lowest find that no order asks for.
        var candidates = Cells()
            .Select(cell => (cell, proto: At(cell)))
            .Where(c => c.proto is not (null or ProtoM2ItemGenerator or ProtoM2ItemSpawner))
            .Where(c => !needed.ContainsKey(c.proto!.id))
            .OrderBy(c => rule.GetSequence(c.proto!.id) is { } chain && urgent.Contains(chain) ? 1 : 0)
            .ThenBy(c => rule.GetSequence(c.proto!.id)?.Next(c.proto!.id) is > 0 ? 1 : 0)
            .ThenBy(c => rule.GetSequence(c.proto!.id)?.IndexOf(c.proto!.id) ?? 0)
            .ToList();
        var spares = Cells()
            .Select(cell => (cell, proto: At(cell)))
            .Where(c => c.proto is ProtoM2ItemGenerator)
            .OrderBy(c => rule.GetSequence(c.proto!.id)?.IndexOf(c.proto!.id) ?? 0);
        foreach (var (cell, proto) in candidates.Concat(spares))
        {
            if (proto is null)
                continue;
            if (_unsellable.TryGetValue((cell, proto.id), out var tried) && PlayTime - tried < FindRetry)
                continue;
            TapCell(cell);
            var button = proto is ProtoM2ItemGenerator ? "ShowDeleteAction" : "ShowSellAction";
            if (Board.Node.FindDeep(button) is not { ActiveInHierarchy: true } sell)
            {
                // A find that shows no sell button (a booster, a crate) is not tapped again at every gesture.
                _unsellable[(cell, proto.id)] = PlayTime;
                continue;
            }
            TapNode(sell);
            if (At(cell) is null)
            {
                Note($"{(proto is ProtoM2ItemGenerator ? "remove" : "sell")} {cell} {proto.strid}");
                Changed();
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Whether the player taps only the generators that may feed an open order: one known to make, in the multiplier
    /// set now, an item an order lacks or one that merges into it, or one not yet tried in that setting. A player of
    /// many days keeps the energy for orders rather than spend it on finds that are only sold; with nothing worth a
    /// tap, it looks the board over and waits for new orders.
    /// </summary>
    public bool SparesEnergy { get; set; }

    /// <summary>
    /// Taps a generator, first one known to feed an open order, then any not yet tried, then (unless the player spares
    /// its energy) the others.
    /// </summary>
    private bool TryGenerate()
    {
        if (game.Amount(Energy) <= 0 || !Cells(empty: true).Any())
            return false;
        var mode = Mode();
        var rank = Ranking();
        var generators = Cells()
            .Where(c => At(c) is ProtoM2ItemGenerator && !_idleGenerators.Contains(c))
            .Select(c => (cell: c, rank: rank(c)))
            .Where(c => c.rank is not null)
            .OrderBy(c => c.rank)
            .ThenBy(c => Turn(c.cell, _generatorTurn))
            .Select(c => c.cell)
            .ToList();
        foreach (var cell in generators)
        {
            var before = Snapshot();
            var energy = game.Amount(Energy);
            TapCell(cell);
            Note($"tap {cell} {At(cell)?.strid} energy {energy}->{game.Amount(Energy)}");
            // What the generator made lands on a cell that was empty; an event's parcel that opens on its own cell in
            // the meantime is not the generator's, and taught a player who counted it to tap the wrong generator.
            var made = Snapshot().Where(e => !before.ContainsKey(e.Key)).Select(e => e.Value).ToList();
            if (made.Count == 0)
            {
                _idleGenerators.Add(cell);
                if (game.Amount(Energy) <= 0)
                    return false;
                continue;
            }
            // A generator the full steam drives works a level higher for as long as it lasts: what it makes then
            // teaches nothing of what it makes after, and taught a player long after the steam to tap it for finds it
            // no longer gives.
            if (!Steamed(cell))
            {
                var key = (At(cell)!.id, mode);
                var feeds = _feeds.TryGetValue(key, out var known) ? known : _feeds[key] = [];
                feeds.UnionWith(made);
                _taps[key] = _taps.GetValueOrDefault(key) + 1;
            }
            _generatorTurn++;
            Changed();
            return true;
        }
        return false;
    }

    private bool Steamed((int x, int y) cell) =>
        Field.At(EnumM2FieldLayer.Items, new M2Pos(cell.x, cell.y)) is { IsEmpty: false } item
        && M2Extensions.GetComponent<M2UltraModeModifier>(item) is not null;

    /// <summary>
    /// How worth a tap each generator is now, lowest first: one that feeds an urgent order, one that feeds a find an
    /// order lacks, one not yet tried in this setting or still being learnt, then (unless the player spares its
    /// energy, when it is none) the others.
    /// </summary>
    private Func<(int, int), int?> Ranking()
    {
        var rule = Board.M2E!.MergeRule;
        var onBoard = Snapshot().Values.CountBy(id => id).ToDictionary();
        var lacking = Needed().Where(e => e.Value > onBoard.GetValueOrDefault(e.Key)).Select(e => e.Key).ToList();
        var urgent = UrgentChains(rule);
        var mode = Mode();
        return cell =>
        {
            if (!_feeds.TryGetValue((At(cell)!.id, mode), out var made))
                return 1;
            if (made.Any(m => rule.GetSequence(m) is { } chain && urgent.Contains(chain)))
                return -1;
            if (made.Any(m => lacking.Any(need => Serves(rule, m, need))))
                return 0;
            if (_taps.GetValueOrDefault((At(cell)!.id, mode)) < Learning)
                return 1;
            return SparesEnergy ? null : 2;
        };
    }

    /// <summary>
    /// The generators on the board as the player weighs them, for the account of a stall: the setting, and each
    /// generator's cell, its worth, and whether its last tap made nothing.
    /// </summary>
    public string Weighing()
    {
        if (game.Board is null)
            return "generators not weighed: the board is closed";
        var rank = Ranking();
        return $"generators in {Mode()}: "
            + string.Join(
                ", ",
                Cells()
                    .Where(c => At(c) is ProtoM2ItemGenerator)
                    .Select(c =>
                        $"{Short(At(c)!)} {c} {rank(c)?.ToString() ?? "-"}{(_idleGenerators.Contains(c) ? " idle" : "")}"
                    )
            )
            + $"; they feed {Feeds()}";
    }

    /// <summary>
    /// Sets the generators back to x1 when an open order lacks a find too plain for the multiplier set now (at xN a
    /// generator washes up finds log2(N) levels richer, so the first levels never come): the badge is tapped and the
    /// panel's button pressed until the setting comes round to x1, as a player does for the orders at hand.
    /// </summary>
    private bool TryLowerMode()
    {
        var mode = Mode();
        if (mode == EnumM2GeneratorMode.x1)
            return false;
        var rule = Board.M2E!.MergeRule;
        var richer = (int)Math.Log2((int)mode);
        var onBoard = Snapshot().Values.ToHashSet();
        var plain = Needed()
            .Keys.Where(id => !onBoard.Contains(id))
            .Any(id => rule.GetSequence(id) is { } chain && chain.GetLevel(id) is > 0 and var level && level <= richer);
        if (!plain || Board.Node.Find("BoardHud/GeneratorMultiplier/Badge") is not { ActiveInHierarchy: true } badge)
            return false;
        TapNode(badge);
        WaitUntil(() => MultiplierPanel() is { Visuals: not null }, 3);
        for (var press = 0; press < 4 && Mode() != EnumM2GeneratorMode.x1; press++)
            if (MultiplierPanel()?.Visuals?.FindDeep("Next") is { ActiveInHierarchy: true } next)
                TapNode(next);
        if (MultiplierPanel()?.Visuals?.FindDeep("Close") is { ActiveInHierarchy: true } close)
            TapNode(close);
        DismissPopups();
        Note($"generators from {mode} to {Mode()}");
        Changed();
        return Mode() != mode;
    }

    private Orvane.UIKit.Windows.UIWindowBase? MultiplierPanel() =>
        game.Window<UIFromConfWindow<Orvane.Game.Board.Modes.UIM2GeneratorMultiplierMain>>();

    // The equal generators of one line, with none better, that a player on a crowded board merges rather than keeps.
    private const int Surplus = 3;

    /// <summary>
    /// On a crowded board that holds a spare generator (a better one of its line stands on the board), that the
    /// generators have taken over (more than half its cells), or on which a line has <see cref="Surplus"/> equal
    /// generators and no better one, removes a spare generator, the lowest first, where the panel offers it; with none
    /// to remove, merges two equal generators of a line that has no better one yet, so that its spares may go next.
    /// Left to the generators' share alone, a board of a dozen spare fishing boats and as many watering cans, a cell
    /// short of half, kept its one free cell for a find that was sold at once, and no order was delivered for days; so
    /// did one of eight tide pools, ten watering cans and seven fishing boats, all of the first level, on 63 cells.
    /// </summary>
    private bool TryClear()
    {
        var cells = Cells().ToList();
        var free = Cells(empty: true).Count();
        if (free >= Crowded)
            return false;
        var rule = Board.M2E!.MergeRule;
        var standing = cells.Select(At).OfType<ProtoM2ItemGenerator>().Select(g => g.id).ToHashSet();
        var spare = standing.Any(id =>
            rule.GetSequence(id) is { } line
            && line.Any(n => standing.Contains(n) && line.GetLevel(n) > line.GetLevel(id))
        );
        var takenOver = cells.Count(c => At(c) is ProtoM2ItemGenerator) * 2 > cells.Count + free;
        if (!spare && !takenOver)
        {
            // With no better generator standing, the panel removes none of a line's equal generators: where a line
            // has several, the player merges two, and the better one made lets the rest go.
            var surplus = cells
                .Select(At)
                .OfType<ProtoM2ItemGenerator>()
                .CountBy(g => g.id)
                .Any(g => g.Value >= Surplus && rule.GetSequence(g.Key)?.Next(g.Key) is > 0);
            return surplus && TryMerge(generators: true, crowded: true);
        }
        var spares = cells
            .Where(c => At(c) is ProtoM2ItemGenerator)
            .OrderBy(c => rule.GetSequence(At(c)!.id)?.IndexOf(At(c)!.id) ?? 0)
            .ToList();
        foreach (var cell in spares)
        {
            var proto = At(cell)!;
            if (_unsellable.TryGetValue((cell, proto.id), out var tried) && PlayTime - tried < FindRetry)
                continue;
            TapCell(cell);
            if (Board.Node.FindDeep("ShowDeleteAction") is not { ActiveInHierarchy: true } remove)
            {
                _unsellable[(cell, proto.id)] = PlayTime;
                continue;
            }
            TapNode(remove);
            if (At(cell) is null)
            {
                Note($"remove {cell} {proto.strid}");
                Changed();
                return true;
            }
        }
        return TryMerge(generators: true, crowded: true);
    }

    // A find serves a need of its own chain; to a player who spares its energy, only at the need's level or below it,
    // since a find past the level asked for never comes down to it.
    private bool Serves(M2MergeRule rule, uint made, uint need) =>
        rule.GetSequence(made) is { } chain
        && ReferenceEquals(chain, rule.GetSequence(need))
        && (!SparesEnergy || chain.GetLevel(made) is > 0 and var level && level <= chain.GetLevel(need));

    // The multiplier changes what a generator makes, so what the player learnt of a generator holds for one setting.
    private EnumM2GeneratorMode Mode() =>
        game.Factory.Find<M2GeneratorMultiplierMode>()?.GetMode() ?? EnumM2GeneratorMode.x1;

    /// <summary>
    /// Where a generator stands in this turn's round of taps: the turn moves the round on. It is a sum of the cell's own
    /// numbers, not the cell's hash, which the runtime seeds afresh in every process and would make the same play tap
    /// other generators from one run to the next.
    /// </summary>
    private static int Turn((int x, int y) cell, int turn) => (cell.x * 3 + cell.y * 5 + turn) % 7;

    /// <summary>Presses Play; a window the popup queue opened in the meantime is tapped away first, as a person would.</summary>
    public void GoToTheBoard()
    {
        for (var attempt = 0; ; attempt++)
        {
            DismissPopups();
            // An event's own screen, or the way between two screens, stands for a moment where neither is.
            game.Host.RunUntil(() => game.Lobby is not null || game.Board is not null, 600);
            if (game.Board is not null)
                return;
            if (game.Lobby is null)
                throw new Xunit.Sdk.XunitException($"neither the town nor the board is shown: {State()}");
            try
            {
                game.Play();
                return;
            }
            catch (TimeoutException) when (attempt < 2)
            {
                Note("Play was covered");
            }
            catch (TimeoutException)
            {
                throw new Xunit.Sdk.XunitException($"the board did not open from the lobby: {State()}");
            }
        }
    }

    private void WaitForEnergy()
    {
        for (var i = 0; i < 200 && game.Amount(Energy) <= 0; i++)
        {
            clock.Skip(60);
            Wait(1.0 / 12);
        }
        Changed();
    }

    /// <summary>Goes home, opens the quest panel, presses Build and taps through the story that follows.</summary>
    private void BuildMission()
    {
        // A greeting that opens on the way home may take the player on to an event's board or window: home again.
        for (var attempt = 0; game.QuestWindow is null; attempt++)
        {
            if (attempt == 4)
                throw new Xunit.Sdk.XunitException($"the quest window did not open: {State()}");
            GoHome();
            if (game.Lobby is null || game.Board is not null)
                continue;
            TapNode(game.Lobby.Node.Find("Ui/Quest")!);
            if (game.QuestWindow is null)
                Note("the quest panel was covered");
        }
        var window = game.QuestWindow!;
        TapNode(window.Node.Find("Sheet/Body/Build")!);
        WaitUntil(() => game.Window<UIFromConfWindow<CutscenePlayer>>() is not null, 4);
        PlayCutscene();
        WaitUntil(() => game.QuestWindow is null, 2);
        // A level the mission brought is shown a moment later, and the screen takes no taps until it is up.
        Wait(2);
        DismissPopups();
        MissionsBuilt++;
        FirstMissionAt ??= PlayTime;
        MissionTimes.Add(PlayTime);
        Changed();
    }

    /// <summary>
    /// Presses Home and taps away what the town shows. A greeting that comes up on the board as Home is pressed takes
    /// the tap, and the thunder round's greeting, sent away in the town, takes the player on to the board: either way
    /// the player presses Home again.
    /// </summary>
    public void GoHome()
    {
        for (var attempt = 0; attempt < 10; attempt++)
        {
            if (game.Board is not null)
            {
                DismissPopups();
                try
                {
                    game.Home();
                }
                catch (TimeoutException)
                {
                    Note("Home was covered");
                    continue;
                }
            }
            DismissPopups();
            if (game.Lobby is not null && game.Board is null)
                return;
            Note("taken to the board");
            game.Host.RunUntil(() => game.Board is not null, 600);
        }
        throw new Xunit.Sdk.XunitException($"the town did not stay: {State()}");
    }

    /// <summary>Taps away the windows that open by themselves: rewards, new level, the next chapter's notice.</summary>
    private void DismissPopups()
    {
        for (var i = 0; i < 20; i++)
        {
            var open = Popup();
            if (open is null)
                return;
            if (Operate?.Invoke(open) == true)
                continue;
            Wait(2.0 / 3);
            AwaitLoads();
            game.Host.TapWhenReady(new Vector2(20, 20), what: $"the screen beside {open.GetType().Name}");
            Wait(2.0 / 3);
        }
    }

    // A window standing over the town or the board: anything but the quests, the board and the town themselves.
    private Orvane.UIKit.Windows.UIWindowBase? Popup() =>
        game
            .Factory.Get<Orvane.UIKit.Windows.UI>()
            .Windows.Select(w => w.Wnd)
            .FirstOrDefault(w =>
                w.HasVisuals()
                && w is not (UIQuestWindow or Orvane.Game.Board.Screen.UIM2Window or Orvane.Game.Lobby.UIMainMenuWindow)
            );

    /// <summary>
    /// The frames a drag takes from press to release. The host's frame length is the device's: a play of many days
    /// runs the game at a lower frame rate, where the same gesture takes fewer frames.
    /// </summary>
    private int DragSteps => Math.Max(3, (int)Math.Round(8 / 60.0 / game.Host.FrameSeconds));

    /// <summary>Lets the game run for a span of its own time, in frames of the host's length.</summary>
    public void Wait(double seconds) => game.Host.StepSeconds(seconds);

    /// <summary>Lets the game run until the condition holds, for at most the given seconds of its own time.</summary>
    public void WaitUntil(Func<bool> condition, double seconds) =>
        game.Host.RunUntil(condition, Math.Max(1, (int)Math.Ceiling(seconds / game.Host.FrameSeconds)));

    /// <summary>
    /// Lets the screen finish loading what it loads in the background before the next touch: on a device those loads
    /// take a moment of the person's time, while here a busy machine may still be reading them when the frames that
    /// stand for that moment are done, and a window the touch opens would then load its pieces on the spot.
    /// </summary>
    public void AwaitLoads()
    {
        for (var frame = 0; frame < 600 && Orvane.Content.Assets.PendingLoads > 0; frame++)
        {
            Thread.Sleep(1);
            game.Host.Step();
        }
    }

    /// <summary>A tap on a cell of the board, and the half second a person's eye takes to follow what it did.</summary>
    private void TapCell((int x, int y) cell)
    {
        AwaitLoads();
        var at = game.ScreenOfCell(cell);
        game.Host.WaitUntilPressable(at, what: $"the board's cell {cell}");
        // A window that came up while the board was busy now stands over the cell: a person reads it before tapping
        // on, where a tap on its tint would send it away unread.
        if (Popup() is not null)
        {
            DismissPopups();
            game.Host.WaitUntilPressable(at, what: $"the board's cell {cell}");
        }
        game.Host.Tap(at);
        Wait(0.5);
    }

    /// <summary>A tap on the middle of a node of the screen, and the half second after.</summary>
    public void TapNode(Orvane.Engine.Node node)
    {
        AwaitLoads();
        // What the screen finished loading may have taken the node away: the player looks again instead.
        if (
            node.IsDestroyed
            || !node.ActiveInHierarchy
            || node.GetComponent<Orvane.Engine.RectTransform>() is not { } rect
        )
        {
            Wait(0.5);
            return;
        }
        game.Host.TapWhenReady(game.Host.World.Camera.WorldToScreen(new Vector3(rect.WorldRect.Center, 0)), node);
        Wait(0.5);
    }

    private void DragCells((int x, int y) from, (int x, int y) to)
    {
        AwaitLoads();
        game.Host.Drag(game.ScreenOfCell(from), game.ScreenOfCell(to), steps: DragSteps);
        Wait(0.5);
    }

    /// <summary>Taps through every story dialog until the playing cutscene has ended.</summary>
    private void PlayCutscene()
    {
        var player = game.Factory.Get<CutscenePlayer>();
        for (var i = 0; i < 60 && player.IsPlaying; i++)
        {
            Wait(1.0 / 3);
            if (game.Window<UIFromConfWindow<CutscenePlayer>>() is not { } dialog)
                continue;
            if (dialog.Visuals!.Find("Next") is { ActiveInHierarchy: true } next)
                TapNode(next);
            else
            {
                AwaitLoads();
                game.Host.TapWhenReady(new Vector2(20, 20), what: "the story dialog");
            }
        }
        WaitUntil(() => !player.IsPlaying, 10);
    }

    private void Changed()
    {
        _failedDrags.Clear();
        _idleGenerators.Clear();
    }

    /// <summary>How many of each item the open, unfinished orders still ask for.</summary>
    private Dictionary<uint, int> Needed()
    {
        var needed = new Dictionary<uint, int>();
        foreach (var order in Board.Orders!.Manager!.OrdersGenerator!.PAZ.Where(o => !_delivered.Contains(o)))
        foreach (var task in order.Tasks)
            needed[task.Id] = needed.GetValueOrDefault(task.Id) + 1;
        return needed;
    }

    /// <summary>The chains of what the urgent orders still ask for.</summary>
    private HashSet<M2ItemSequence> UrgentChains(M2MergeRule rule) =>
        Urgent is not { } urgent
            ? []
            : Board
                .Orders!.Manager!.OrdersGenerator!.PAZ.Where(o => !_delivered.Contains(o) && o.IsActive() && urgent(o))
                .SelectMany(o => o.Tasks)
                .Select(t => rule.GetSequence(t.Id))
                .OfType<M2ItemSequence>()
                .ToHashSet();

    private long Coins() =>
        game
            .Factory.Get<Orvane.Game.Economy.IInventory>()
            .Amount(game.Factory.Get<IConfigs>().Find<ConfStockMap>("@item/stock_map")!.money);

    // A cell under driftwood is neither free nor a find to play with: nothing is dropped on it or taken from it until
    // the merges beside it have cleared it.
    private IEnumerable<(int x, int y)> Cells(bool empty = false)
    {
        var field = Field;
        for (var y = 0; y < field.Height; y++)
        for (var x = 0; x < field.Width; x++)
            if (!Covered(field, (x, y)) && (At(field, (x, y)) is null) == empty)
                yield return (x, y);
    }

    private static bool Covered(M2FieldItem field, (int x, int y) cell) =>
        field.IsValid(EnumM2FieldLayer.Blocks, new M2Pos(cell.x, cell.y))
        && field.At(EnumM2FieldLayer.Blocks, new M2Pos(cell.x, cell.y)) is { IsEmpty: false };

    private Dictionary<(int, int), uint> Snapshot() => Cells().ToDictionary(c => c, c => At(c)!.id);

    private static bool Same(Dictionary<(int, int), uint> a, Dictionary<(int, int), uint> b) =>
        a.Count == b.Count && a.All(e => b.TryGetValue(e.Key, out var id) && id == e.Value);

    /// <summary>
    /// The board screen of this gesture. Finding it walks the whole scene, which for every cell read took a long play
    /// a quarter of its time: it is found once a gesture, and again only if the one in hand has gone.
    /// </summary>
    private Orvane.Game.Board.Screen.UIM2Screen Board
    {
        get
        {
            if (_board is null || _board.IsDestroyed || _board.Node.IsDestroyed)
                _board = game.Board ?? throw new InvalidOperationException("the board is not open");
            return _board;
        }
    }

    private M2FieldItem Field => Board.M2E?.FieldItem ?? throw new InvalidOperationException("the board is not open");

    private ProtoM2Item? At((int x, int y) cell) => At(Field, cell);

    private static ProtoM2Item? At(M2FieldItem field, (int x, int y) cell) =>
        field.At(EnumM2FieldLayer.Items, new M2Pos(cell.x, cell.y)) is { IsEmpty: false } item ? item.Proto : null;

    private string Asked() =>
        game.Board is null
            ? "?"
            : string.Join(
                " | ",
                game.Board.Orders!.Manager!.OrdersGenerator!.PAZ.Select(o =>
                    string.Join(",", o.Tasks.Select(t => t.Proto.strid))
                    + (o.IsReadyToFinish ? " (ready)" : "")
                    + Card(o)
                )
            );

    private string Card(Order o) =>
        game.Board!.Orders!.FindCard(o) is not { } card
            ? (game.Board!.Orders!.Find(o) is null ? " no card" : " a model without a card")
            : $" card ready={card.ShowsReady} model={card.Model?.IsReadyToFinish.Value} active={card.Node.ActiveInHierarchy} delivered={_delivered.Contains(o)}";

    private string Windows() =>
        string.Join(
            ",",
            game.Factory.Get<Orvane.UIKit.Windows.UI>()
                .Windows.Select(w => w.Wnd)
                .Where(w => w.HasVisuals())
                .Select(w => w + (w.Visuals!.ActiveInHierarchy ? "" : " hidden"))
        ) + $" input {(game.Factory.Get<Orvane.UIKit.Windows.UI>().InputEnabled ? "on" : "off")}";

    private string Layout() => string.Join("/", Enumerable.Range(0, game.Field.Height).Select(game.Row));

    /// <summary>The generators the crates and chests on the board gave, by the generator and what gave it.</summary>
    public Dictionary<string, int> GeneratorsFound { get; } = [];

    private static string Short(ProtoM2Item proto) => proto.strid.Split('/')[^1];

    /// <summary>The player's last gestures, for the account of a play that went wrong.</summary>
    public string LastSteps(int count = 40) => "last gestures: " + string.Join("; ", _trace.TakeLast(count));

    /// <summary>The figures of a play-through, for the test's output.</summary>
    public string Figures() =>
        $"first mission at {FirstMissionAt:0}s, first wait for energy at {FirstEnergyWaitAt?.ToString("0") ?? "never"}s, "
        + $"least energy in the first 15 minutes {LowestEarlyEnergy}, "
        + $"{MissionsBuilt} missions and {OrdersDelivered} orders in {Moves} moves and {PlayTime / 60:0} minutes of play, "
        + $"{BoostersUsed} boosters used, "
        + $"longest run without progress {LongestDrought} moves; "
        + $"generators found {string.Join(", ", GeneratorsFound.Select(g => $"{g.Key} {g.Value}"))}; "
        + $"missions built at minutes {string.Join(" ", MissionTimes.Select(t => (t / 60).ToString("0.0")))}";

    public string State() =>
        $"{Moves} moves, {OrdersDelivered} orders, {MissionsBuilt} missions, {game.Amount(Energy)} energy, "
        + $"{Coins()} coins at {PlayTime:0}s from {CoreTimeExtensions.ToDateTimeUTC(clock.Start):u}; orders ask {Asked()}; windows {Windows()}; "
        + $"events {Events()}; generators feed {Feeds()}; trace {string.Join("; ", _trace.TakeLast(20))}; "
        + $"board {(game.Board is null ? "closed" : Layout())}";

    // The running events, since their drops and greetings shape the play, and what the player learnt of the generators.
    private string Events() =>
        string.Join(
            ",",
            game.Factory.Get<Orvane.Game.Activities.IActivityManager>()
                .Activities.Where(a => a.State == EnumActivityState.ACTIVE)
                .Select(a => a.Proto.type)
        );

    private string Feeds() =>
        string.Join(
            "; ",
            _feeds.Select(f =>
                game.Factory.Get<IConfigs>().Find<ProtoM2Item>(f.Key.generator)?.strid
                + $" {f.Key.mode} "
                + string.Join("+", f.Value.Select(id => game.Factory.Get<IConfigs>().Find<ProtoM2Item>(id)?.strid))
            )
        );

    /// <summary>The game's time: the play's start (the tests' date unless given) plus the frames played and the time skipped.</summary>
    public sealed class VirtualClock(DateTimeOffset? start = null) : GameTime
    {
        private readonly long _start = (start ?? TestClock.Start).ToUnixTimeSeconds();

        /// <summary>The stamp the play started at: the events that run depend on the day.</summary>
        public long Start => _start;

        public Func<double> Frames { get; set; } = () => 0;

        /// <summary>
        /// Runs the clock on the world's frames from now on, leaving out the frames the game's start took: a busy
        /// machine starts the game in more of them, and the play would else begin a moment later.
        /// </summary>
        public void FollowFrames(Orvane.Engine.World world)
        {
            var from = world.Time.Time;
            Frames = () => world.Time.Time - from;
        }

        public double Skipped { get; private set; }

        public void Skip(double seconds) => Skipped += seconds;

        public override long CalcTimeStampNow() => _start + (long)(Frames() + Skipped);

        /// <summary>A wall clock that reads this time, for a server that must live the same days as the game.</summary>
        public TimeProvider AsTimeProvider() => new Wall(this);

        private sealed class Wall(VirtualClock clock) : TimeProvider
        {
            public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeSeconds(clock.CalcTimeStampNow());

            public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
        }
    }
}
