using Orvane.Game.Board.ItemWidget;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Board.ItemInfo;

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

    /// <summary>
    /// The flags of one item view: known when it is the current or the opened item or one the player has seen, or
    /// when the row forces it; the max mark shows only on a known item.
    /// </summary>
    public UIM2ItemViewModelState EnsureItemViewState(
        uint itemProtoId,
        bool isCurrent,
        bool isLast,
        bool isNew,
        bool isMax,
        uint itemCount,
        bool isIdentify
    )
    {
        var known = isCurrent || itemProtoId == _opened?.id || identified.Contains(itemProtoId);
        return new UIM2ItemViewModelState(
            Identified: known || isIdentify,
            Probabilities: 0,
            Counter: itemCount,
            Selected: isCurrent,
            IsNew: isNew,
            Arrow1: !isLast,
            Arrow2: false,
            IsMax: (known || isIdentify) && isMax,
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
        SetupSequence(Sequence, ids, id =>
            EnsureItemViewState(id, id == target.id, id == lastId, false, id == lastId, values.GetItemCount(id), false)
        );
    }

    private Dictionary<uint, int> FillDrops(ProtoM2Item target, IReadOnlyList<uint> drops)
    {
        var chances = new Dictionary<uint, int>();
        SetupSequence(Generated, drops, id =>
        {
            chances[id] = cache.GetProbability(target.id, id);
            return EnsureItemViewState(id, false, true, false, IsLastOfItsSequence(id, false), 0, false) with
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
        SetupSequence(GeneratedNextLevel, kept, id =>
            EnsureItemViewState(id, false, true, !chances.ContainsKey(id), IsLastOfItsSequence(id, true), 0, false) with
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
        SetupSequence(SourceSequence, generators, id =>
            EnsureItemViewState(id, false, true, false, IsLastOfItsSequence(id, true), 0, id == lastGenerator) with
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
        AddGenerator(generators, picked == 0 ? candidates[0] : picked, walked);
    }

    /// <summary>Puts a generator in front of the list, then walks the generators of its own chain.</summary>
    private void AddGenerator(List<uint> generators, uint generator, HashSet<uint> walked)
    {
        if (generators.Contains(generator))
            return;
        generators.Insert(0, generator);
        if (mergeRule.GetSequence(generator) is { } own)
            FillGenerators(generators, own.Id, walked);
    }

    /// <summary>Fills a row with a view for each known prototype, flagged by the row's rule, all in one step.</summary>
    private void SetupSequence(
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
