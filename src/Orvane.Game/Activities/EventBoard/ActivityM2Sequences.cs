/*
 * Turns items seen on an event's board into found items, complete chains and a main reward, and
 * pays each when it is claimed. Load has to come before Setup, since it just parks the saved rows;
 * Setup finds the companion parts, builds the chains, reads the field and lays the stored progress
 * on top. After that the unlock and claim methods change the chains' states, recount and raise
 * OnStateChanged, while the progress bar is rebuilt separately by FillProgressParams. Save writes
 * rows and keeps a JSON snapshot, which OnSaveWritten moves to the preferences. OnStart clears the
 * progress for a new run and reads the field again.
 */
using System.Buffers;
using System.Text.Json;
using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.UIComponents.Milestones;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.EventBoard;

/// <summary>
/// The event board's goal: every chain item found on the board unlocks its reward, a chain found whole unlocks the
/// chain's reward, and all chains found whole unlock the main reward. Progress is kept in the player state, in the
/// same write as the rewards it paid, and also in the device's stored preferences as JSON once that write is on disk;
/// the player state's copy wins, so a new install or a game killed between the two writes pays nothing twice.
/// </summary>
[ActivityPart(typeof(ProtoActivityM2Sequences))]
public sealed class ActivityM2Sequences
    : IActivityPart,
        IActivityPersistentPart,
        IActivityStartEventPart,
        Orvane.Rpc.IPersistentBesideSave,
        IViewModel
{
    /// <summary>
    /// One key without an activity id in it: OnSaveWritten overwrites the entry, OnStart deletes
    /// it, and ReadPrefs uses it when the player state had no row for this activity.
    /// </summary>
    public const string PrefsKey = "ActivityM2Sequences";
    private const string Tag = "[ActivityM2Sequences]";

    private readonly IConfigs _configs;
    private readonly Analytic _analytic;
    private readonly IEconomics _economics;
    private readonly List<M2EventSequence> _sequences = [];
    /// <summary>
    /// The main reward as fixed when the last chain was completed, or as restored from storage;
    /// null until then, and GetMainRewards falls back to the configured list.
    /// </summary>
    private List<ItemAmount>? _mainRewards;
    /// <summary>
    /// Needed for the part to work at all, though its value is read in just one place: Grant puts
    /// it into the analytics event.
    /// </summary>
    private IActivityServerId? _serverId;
    private ActivityM2Part? _fieldPart;
    /// <summary>
    /// Set by Setup when a companion is missing. The chain list then stays empty, and the claim
    /// methods and NotifyItemDiscovered refuse at once.
    /// </summary>
    private bool _deprecated;

    // What the last save gathered, until the save file holding it is written.
    private string? _unwritten;

    // This event's progress as the loaded player state held it, until the chains are built to take it.
    private SavedProgress? _loaded;

    /// <summary>
    /// The main row is what proves that progress was saved; the two lists may be empty when nothing
    /// had been found yet.
    /// </summary>
    private sealed record SavedProgress(
        DataActivityM2Event Main,
        List<DataActivityM2EventItemStatus> Items,
        List<DataActivityM2EventSequenceStatus> Sequences
    );

    /// <summary>
    /// Just stores its arguments. The chains need the board part, which is looked up in Setup, so
    /// nothing can be counted or claimed before that.
    /// </summary>
    public ActivityM2Sequences(
        IActivity activity,
        ProtoActivityM2Sequences proto,
        IConfigs configs,
        Analytic analytic,
        IEconomics economics
    )
    {
        Activity = activity;
        Proto = proto;
        _configs = configs;
        _analytic = analytic;
        _economics = economics;
    }

    public IActivity Activity { get; }

    public ProtoActivityM2Sequences Proto { get; }

    /// <summary>
    /// Replaced by a new object on each fill, never edited in place, so a view has to follow the
    /// property and not hold on to one value.
    /// </summary>
    public Property<ProgressBarWithMilestonesParams?> ProgressParams { get; } = new();

    public Property<uint> UnlockedItemsCount { get; } = new();

    public Property<uint> TotalItemsCount { get; } = new();

    /// <summary>
    /// The live list, in the order of the board record's chains. That order matters: Find gives an
    /// item to the first chain that contains it.
    /// </summary>
    public IReadOnlyList<M2EventSequence> All => _sequences;

    public bool IsMainRewardClaimed { get; private set; }

    /// <summary>Whether a companion part is missing, so that the part does nothing.</summary>
    public bool IsDeprecated => _deprecated;

    /// <summary>What the progress bar shows now.</summary>
    public uint AppliedUnlockedCount { get; private set; }

    /// <summary>
    /// Raised after the states and both counters are updated, so a handler can read them straight
    /// away. The progress bar may still show an older count at that moment.
    /// </summary>
    public event Action? OnStateChanged;

    /// <summary>
    /// The count check matters because All is true for an empty list: without it, an event whose
    /// chains could not be built would offer its main reward at once.
    /// </summary>
    public bool AllItemsUnlocked => _sequences.Count > 0 && _sequences.All(s => s.AllItemsUnlocked);

    public bool IsMainRewardAvailable => !IsMainRewardClaimed && AllItemsUnlocked;

    public void Setup()
    {
        _serverId = Activity.FindImplementation<IActivityServerId>();
        _fieldPart = Activity.FindImplementation<ActivityM2Part>();
        if (_serverId is null || _fieldPart is null)
        {
            Log.Error(
                string.Format(
                    "ActivityM2Sequences: depricated because some part is missing // _serverId [{0}] // _fieldPart [{1}]",
                    _serverId is not null,
                    _fieldPart is not null
                )
            );
            _deprecated = true;
            return;
        }
        // This must precede the stored progress, which is matched against the chains by id. It
        // also marks what stands on the field as found, so an item that is on the board but has no
        // stored row stays found.
        BuildSequences();
        // One source or the other, never a mix: with a row in the player state the preferences are
        // not even read.
        if (_loaded is { } loaded)
            ApplySaved(loaded);
        else
            ReadPrefs();
        // The parked rows are used once; from here on the chains hold the progress.
        _loaded = null;
        // The stored progress changes what the counters and the bar show: they are filled again from it.
        RefreshCounters();
        FillProgressParams();
    }

    public void Tick() { }

    // The player state holds each fair's progress under its id; an older state without it leaves the preferences to
    // say what was found. Rows of no fair come from a state that held one fair alone, the one its main row names.
    public void Load(DataGame dataGame) =>
        _loaded = dataGame.activity_m2_event.FindIndex(r => r.activity_id == Activity.Id) is var at and >= 0
            ? new SavedProgress(
                dataGame.activity_m2_event[at],
                [.. dataGame.activity_m2_event_items.Where(r => r.activity_id == Activity.Id || r.activity_id == 0)],
                [.. dataGame.activity_m2_event_sequences.Where(r => r.activity_id == Activity.Id || r.activity_id == 0)]
            )
            : null;

    // The progress goes into the player state beside the rewards it paid, and into the preferences once the save file
    // is on disk. Each fair's rows carry its id, so that two the developer started side by side both keep theirs.
    public void Save(DataGame dataGame)
    {
        // The snapshot is taken here and not in OnSaveWritten, so that the preferences receive the
        // progress this save holds, even if the player claims something before the file is
        // written. A later Save replaces a snapshot still waiting.
        _unwritten = ToJson();
        // A row already present for this activity ends the method, so calling Save twice on the
        // same state does not double the rows.
        if (_deprecated || _sequences.Count == 0 || dataGame.activity_m2_event.Any(r => r.activity_id == Activity.Id))
            return;
        // Written even when nothing has been found: Load looks for this row to decide whether the
        // player state knows the event, and without it Setup would turn to the preferences.
        dataGame.activity_m2_event.Add(
            new DataActivityM2Event
            {
                activity_id = Activity.Id,
                main_reward_claimed = IsMainRewardClaimed,
                rewads = SavedRewards(_mainRewards ?? []),
            }
        );
        // Distinct keeps an id listed twice in one chain from giving two rows.
        foreach (var sequence in _sequences)
        foreach (var id in sequence.ItemIds.Distinct())
        {
            var state = sequence.GetItemState(id);
            // An item shared by two chains is saved from the first one alone, as Apply restores it
            // through Find. With item 7 in chains A and B, A writes the row and B skips it. Locked
            // items need no row, because a chain item without one is treated as not stored.
            if (state == EnumActivityRewardState.LOCK || Find(id) != sequence)
                continue;
            dataGame.activity_m2_event_items.Add(
                new DataActivityM2EventItemStatus
                {
                    proto_id = id,
                    status = state,
                    rewads = SavedRewards(sequence.GetItemRewards(id)),
                    activity_id = Activity.Id,
                }
            );
        }
        foreach (var sequence in _sequences)
            if (sequence.SequenceState != EnumActivityRewardState.LOCK)
                dataGame.activity_m2_event_sequences.Add(
                    new DataActivityM2EventSequenceStatus
                    {
                        sequence_id = sequence.SequenceId,
                        status = sequence.SequenceState,
                        rewads = SavedRewards(sequence.GetSequenceRewards()),
                        activity_id = Activity.Id,
                    }
                );
    }

    private static List<DataActivityReward> SavedRewards(List<ItemAmount> rewards) =>
        [.. rewards.Select(r => new DataActivityReward { id = r.proto_id, amount = r.amount })];

    /// <summary>
    /// A missing list becomes an empty one, which Apply reads as "no rewards stored" and replaces
    /// with the configured ones.
    /// </summary>
    private static List<ItemAmount> Rewards(List<DataActivityReward>? saved) =>
        saved is null ? [] : [.. saved.Select(r => new ItemAmount { proto_id = r.id, amount = r.amount })];

    /// <summary>
    /// Brings the rows into the same shape as the JSON form. The states go back to plain numbers so
    /// that both sources pass the same check in Status.
    /// </summary>
    private void ApplySaved(SavedProgress saved) =>
        Apply(
            saved.Main.main_reward_claimed,
            Rewards(saved.Main.rewads),
            saved.Items.Select(r => (r.proto_id, (uint)r.status, Rewards(r.rewads))),
            saved.Sequences.Select(r => (r.sequence_id, (uint)r.status, Rewards(r.rewads)))
        );

    /// <summary>
    /// Relies on a Save before it: without a waiting snapshot it does nothing, and clearing the
    /// snapshot makes a repeated call harmless to the stored entry.
    /// </summary>
    public void OnSaveWritten()
    {
        if (_unwritten is not { } json)
            return;
        _unwritten = null;
        Prefs.Store.SetString(PrefsKey, json);
    }

    /// <summary>
    /// Begins a run from nothing. The chains are reset before the field is read, because
    /// TryUnlockItem passes over items that are not locked; in the other order the reset would wipe
    /// what the field had just unlocked. The bar comes last, to show the items found by that
    /// reading.
    /// </summary>
    public void OnStart()
    {
        Prefs.Store.DeleteKey(PrefsKey);
        _mainRewards = null;
        IsMainRewardClaimed = false;
        foreach (var sequence in _sequences)
            sequence.Reset();
        RefreshCounters();
        OnStateChanged?.Invoke();
        SyncWithField();
        FillProgressParams();
    }

    /// <summary>
    /// Appends to the chain list without clearing it, so it expects the list to be empty and is
    /// called from Setup alone.
    /// </summary>
    private void BuildSequences()
    {
        if (_fieldPart is null)
        {
            Log.Error("[ActivityM2Sequences] FieldPart not found");
            return;
        }
        // Without a board record the part goes on with no chains: the totals are 0, no bar is made
        // and Save adds no rows.
        if (_fieldPart.ConfM2 is not { } conf)
        {
            Log.Error(string.Format("[ActivityM2Sequences] ConfM2E not found: {0}", _fieldPart.Proto.m2));
            return;
        }
        // An unknown chain is logged and left out, and the rest still count. With three chains
        // configured and one unknown, the main reward needs the two that were built.
        foreach (var id in conf.sequences)
        {
            if (_configs.Find<ConfM2ItemSequence>(id) is { } sequence)
                _sequences.Add(new M2EventSequence(id, sequence, Proto));
            else
                Log.Error(string.Format("[ActivityM2Sequences] ConfM2ItemSequence not found: {0}", id));
        }
        // Reads the field before any stored progress is applied; Apply may then overwrite these
        // states, for example turning a freshly unlocked item into a claimed one.
        SyncWithField();
        FillProgressParams();
    }

    /// <summary>What stands on the board in plain sight counts as found; an item under a block that holds it does not.</summary>
    private void SyncWithField()
    {
        // With no field yet there is nothing to read, and the items are left as they are.
        if (_fieldPart?.Field is not { } field)
            return;
        for (var x = 0; x < field.Width; x++)
        for (var y = 0; y < field.Height; y++)
        {
            var pos = new M2Pos(x, y);
            if (!field.IsValid(EnumM2FieldLayer.Items, pos))
                continue;
            if (field.At(EnumM2FieldLayer.Items, pos) is not { IsEmpty: false, Proto: { } proto })
                continue;
            // A cell with no valid place on the block layer, or with an empty block, hides
            // nothing. A block that IsSelectable accepts leaves its item counted as well; any
            // other block makes the loop skip the item.
            if (
                field.IsValid(EnumM2FieldLayer.Blocks, pos)
                && field.At(EnumM2FieldLayer.Blocks, pos) is { IsEmpty: false } block
                && !M2Extensions.IsSelectable(block)
            )
                continue;
            TryUnlockItem(proto.id);
        }
    }

    /// <summary>The board window's word that an item appeared; true when it was a chain item not found before.</summary>
    public bool NotifyItemDiscovered(uint protoId) => !_deprecated && TryUnlockItem(protoId);

    /// <summary>
    /// Returns false for an item of no chain and for one found before, so it can be called for each
    /// item seen. The steps build on each other: the item's state first, then its chain's, then the
    /// check for the main reward, and the listeners last. The bar is not refilled here, so
    /// AppliedUnlockedCount can lag behind UnlockedItemsCount.
    /// </summary>
    public bool TryUnlockItem(uint protoId)
    {
        if (Find(protoId) is not { } sequence)
            return false;
        if (sequence.GetItemState(protoId) != EnumActivityRewardState.LOCK)
            return false;
        sequence.SetItemState(protoId, EnumActivityRewardState.UNLOCK);
        sequence.CaptureItemRewards(protoId);
        sequence.RefreshState();
        CaptureMainRewardsWhenComplete();
        RefreshCounters();
        OnStateChanged?.Invoke();
        return true;
    }

    /// <summary>
    /// Pays an item once: it must be in UNLOCK, so both a locked and a claimed item are refused.
    /// </summary>
    public bool TryClaimItemReward(uint protoId)
    {
        if (_deprecated || Find(protoId) is not { } sequence)
            return false;
        if (sequence.GetItemState(protoId) != EnumActivityRewardState.UNLOCK)
            return false;
        // The state changes before the payment, so that a second claim arriving while Grant runs
        // finds the item CLAIMED and is turned away.
        sequence.SetItemState(protoId, EnumActivityRewardState.CLAIMED);
        Grant(sequence.GetItemRewards(protoId), EnumContext.M2EventItemReward, protoId);
        Changed();
        return true;
    }

    /// <summary>
    /// Follows the item claim, but on the chain's own state, which is separate from its items'
    /// states: the items may still be unclaimed when the chain's reward is taken.
    /// </summary>
    public bool TryClaimSequenceReward(uint sequenceId)
    {
        if (_deprecated || _sequences.FirstOrDefault(s => s.SequenceId == sequenceId) is not { } sequence)
            return false;
        if (sequence.SequenceState != EnumActivityRewardState.UNLOCK)
            return false;
        sequence.SequenceState = EnumActivityRewardState.CLAIMED;
        Grant(sequence.GetSequenceRewards(), EnumContext.M2EventSequenceReward, sequenceId);
        Changed();
        return true;
    }

    public bool TryClaimMainReward()
    {
        if (_deprecated || IsMainRewardClaimed || !AllItemsUnlocked)
            return false;
        // Usually fixed already when the last item was found; the copy made here covers the case
        // where it was not. It has to be set before Grant, which pays from it.
        _mainRewards ??= M2EventSequence.Copy(Proto.main_reward);
        IsMainRewardClaimed = true;
        Grant(_mainRewards, EnumContext.M2EventMainReward, 0);
        Changed();
        // The bar fills its last step once the prize is taken.
        FillProgressParams();
        return true;
    }

    /// <summary>
    /// Hands out the list itself, either the fixed one or the one in the configuration, so callers
    /// must treat it as read-only.
    /// </summary>
    public List<ItemAmount> GetMainRewards() => _mainRewards ?? Proto.main_reward;

    /// <summary>
    /// Null for an item of no chain. For an item in several chains the first one owns it, and
    /// unlocking, claiming, saving and loading all go by that choice.
    /// </summary>
    private M2EventSequence? Find(uint protoId) => _sequences.FirstOrDefault(s => s.Contains(protoId));

    private void CaptureMainRewardsWhenComplete()
    {
        // The first copy is kept: once set, later calls leave it alone, even if an item has been
        // locked again in between.
        if (AllItemsUnlocked)
            _mainRewards ??= M2EventSequence.Copy(Proto.main_reward);
    }

    private void Changed()
    {
        RefreshCounters();
        OnStateChanged?.Invoke();
    }

    /// <summary>
    /// Counted anew from the chains instead of stepped up by one, so the numbers also hold after a
    /// reset, a load or a developer operation that locks items again.
    /// </summary>
    private void RefreshCounters()
    {
        TotalItemsCount.Value = (uint)_sequences.Sum(s => s.ItemIds.Count);
        UnlockedItemsCount.Value = (uint)_sequences.Sum(s => s.UnlockedItemsCount);
    }

    /// <summary>
    /// Pays through one transaction for the whole list. The subcontext tells analytics what was
    /// paid for: the item id, the chain id, or 0 for the main reward.
    /// </summary>
    private void Grant(List<ItemAmount>? rewards, EnumContext context, uint subcontext)
    {
        // An empty reward is still claimed by the caller, but opens neither an analytics scope nor
        // a transaction.
        if (rewards is null || rewards.Count == 0)
            return;
        using var scope = _analytic.BeginEconomics<EventCustomContextReward>(context);
        scope.Evt.economics_context = context;
        scope.Evt.subcontext = subcontext;
        scope.Evt.event_proto_id = _serverId?.ServerId ?? 0;
        // Declared after the scope, so it is disposed first: the transaction ends while the
        // analytics scope it was made from is still open.
        using var transaction = _economics.GetContext(scope);
        foreach (var reward in rewards)
            transaction.Add(reward.proto_id, reward.amount);
    }

    /// <summary>One milestone at the count of all chain items, the main reward on it; the bar stops a step short until it is taken.</summary>
    private void FillProgressParams()
    {
        var total = (uint)_sequences.Sum(s => s.ItemIds.Count);
        // Besides leaving an event without chains with no bar, this keeps the subtraction below
        // from wrapping round, as total is unsigned and must be at least 1 there.
        if (total == 0)
            return;
        var shown = (uint)_sequences.Sum(s => s.UnlockedItemsCount);
        // With 20 of 20 items found and the reward not yet taken, the bar shows 19; after the
        // claim the same call shows 20. With 12 found it shows 12 either way.
        if (!IsMainRewardClaimed && AllItemsUnlocked && shown >= total)
            shown = total - 1;
        var milestone = new ProgressBarMilestoneViewModel(
            _configs,
            total,
            M2EventSequence.Copy(_mainRewards ?? Proto.main_reward),
            ProgressBarMilestoneViewModel.DefaultPositionWeight
        );
        milestone.IsRewardReceived.Value = IsMainRewardClaimed;
        // The handlers are taken off the old object first; otherwise a view still holding it could
        // go on changing AppliedUnlockedCount or claiming the reward through it.
        if (ProgressParams.Value is { } previous)
        {
            previous.OnScoresChanged -= OnScoresChanged;
            previous.OnRewardClaimed -= OnRewardClaimed;
        }
        var next = new ProgressBarWithMilestonesParams([milestone], shown);
        next.OnScoresChanged += OnScoresChanged;
        next.OnRewardClaimed += OnRewardClaimed;
        // Set before the new object is published, so that whoever reacts to ProgressParams already
        // reads the matching count.
        AppliedUnlockedCount = shown;
        ProgressParams.Value = next;
        RefreshCounters();
    }

    private void OnScoresChanged(uint value) => AppliedUnlockedCount = value;

    /// <summary>
    /// The index is not needed, as the bar has a single milestone, and TryClaimMainReward checks
    /// for itself whether the claim is allowed. On success it replaces ProgressParams while the old
    /// object's event is still being raised.
    /// </summary>
    private void OnRewardClaimed(int index) => TryClaimMainReward();

    // Developer operations: each moves states as asked, backwards too.

    public void DebugSetItemState(uint protoId, EnumActivityRewardState state)
    {
        if (Find(protoId) is not { } sequence)
            return;
        sequence.SetItemState(protoId, state);
        // Locking also forgets the rewards fixed for the item, so that unlocking it again takes
        // them afresh. The main reward's fixed list is not dropped.
        if (state == EnumActivityRewardState.LOCK)
            sequence.DropItemRewards(protoId);
        else
            sequence.CaptureItemRewards(protoId);
        sequence.RefreshState();
        CaptureMainRewardsWhenComplete();
        Changed();
    }

    /// <summary>
    /// Sets the chain's state alone: its items keep theirs and RefreshState is not called, so the
    /// two can disagree after this.
    /// </summary>
    public void DebugSetSequenceState(uint sequenceId, EnumActivityRewardState state)
    {
        if (_sequences.FirstOrDefault(s => s.SequenceId == sequenceId) is not { } sequence)
            return;
        sequence.SequenceState = state;
        if (state == EnumActivityRewardState.LOCK)
            sequence.CapturedSequenceRewards = null;
        else
            sequence.CapturedSequenceRewards ??= M2EventSequence.Copy(sequence.ConfiguredSequenceRewards());
        Changed();
    }

    /// <summary>
    /// Changes just the flag: nothing is paid, the fixed reward list stays, and the bar keeps its
    /// last value until it is next filled.
    /// </summary>
    public void DebugSetMainRewardClaimed(bool value)
    {
        IsMainRewardClaimed = value;
        Changed();
    }

    /// <summary>
    /// Leaves found and claimed items alone and raises OnStateChanged once at the end, not once for
    /// each item as TryUnlockItem would.
    /// </summary>
    public void DebugUnlockAllItems()
    {
        foreach (var sequence in _sequences)
        {
            foreach (var id in sequence.ItemIds)
                if (sequence.GetItemState(id) == EnumActivityRewardState.LOCK)
                {
                    sequence.SetItemState(id, EnumActivityRewardState.UNLOCK);
                    sequence.CaptureItemRewards(id);
                }
            sequence.RefreshState();
        }
        CaptureMainRewardsWhenComplete();
        Changed();
        FillProgressParams();
    }

    // The stored form: one object of the main reward, the found items and the complete chains, written compact.

    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer must be disposed before the buffer is read, since disposing flushes what it
        // still holds; read earlier, the text could be cut short.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteStartObject("main");
            // The player and activity ids are written as 0 and are not looked at when the text is
            // read back.
            json.WriteNumber("player_id", 0);
            json.WriteNumber("activity_id", 0);
            json.WriteBoolean("main_reward_claimed", IsMainRewardClaimed);
            WriteRewards(json, _mainRewards ?? []);
            json.WriteEndObject();
            json.WriteStartArray("items");
            foreach (var sequence in _sequences)
            foreach (var id in sequence.ItemIds.Distinct())
            {
                var state = sequence.GetItemState(id);
                // The same choice as in Save, so both stored forms list the same items.
                if (state == EnumActivityRewardState.LOCK || Find(id) != sequence)
                    continue;
                json.WriteStartObject();
                json.WriteNumber("player_id", 0);
                json.WriteNumber("proto_id", id);
                json.WriteNumber("status", (int)state);
                WriteRewards(json, sequence.GetItemRewards(id));
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteStartArray("sequences");
            foreach (var sequence in _sequences)
            {
                if (sequence.SequenceState == EnumActivityRewardState.LOCK)
                    continue;
                json.WriteStartObject();
                json.WriteNumber("player_id", 0);
                json.WriteNumber("sequence_id", sequence.SequenceId);
                json.WriteNumber("status", (int)sequence.SequenceState);
                WriteRewards(json, sequence.GetSequenceRewards());
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteRewards(Utf8JsonWriter json, List<ItemAmount> rewards)
    {
        // The key is spelled this way in ReadRewards too. Changed on one side alone, stored
        // rewards would read as empty and be replaced by the configured ones.
        json.WriteStartArray("rewads");
        foreach (var reward in rewards)
        {
            json.WriteStartObject();
            json.WriteNumber("id", reward.proto_id);
            json.WriteNumber("amount", reward.amount);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    /// <summary>
    /// Any failure here leaves the chains as BuildSequences made them, and the event goes on with
    /// what the field shows.
    /// </summary>
    private void ReadPrefs()
    {
        var text = Prefs.Store.GetString(PrefsKey, "");
        if (text.Length == 0)
            return;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException error)
        {
            Log.Error($"{Tag} The stored progress could not be parsed: {error.Message}");
            return;
        }
        using (document)
        {
            // Text can be valid JSON and still not be an object, such as a bare number or an
            // array; asking such a root for a property would throw.
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return;
            try
            {
                // Values of the wrong kind throw here: GetBoolean on something other than true or
                // false, or a number that does not fit its integer type.
                Apply(document.RootElement);
            }
            catch (Exception error) when (error is InvalidOperationException or FormatException)
            {
                Log.Error($"{Tag} The stored progress could not be parsed: {error.Message}");
            }
        }
    }

    private void Apply(JsonElement root)
    {
        var main =
            root.TryGetProperty("main", out var m) && m.ValueKind == JsonValueKind.Object ? m : (JsonElement?)null;
        // ToList reads each entry before the other Apply is entered. A bad value in the last entry
        // therefore throws while no state has been touched, and the stored text is taken whole or
        // not at all.
        Apply(
            main is { } claimed && claimed.TryGetProperty("main_reward_claimed", out var flag) && flag.GetBoolean(),
            main is { } rewards ? ReadRewards(rewards) : [],
            Array(root, "items").Select(e => (UInt(e, "proto_id"), UInt(e, "status"), ReadRewards(e))).ToList(),
            Array(root, "sequences").Select(e => (UInt(e, "sequence_id"), UInt(e, "status"), ReadRewards(e))).ToList()
        );
    }

    // Stored progress, from the player state or the preferences, laid over the chains just built.
    private void Apply(
        bool mainClaimed,
        List<ItemAmount> mainRewards,
        IEnumerable<(uint ProtoId, uint Status, List<ItemAmount> Rewards)> items,
        IEnumerable<(uint SequenceId, uint Status, List<ItemAmount> Rewards)> sequences
    )
    {
        IsMainRewardClaimed = mainClaimed;
        // An empty list means that no reward was fixed, so it becomes null and the end of this
        // method can fill it in.
        _mainRewards = mainRewards.Count > 0 ? mainRewards : null;
        foreach (var (protoId, stored, rewards) in items)
        {
            // Items that left the configuration are passed over, and the rest still load.
            if (Find(protoId) is not { } sequence || Status(stored) is not { } status)
                continue;
            sequence.SetItemState(protoId, status);
            if (status == EnumActivityRewardState.LOCK)
                continue;
            // The reading of the field may already have fixed the configured rewards for this
            // item; they are dropped so that the stored ones take their place.
            sequence.DropItemRewards(protoId);
            sequence.CaptureItemRewards(protoId, rewards.Count > 0 ? rewards : null);
        }
        foreach (var (sequenceId, stored, rewards) in sequences)
        {
            if (
                _sequences.FirstOrDefault(s => s.SequenceId == sequenceId) is not { } sequence
                || Status(stored) is not { } status
            )
                continue;
            sequence.SequenceState = status;
            if (status == EnumActivityRewardState.LOCK)
                continue;
            // A chain stored without rewards takes the configured ones, so it always has a fixed
            // list once it is past LOCK.
            sequence.CapturedSequenceRewards =
                rewards.Count > 0 ? rewards : M2EventSequence.Copy(sequence.ConfiguredSequenceRewards());
        }
        // Runs after both loops, when the stored item and chain states are all in place.
        foreach (var sequence in _sequences)
            sequence.RefreshState();
        // Covers progress that is complete or claimed but came without a reward list; incomplete
        // progress keeps null and goes on following the configuration.
        if (_mainRewards is null && (IsMainRewardClaimed || AllItemsUnlocked))
            _mainRewards = M2EventSequence.Copy(Proto.main_reward);
    }

    /// <summary>
    /// A missing or mistyped list counts as empty, and entries that are not objects are dropped,
    /// because the readers below ask each entry for properties and that throws on anything else.
    /// </summary>
    private static IEnumerable<JsonElement> Array(JsonElement root, string name) =>
        root.TryGetProperty(name, out var list) && list.ValueKind == JsonValueKind.Array
            ? list.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.Object)
            : [];

    // A stored state the game does not know is left out like an unknown item: kept, it would count as found and
    // could never be claimed.
    private static EnumActivityRewardState? Status(uint status) =>
        Enum.IsDefined((EnumActivityRewardState)status) ? (EnumActivityRewardState)status : null;

    /// <summary>
    /// A missing or non-numeric value gives 0, but a number that is no uint, such as -1 or 1.5,
    /// throws FormatException, and ReadPrefs then gives up the whole stored text.
    /// </summary>
    private static uint UInt(JsonElement entry, string name) =>
        entry.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number ? value.GetUInt32() : 0;

    /// <summary>
    /// Builds a full list at once, so bad numbers show up during reading and not later, when the
    /// rewards are laid over the chains.
    /// </summary>
    private static List<ItemAmount> ReadRewards(JsonElement entry) =>
        [
            .. Array(entry, "rewads")
                .Select(r => new ItemAmount
                {
                    proto_id = UInt(r, "id"),
                    amount =
                        r.TryGetProperty("amount", out var amount) && amount.ValueKind == JsonValueKind.Number
                            ? amount.GetInt64()
                            : 0,
                }),
        ];
}
