/*
 * Listens to the spawn notifications of the attached board and rolls for an extra item when a
 * generator spawns something. SetM2E resets the state and, given a board, lets Init work out the
 * player's segment, its option and a chance per generator item, then subscribes. OnM2Spawned
 * filters the events, and TryGenerateCoin rolls against the stored chance and spawns through the
 * generator module. Detaching, which Dispose also does, unsubscribes and leaves the chances empty.
 */
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>While it runs, a generator that spawns an item may drop the configured extra item (a coin) as well.</summary>
public class M2MidasMode(
    ConfMidasModeSettings settings,
    ConfCoreGeneratorList generators,
    M2RandomGenerator m2Random,
    M2MergeRule mergeRule,
    IConfigs configs
) : IM2Mode, IM2SpawnedDelegate
{
    private readonly Dictionary<ProtoM2Item, uint> _itemWithProbability = [];
    private M2E? _m2E;
    private M2GeneratorModule? _generatorModule;
    private uint _spawnSequenceId;

    public ConfMidasModeOption? Options { get; private set; }

    public ConfM2MidasModeSegment? Segment { get; private set; }

    public IReadOnlyDictionary<ProtoM2Item, uint> ItemWithProbability => _itemWithProbability;

    public void SetM2E(
        M2E? m2E,
        M2GeneratorModule? generatorModule,
        M2SegmentFilter<ConfM2MidasModeSegment>? segmentFilter
    )
    {
        _itemWithProbability.Clear();
        Options = null;
        Segment = null;
        // Must come before the assignment below, while _m2E still holds the board to unsubscribe
        // from.
        if (m2E is null)
            _m2E?.Notifications.Remove(this);
        _m2E = m2E;
        _generatorModule = generatorModule;
        if (m2E is null)
            return;
        Init(segmentFilter);
        m2E.Notifications.Add(this);
    }

    public void Dispose() => SetM2E(null, null, null);

    public void OnM2Spawned(M2Pos from, M2Pos to)
    {
        if (_m2E is null || from == to || from.IsNone())
            return;
        var source = _m2E.FieldItem.At(EnumM2FieldLayer.Items, from);
        if (source is not { IsEmpty: false })
            return;
        // Extra items are recognised by the sequence of the configured spawn, so a spawned item of
        // that sequence is passed over at whatever level it has.
        var spawned = _m2E.FieldItem.At(EnumM2FieldLayer.Items, to);
        // An extra item never triggers another one.
        if (
            spawned is { IsEmpty: false }
            && mergeRule.GetSequence(spawned.Proto!.id)?.Id == _spawnSequenceId
            && _spawnSequenceId != 0
        )
            return;
        if (source.Proto is ProtoM2ItemGenerator generator)
            TryGenerateCoin(from, generator);
    }

    public void TryGenerateCoin(M2Pos pos, ProtoM2ItemGenerator generator)
    {
        var p = GetProbability(generator);
        // The chance works as a percentage: with p = 30, a roll of 30 or more drops nothing.
        if (p == 0 || _m2E is null || m2Random.RandomRange(0, 100) >= p)
            return;
        var coin = configs.Find<ProtoM2Item>(settings.spawn)
            ?? throw new KeyNotFoundException("Invalid config: " + settings.spawn);
        _generatorModule?.SpawnItem(_m2E, coin, pos);
    }

    public uint GetProbability(ProtoM2Item item) => _itemWithProbability.GetValueOrDefault(item);

    /// <summary>
    /// The entry with the highest since_seq_level not above the level wins, the later one on a tie.
    /// With a chance of 5 from level 1 and 20 from level 4, level 3 gives 5 and level 6 gives 20.
    /// </summary>
    public uint GetProbability(uint seqId, int level)
    {
        if (Options is null)
            return 0;
        ConfMidasModeItem? best = null;
        foreach (var entry in Options.spawn_chances)
            if (
                entry.sequence == seqId
                && entry.since_seq_level <= level
                && (best is null || entry.since_seq_level >= best.since_seq_level)
            )
                best = entry;
        var p = best?.p ?? 0;
        // A chance of 0, whether configured or for want of an entry, falls back to the entries of
        // sequence 0. The test on seqId ends the recursion.
        return p == 0 && seqId != 0 ? GetProbability(0, level) : p;
    }

    private void Init(M2SegmentFilter<ConfM2MidasModeSegment>? segmentFilter)
    {
        Segment = segmentFilter?.Invoke(settings.segments);
        // Without a segment there is no option, and the chances computed below are all 0.
        Options = Segment is null ? null : configs.Find<ConfMidasModeOption>(Segment.option);
        foreach (var id in generators.list)
        {
            if (mergeRule.GetSequence(id) is not { } sequence)
                continue;
            // Enumerates the mergeable nodes, not the not-merged members. A prototype met again
            // keeps its first chance.
            foreach (var node in sequence)
                if (configs.Find<ProtoM2Item>(node) is { } proto && !_itemWithProbability.ContainsKey(proto))
                    _itemWithProbability[proto] = GetProbability(sequence.Id, sequence.GetLevel(node));
        }
        _spawnSequenceId = mergeRule.GetSequence(settings.spawn)?.Id ?? 0;
    }
}
