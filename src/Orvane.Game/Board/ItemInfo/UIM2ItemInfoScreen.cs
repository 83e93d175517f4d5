using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Board;

/// <summary>
/// The item info window's view model: an item's merge chain with the player's progress along it, what it drops and
/// with which chance, what its next level adds, and the generators that lead to it.
/// </summary>
public sealed class UIM2ItemInfoScreen(
    ConfUIM2ItemInfoLocalization texts,
    M2MergeRule mergeRule,
    IConfigs configs,
    M2ProtoCache cache,
    M2IdentifiedItems identified,
    IM2FieldItemValueProvider values
) : IViewModel
{
    private ProtoM2Item? _opened;

    public Property<string> TitleText { get; } = new();
    public Property<string> LevelText { get; } = new();
    public Property<string> GeneratedText { get; } = new();
    public Property<string> GeneratedNextLevelText { get; } = new();
    public Property<string> SourceSequenceText { get; } = new();
    public Property<string> GeneratedItemsCountText { get; } = new();
    public Property<int> GeneratedItemsUsageCount { get; } = new();
    public ViewModelList<UIM2ItemViewModel> Sequence { get; } = new();
    public ViewModelList<UIM2ItemViewModel> Generated { get; } = new();
    public ViewModelList<UIM2ItemViewModel> GeneratedNextLevel { get; } = new();
    public ViewModelList<UIM2ItemViewModel> SourceItems { get; } = new();
    public ViewModelList<UIM2ItemViewModel> SourceSequence { get; } = new();
    public Property<bool> ShowSequence { get; } = new();
    public Property<bool> ShowGenerated { get; } = new();
    public Property<bool> ShowGeneratedNextLevel { get; } = new();
    public Property<bool> ShowSourceItems { get; } = new();
    public Property<bool> ShowSourceSequence { get; } = new();
    public Property<bool> ShortVersion { get; } = new();
    public Property<bool> DisableSelect { get; } = new();
    public Property<bool> Less10Items { get; } = new();
    public Property<bool> ShowDebugAddBtn { get; } = new();

    /// <summary>The board item the window was opened for; none when opened for a prototype.</summary>
    public IM2Item? Item { get; set; }

    public ProtoM2Item? Target { get; private set; }

    /// <summary>Raised after the rows were rebuilt for a new target.</summary>
    public event Action? Changed;

    /// <summary>Shows the opened prototype; the debug spawn button only in developer mode.</summary>
    public void Fill(ProtoM2Item target, bool developer)
    {
        _opened = target;
        ShowDebugAddBtn.Value = developer;
        GeneratedItemsCountText.Value = texts.items_inside;
        GeneratedText.Value = texts.sequence1;
        GeneratedNextLevelText.Value = texts.sequence2;
        SourceSequenceText.Value = texts.sequence3;
        EnterStateWindow(target);
    }

    public void EnterStateWindow(ProtoM2Item target)
    {
        Target = target;
        SetUsesLeft(target);
        var sequence = mergeRule.GetSequence(target.id);
        var drops = cache.GetSpawnItems(target.id);
        TitleText.Value = target.name;
        LevelText.Value = UIM2ItemInfoText.Format(texts.level, Level(target.id));
        foreach (var row in new[] { Sequence, Generated, GeneratedNextLevel, SourceItems, SourceSequence })
            row.Clear();
        FillChain(target, sequence);
        var chances = FillDrops(target, drops);
        if (sequence is { Count: > 1 } && drops.Count > 0 && !ShortVersion.Value)
            FillNextLevel(sequence.Next(target.id), drops, chances);
        FillSources(target, sequence);
        ShowSequence.Value = ShortVersion.Value
            ? Generated.Count == 0 && GeneratedItemsUsageCount.Value > 0
            : Sequence.Count > 0;
        ShowGenerated.Value = Generated.Count > 0;
        ShowGeneratedNextLevel.Value = GeneratedNextLevel.Count > 0;
        ShowSourceItems.Value = SourceItems.Count > 0;
        ShowSourceSequence.Value = SourceSequence.Count > 0;
        Less10Items.Value = ShortVersion.Value && !ShowSequence.Value && Generated.Count < 11;
        Changed?.Invoke();
    }

    /// <summary>A tap on an item view: a known item becomes the shown one; an unknown one only says it is locked.</summary>
    public void SelectItem(ProtoM2Item proto, bool isIdentified)
    {
        if (ShortVersion.Value || DisableSelect.Value)
            return;
        if (!isIdentified)
            Locked?.Invoke(texts.locked_item);
        else if (proto is ProtoM2ItemBooster booster)
            BoosterSelected?.Invoke(booster);
        else
            EnterStateWindow(proto);
    }

    /// <summary>Raised for a tap on a known booster, which its own window explains.</summary>
    public event Action<ProtoM2ItemBooster>? BoosterSelected;

    /// <summary>Raised with the locked-item text when an unknown item view is tapped.</summary>
    public event Action<string>? Locked;

    private void SetUsesLeft(ProtoM2Item target)
    {
        GeneratedItemsUsageCount.Value = 0;
        if (!M2Extensions.ShouldShowUsageCounter(target))
            return;
        var max = M2Extensions.GetMaxUsageCountForSpawn(target);
        if (max <= 0)
            return;
        if (Item is { IsEmpty: false } item && item.Proto!.id == target.id)
            max -= item.SpawnUsageCount;
        GeneratedItemsUsageCount.Value = max;
    }

    private int Level(uint id) => Math.Max(mergeRule.GetSequence(id)?.GetLevel(id) ?? 1, 1);

    private bool IsLastOfItsSequence(uint id, bool withoutSequence) =>
        mergeRule.GetSequence(id) is { } s ? s.IsLast(id) : withoutSequence;

    private UIM2ItemViewModelState Base(uint id, bool current, bool last, bool isNew, bool max, uint count, bool force)
    {
        var known = current || id == _opened?.id || identified.Contains(id);
        return new UIM2ItemViewModelState(
            Identified: known || force,
            Probabilities: 0,
            Counter: count,
            Selected: current,
            IsNew: isNew,
            Arrow1: !last,
            Arrow2: false,
            IsMax: (known || force) && max,
            Info: false,
            HigherChance: false,
            AdditionalInfo: false
        );
    }

    private void FillChain(ProtoM2Item target, M2ItemSequence? sequence)
    {
        IReadOnlyList<uint> ids =
            sequence is null ? [target.id]
            : sequence.Contains(target.id) ? sequence
            : sequence.ExtendedList;
        var lastId = ids[^1];
        Add(Sequence, ids, id =>
            Base(id, id == target.id, id == lastId, false, id == lastId, values.GetItemCount(id), false)
        );
    }

    private Dictionary<uint, int> FillDrops(ProtoM2Item target, IReadOnlyList<uint> drops)
    {
        var chances = new Dictionary<uint, int>();
        Add(Generated, drops, id =>
        {
            chances[id] = cache.GetProbability(target.id, id);
            return Base(id, false, true, false, IsLastOfItsSequence(id, false), 0, false) with
            {
                Identified = true,
                AdditionalInfo = true,
                Probabilities = target.info.show_probabilities ? chances[id] : 0,
            };
        });
        return chances;
    }

    private void FillNextLevel(uint nextId, IReadOnlyList<uint> drops, Dictionary<uint, int> chances)
    {
        if (nextId == 0 || configs.Find<ProtoM2Item>(nextId) is not { } next)
            return;
        var nextDrops = cache.GetSpawnItems(nextId);
        var kept = nextDrops
            .Where(id => !chances.TryGetValue(id, out var now) || now < cache.GetProbability(nextId, id))
            .ToList();
        Add(GeneratedNextLevel, kept, id =>
            Base(id, false, true, !chances.ContainsKey(id), IsLastOfItsSequence(id, true), 0, false) with
            {
                Identified = true,
                AdditionalInfo = true,
                HigherChance = chances.ContainsKey(id),
                Probabilities = next.info.show_probabilities ? cache.GetProbability(nextId, id) : 0,
            }
        );
    }

    private void FillSources(ProtoM2Item target, M2ItemSequence? sequence)
    {
        var generators = new List<uint>();
        if (sequence is not null)
            FillGenerators(generators, sequence.Id, []);
        var lastGenerator = generators.Count > 0 ? generators[^1] : 0u;
        if (generators.Count > 1)
            generators.Add(target.id);
        var final = generators.Count > 0 ? generators[^1] : 0u;
        Add(SourceSequence, generators, id =>
            Base(id, false, true, false, IsLastOfItsSequence(id, true), 0, id == lastGenerator) with
            {
                Arrow2 = id != final,
                Info = id != target.id,
                AdditionalInfo = true,
            }
        );
    }

    /// <summary>
    /// Puts the generator of a chain in front of the list, then the generators of that generator's own chain; a
    /// chain already walked ends the walk, so generators that feed each other cannot loop.
    /// </summary>
    private void FillGenerators(List<uint> generators, uint sequenceId, HashSet<uint> walked)
    {
        if (!walked.Add(sequenceId))
            return;
        var candidates = cache.GetFirstGenerators(sequenceId, mergeRule);
        if (candidates.Count == 0)
            return;
        candidates.Sort((a, b) => Level(a) - Level(b));
        var picked = candidates.LastOrDefault(identified.Contains);
        if (picked == 0)
            picked = candidates[0];
        if (generators.Contains(picked))
            return;
        generators.Insert(0, picked);
        if (mergeRule.GetSequence(picked) is { } own)
            FillGenerators(generators, own.Id, walked);
    }

    private void Add(
        ViewModelList<UIM2ItemViewModel> row,
        IReadOnlyList<uint> ids,
        Func<uint, UIM2ItemViewModelState> state
    )
    {
        var views = new List<UIM2ItemViewModel>();
        foreach (var id in ids)
        {
            if (configs.Find<ProtoM2Item>(id) is not { } proto)
                continue;
            var view = new UIM2ItemViewModel(texts, SelectItem);
            view.EnterState(proto, state(id));
            views.Add(view);
        }
        foreach (var view in views)
            row.Add(view);
    }
}

/// <summary>Fills the placeholders of the item info texts; a broken text is shown as it stands.</summary>
public static class UIM2ItemInfoText
{
    public static string Format(string template, params object[] args) =>
        M2ItemInfoWidgetViewModel.Format(template, args);
}
