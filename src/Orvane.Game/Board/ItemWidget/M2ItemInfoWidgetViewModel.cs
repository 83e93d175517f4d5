using Orvane.Core;
using Orvane.Game.Board.Field;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Board.ItemWidget;

/// <summary>
/// The panel under the board that describes the selected item and offers its actions (sell, delete, open, skip,
/// burst, melt, undo, info); each action runs a board script, the panel itself changes nothing on the board.
/// </summary>
public sealed partial class M2ItemInfoWidgetViewModel
    : IViewModel,
        IM2SelectedDelegate,
        IM2DeselectedDelegate,
        IM2EndDragListener
{
    private readonly StateResolver _resolver;
    private State _state;

    public M2ItemInfoWidgetViewModel(
        M2E board,
        IConfigs configs,
        IItemInfoPresenter? info,
        ConfUIM2MainLocalization texts,
        ITimeProvider time,
        IBoardTutorialSwitches tutorial,
        Economy.PairsItemHandler? pairs = null
    )
    {
        _skipParts = new Economy.PriceParts(pairs, configs);
        Board = board;
        Configs = configs;
        Info = info;
        Texts = texts;
        Time = time;
        Tutorial = tutorial;
        Empty = new EmptyState(this);
        NoAction = new SelectedNoActionState(this);
        Booster = new BoosterState(this);
        NoActionSpawner = new SelectedNoActionSpawnerState(this);
        Delete = new DeleteActionState(this);
        RollbackDelete = new RollbackDeleteActionState(this);
        SkipCooldown = new SkipCooldownActionState(this);
        Open = new OpenActionState(this);
        Sell = new SellActionState(this);
        RollbackSell = new RollbackSellActionState(this);
        Bubble = new BubbleState(this);
        Ice = new IceState(this);
        Improved = new ImprovedState(this);
        _resolver = new StateResolver(this);
        TextSkip.Value = texts.item_widget_skip;
        TextSell.Value = texts.item_widget_sell;
        TextOpen.Value = texts.item_widget_open;
        TextRollback.Value = texts.item_widget_rollback_description;
        _state = Empty;
        EnterState(Empty, null);
    }

    public Property<string> Icon { get; } = new();
    public Property<string> TextItemTitle { get; } = new();
    public Property<string> TextItemDescription { get; } = new();
    public Property<string> TextCostSkipTimerAction { get; } = new();

    // The skip (or keep) price as it would be paid now: in gems, or in gems and the sea glass that makes them up.
    private readonly Economy.PriceParts _skipParts;

    // The skip price the panel shows, and whether it is free; none while the panel shows no skip price.
    private (ItemAmount Price, bool Free)? _skipShown;

    private void ShowSkipPrice(ItemAmount price, bool free)
    {
        var split = _skipParts.Show(price, paid: !free);
        TextCostSkipTimerAction.Value = free ? "" : split.First.amount.ToString();
        TextFreeSkipTimerAction.Value = free ? Texts.free_skip : "";
    }

    /// <summary>Reads the skip price shown again, as the gems and the glass it is split into have changed.</summary>
    public void RefreshSkipPrice()
    {
        if (_skipShown is { } shown)
            ShowSkipPrice(shown.Price, shown.Free);
    }

    public Property<bool> SkipPaysWhole => _skipParts.PaysWhole;
    public Property<bool> SkipPaysSplit => _skipParts.PaysSplit;
    public Property<string> SkipCostIcon => _skipParts.CostIcon;
    public Property<string> SkipPartFirstText => _skipParts.PartFirstText;
    public Property<string> SkipPartSecondIcon => _skipParts.PartSecondIcon;
    public Property<string> SkipPartSecondText => _skipParts.PartSecondText;
    public Property<string> TextFreeSkipTimerAction { get; } = new();
    public Property<string> TextCostSellAction { get; } = new();
    public Property<string> TextCooldownAction { get; } = new();
    public Property<string> TextRollback { get; } = new();
    public Property<string> TextSell { get; } = new();
    public Property<string> TextSkip { get; } = new();
    public Property<string> TextOpen { get; } = new();
    public Property<string> TextUseInfo { get; } = new();
    public Property<string> TextUseAmount { get; } = new();
    public Property<string> TextM2ItemGenerated { get; } = new();
    public Property<string> TextAdFree { get; } = new();
    public Property<long> Cooldown { get; } = new();
    public Property<long> DeleteCooldown { get; } = new();
    public Property<bool> ShowDeleteCooldown { get; } = new();
    public Property<bool> ShowTextItemTitle { get; } = new();
    public Property<bool> ShowDescription { get; } = new();
    public Property<bool> ShowDescriptionWithoutInfo { get; } = new();
    public Property<bool> ShowDescriptionSoloButton { get; } = new();
    public Property<bool> ShowDescriptionDoubleButton { get; } = new();
    public Property<bool> ShowDescriptionTripleButton { get; } = new();
    public Property<bool> ShowMainState { get; } = new();
    public Property<bool> ShowReloadState { get; } = new();
    public Property<bool> ShowPinState { get; } = new();
    public Property<bool> ShowPinAction { get; } = new();
    public Property<bool> ShowSoloState { get; } = new();
    public Property<bool> ShowDuoState { get; } = new();
    public Property<bool> ShowDuoWithAdsState { get; } = new();
    public Property<bool> ShowTripleState { get; } = new();
    public Property<bool> ShowOpenAction { get; } = new();
    public Property<bool> ShowDeleteAction { get; } = new();
    public Property<bool> ShowSkipTimerAction { get; } = new();
    public Property<bool> ShowSellAction { get; } = new();
    public Property<bool> ShowDeleteRollbackAction { get; } = new();
    public Property<bool> ShowSellRollbackAction { get; } = new();
    public Property<bool> ShowAdsAction { get; } = new();
    public Property<bool> ShowUseInfo { get; } = new();
    public Property<IM2Item?> M2Item { get; } = new();

    /// <summary>The selected cell, None when nothing is selected; the actions work on the item standing there.</summary>
    public M2Pos SelectedPos { get; internal set; } = M2Pos.None;

    internal M2E Board { get; }
    internal IConfigs Configs { get; }
    internal IItemInfoPresenter? Info { get; }
    internal ConfUIM2MainLocalization Texts { get; }
    internal ITimeProvider Time { get; }
    internal IBoardTutorialSwitches Tutorial { get; }

    internal State Empty { get; }
    internal State NoAction { get; }
    internal State Booster { get; }
    internal State NoActionSpawner { get; }
    internal State Delete { get; }
    internal State RollbackDelete { get; }
    internal State SkipCooldown { get; }
    internal State Open { get; }
    internal State Sell { get; }
    internal State RollbackSell { get; }
    internal State Bubble { get; }
    internal State Ice { get; }
    internal State Improved { get; }

    internal IM2AdModule? AdModule() => Board.ModuleManager.Find<IM2AdModule>();

    /// <summary>The video ad is offered when the board has an ad module and it allows one for the item.</summary>
    internal bool IsAdOffered(IM2Item? item) =>
        item is { IsEmpty: false } && AdModule()?.IsAllowedForAdvertising(item) == true;

    /// <summary>The state the panel shows now; tests and the template read its name.</summary>
    public string StateName => _state.GetType().Name;

    public void OnM2Selected(M2Pos pos)
    {
        var field = Board.FieldItem;
        if (
            field.IsValid(EnumM2FieldLayer.Items, pos)
            && field.At(EnumM2FieldLayer.Items, pos) is { IsEmpty: false } item
        )
        {
            SelectedPos = pos;
            EnterState(_resolver.ResolveState(pos, item), item);
            return;
        }
        EnterState(Empty, null);
    }

    public void OnM2Deselected(M2Pos pos)
    {
        // While an item is dragged the panel keeps showing it; its buttons do nothing until the next selection.
        if (!Board.IsDragged())
            EnterState(Empty, null);
        SelectedPos = M2Pos.None;
    }

    /// <summary>
    /// The drag took the selection away; a drop that selects again fills the panel anew, any other leaves it empty
    /// instead of showing buttons that no longer act on anything.
    /// </summary>
    public void OnM2EndDrag(M2DragContext context)
    {
        if (SelectedPos.IsNone())
            EnterState(Empty, null);
    }

    public void EnterState(State state, IM2Item? item)
    {
        state.Enter(item);
        _state = state;
        ShowDrops(state, item);
    }

    public void Action_DeleteItem() => _state.DeleteItem();

    public void Action_RollbackDeleteItem() => _state.RollbackDeleteItem();

    public void Action_SkipCooldownItem() => _state.SkipCooldownItem();

    public void Action_SellItem() => _state.SellItem();

    public void Action_RollbackSellItem() => _state.RollbackSellItem();

    public void Action_OpenItem() => _state.OpenItem();

    public void Action_PinItem() => _state.PinItem();

    public void Action_SkipPinItem() => _state.SkipPinItem();

    public void Action_ShowVideoAd() => _state.ShowVideoAd();

    public void Action_ShowInfo()
    {
        if (SelectedItem() is { IsEmpty: false } item)
            Info?.ShowItemInfoWindow(item);
    }

    internal IM2Item? SelectedItem() =>
        SelectedPos.IsNone() || !Board.FieldItem.IsValid(EnumM2FieldLayer.Items, SelectedPos)
            ? null
            : Board.FieldItem.At(EnumM2FieldLayer.Items, SelectedPos);

    internal bool CanDelete(IM2Item item) => M2GameExtensions.CanDelete(Board, item, Configs);

    /// <summary>The item's name with its level in its chain, or the empty text.</summary>
    internal string Title(ProtoM2Item? proto)
    {
        if (proto is null || string.IsNullOrEmpty(proto.name))
            return "";
        var level = Board.MergeRule.GetSequence(proto.id)?.GetLevel(proto.id) ?? 0;
        return Format(Texts.item_widget_lvl, proto.name, Math.Max(level, 1));
    }

    internal string Title(IM2Item? item) => item is null || item.IsEmpty ? "" : Title(item.Proto);

    /// <summary>Fills a text's placeholders; a text with broken placeholders is shown as it stands.</summary>
    internal static string Format(string template, params object[] args)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, template, args);
        }
        catch (FormatException)
        {
            return template;
        }
    }

    /// <summary>The minutes and seconds of a duration, e.g. "5m30s"; hours and days are not shown.</summary>
    internal static string CooldownText(TimeSpan span)
    {
        if (span.TotalSeconds < 1)
            return "";
        var text = span.Minutes >= 1 ? span.Minutes + "m" : "";
        return span.Seconds >= 1 ? text + span.Seconds + "s" : text;
    }

    // The item whose own description the panel shows; none while it shows another text.
    internal IM2Item? _described;

    /// <summary>
    /// An item's description; a generator's names what one tap costs now, the multiplier counted, in place of
    /// its first placeholder.
    /// </summary>
    internal string DescriptionOf(IM2Item? item)
    {
        if (item is not { IsEmpty: false, Proto.description: { Length: > 0 } text })
            return "";
        if (item.Proto.click_single_spec is not ConfM2SpawnerBehaviour)
            return text;
        var cost = Board.ModuleManager.Find<IM2GeneratorModule>() is { } module
            ? module.GetCost(item)
            : ((ConfM2SpawnerBehaviour)item.Proto.click_single_spec).spawn_cost;
        return Format(text, cost.amount);
    }

    /// <summary>Reads the shown description again, as the cost of a generator's tap has changed.</summary>
    public void RefreshDescription()
    {
        if (_described is { } item)
            TextItemDescription.Value = DescriptionOf(item);
    }

    /// <summary>A spawner's open description with the amount of each of its random options filled in.</summary>
    internal static string OpenDescription(ProtoM2ItemSpawner spawner)
    {
        var amounts = spawner.internal_random_spawner.spawns.Select(s => (object)s.amount).ToArray();
        return Format(spawner.open_description, amounts);
    }
}
