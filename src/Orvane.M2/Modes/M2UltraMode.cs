/*
 * Marks generators on the field with a modifier for as long as the mode lasts. The constructor
 * does the marking: it checks the remembered cells, picks fresh ones if none is left, and gives
 * each generator a modifier built with an item of a higher level. The list of cells belongs to the
 * caller and is changed in place, so the choice outlasts this object. SetM2E only supplies the
 * board whose view is refreshed, and Dispose takes the modifiers off again.
 */
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>
/// While it runs, the highest generator of each core sequence acts as a generator some levels higher; the chosen
/// cells are kept so that a restart improves the same generators again.
/// </summary>
public class M2UltraMode : IM2Mode
{
    private readonly M2FieldItem _fieldItem;
    private readonly ConfUltraModeSettings _settings;
    private readonly ConfCoreGeneratorList _generators;
    private readonly M2MergeRule _mergeRule;
    private readonly IConfigs _configs;
    private M2E? _m2E;

    public M2UltraMode(
        M2FieldItem fieldItem,
        ConfUltraModeSettings settings,
        ConfCoreGeneratorList generators,
        M2MergeRule mergeRule,
        IConfigs configs,
        List<M2Pos> positions
    )
    {
        _fieldItem = fieldItem;
        _settings = settings;
        _generators = generators;
        _mergeRule = mergeRule;
        _configs = configs;
        Init(positions);
    }

    public void SetM2E(
        M2E? m2E,
        M2GeneratorModule? generatorModule,
        M2SegmentFilter<ConfM2MidasModeSegment>? segmentFilter
    ) => _m2E = m2E;

    public void Dispose()
    {
        // Walks the field and not the remembered cells, so a generator that has been moved since
        // the start is found as well.
        M2Extensions.ForeachUnlockedItems(_fieldItem, (pos, item) =>
        {
            if (item.Proto is not ProtoM2ItemGenerator || Modifier(item) is null)
                return;
            M2Extensions.RemoveAllComponents<M2UltraModeModifier>(item);
            SyncView(pos, item);
        });
    }

    private void Init(List<M2Pos> positions)
    {
        CheckPositions(positions);
        // Fresh cells are picked only when none passed the check: of three remembered cells with
        // one stale, the other two are used and no third is sought.
        if (positions.Count == 0)
            FillPositions(positions);
        CreateUltraModeModifiers(positions);
    }

    public void CheckPositions(List<M2Pos> positions)
    {
        for (var i = positions.Count - 1; i >= 0; i--)
            if (!CheckPosition(positions[i]))
                positions.RemoveAt(i);
    }

    public bool CheckPosition(M2Pos pos)
    {
        // Tested first, so that At is asked only about a cell that is valid on the field.
        if (!_fieldItem.IsValid(EnumM2FieldLayer.Items, pos))
            return false;
        var item = _fieldItem.At(EnumM2FieldLayer.Items, pos);
        return item is { IsEmpty: false, Proto: ProtoM2ItemGenerator }
            && _mergeRule.GetSequence(item.Proto.id) is { } sequence
            && _generators.list.Contains(sequence.Id)
            && M2Extensions.IsInteractablePos(_fieldItem, pos);
    }

    public void FillPositions(List<M2Pos> positions)
    {
        foreach (var id in _generators.list)
        {
            if (_mergeRule.GetSequence(id) is not { } sequence)
                continue;
            // A sequence with no unlocked generator on the field gives None and adds no cell.
            var pos = FindMaxLevelGenerator(sequence);
            if (!pos.IsNone())
                positions.Add(pos);
        }
    }

    public M2Pos FindMaxLevelGenerator(M2ItemSequence sequence)
    {
        var best = M2Pos.None;
        // Levels start at 1, so a matching generator of any level beats this 0. The strict
        // comparison below keeps the first cell visited when levels are equal.
        var bestLevel = 0;
        M2Extensions.ForeachUnlockedItems(_fieldItem, (pos, item) =>
        {
            if (item.Proto is not ProtoM2ItemGenerator || !sequence.Contains(item.Proto.id))
                return;
            var level = sequence.GetLevel(item.Proto.id);
            if (level > bestLevel)
            {
                bestLevel = level;
                best = pos;
            }
        });
        return best;
    }

    public void CreateUltraModeModifiers(List<M2Pos> positions)
    {
        foreach (var pos in positions)
        {
            if (_fieldItem.At(EnumM2FieldLayer.Items, pos) is not M2Item item)
                continue;
            if (CreateUpgradeGenerator(item) is not { } improved)
                continue;
            // Fetched before AddComponent, because the modifier is given the spawner the item has
            // without it.
            if (M2Extensions.GetComponent<IM2Spawner>(item) is not { } spawner)
                continue;
            var sequenceId = _mergeRule.GetSequence(item.Proto!.id)?.Id ?? 0;
            var needResetCooldown = _settings.reset_cooldown.Contains(sequenceId);
            item.AddComponent(
                new M2UltraModeModifier(item, spawner, improved, _settings.vfx_active, needResetCooldown)
            );
            // Applies only to sequences listed in reset_cooldown, and runs once the modifier is in
            // place.
            if (needResetCooldown)
                M2ItemCooldown.ResetCooldown(item);
        }
    }

    /// <summary>
    /// Creates a separate item and leaves the generator as it is. Null means no sequence or no
    /// prototype was found, and the caller then skips that cell.
    /// </summary>
    public IM2Item? CreateUpgradeGenerator(IM2Item generator)
    {
        if (generator.Proto is null || _mergeRule.GetSequence(generator.Proto.id) is not { } sequence)
            return null;
        var level = sequence.GetLevel(generator.Proto.id);
        var added = (int)GetAddedLevel(sequence.Id);
        var list = sequence.ExtendedList;
        if (list.Count == 0)
            return null;
        // A level is one above its index, hence the -1. In a list of 8, level 5 with 2 added gives
        // index 6, which is level 7; with 5 added, 9 is clamped to 7, the last entry. As the
        // extended list is used, the climb can go on into the not-merged members.
        var index = Math.Clamp(level + added - 1, 0, list.Count - 1);
        return _configs.Find<ProtoM2Item>(list[index]) is { } proto ? _fieldItem.ItemFactory.Create(proto) : null;
    }

    public uint GetAddedLevel(uint seqId)
    {
        foreach (var entry in _settings.items)
            if (entry.sequence == seqId)
                return entry.added_level;
        // The entry of sequence 0 is the default for a sequence without one of its own; an own
        // entry that adds 0 is returned as it stands. The test on seqId ends the recursion.
        return seqId != 0 ? GetAddedLevel(0) : 0;
    }

    /// <summary>Brings every improved generator's view in line with it; a developer's aid.</summary>
    public void DebugUpdateItemsView()
    {
        if (_m2E is null)
            return;
        M2Extensions.ForeachUnlockedItems(_fieldItem, (pos, item) =>
        {
            if (item.Proto is ProtoM2ItemGenerator && Modifier(item) is not null)
                SyncView(pos, item);
        });
    }

    private static M2UltraModeModifier? Modifier(IM2Item item) => M2Extensions.GetComponent<M2UltraModeModifier>(item);

    private void SyncView(M2Pos pos, IM2Item item)
    {
        // With no board attached there is no view to refresh, and only the field item has changed.
        if (_m2E?.FieldView.At(EnumM2FieldLayer.Items, pos) is { } view)
            _m2E.FieldView.SyncItemViewModel(view, item, pos);
    }
}
