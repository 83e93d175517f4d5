using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Board.Popups;

/// <summary>
/// The choice of a three-choice chest: the player marks one of its three items and takes it; the chest's own script
/// then puts that item in its place.
/// </summary>
public sealed class UIM2PendingChoiceChestScreen(
    ConfUIPendingChoiceChestWindow conf,
    ConfUIPendingChoiceChestLocalization texts
) : IViewModel
{
    public const string WindowId = "@windows/m2/pending_choice_chest";

    private readonly List<UIM2PendingChoiceChestSlotModel> _slots = [];
    private M2E? _board;
    private IM2ItemPendingChoiceChest? _chest;
    private M2Pos _cell = M2Pos.None;

    public Property<string> TextTitle { get; } = new();
    public Property<string> TextDescription { get; } = new();
    public Property<string> TextSelect { get; } = new();

    /// <summary>True once any slot was chosen.</summary>
    public Property<bool> Selected { get; } = new();

    public (string Prefab, UIM2PendingChoiceChestSlotModel Model)? ChildOne { get; private set; }
    public (string Prefab, UIM2PendingChoiceChestSlotModel Model)? ChildTwo { get; private set; }
    public (string Prefab, UIM2PendingChoiceChestSlotModel Model)? ChildThree { get; private set; }

    public ProtoM2Item? Chosen { get; private set; }

    public IReadOnlyList<UIM2PendingChoiceChestSlotModel> Slots => _slots;

    /// <summary>Closes the window with its animation; set by the window that shows this screen.</summary>
    public Action? CloseHandler { get; set; }

    /// <summary>Shows the choice of a chest until it is made, closed, or the board goes.</summary>
    public static void Open(
        IFactory factory,
        M2E board,
        IM2ItemPendingChoiceChest chest,
        M2Pos cell,
        CancellationToken token
    ) => OpenAsync(factory, board, chest, cell, token).Forget();

    private static async Task OpenAsync(
        IFactory factory,
        M2E board,
        IM2ItemPendingChoiceChest chest,
        M2Pos cell,
        CancellationToken token
    )
    {
        if (token.IsCancellationRequested || BoardPopup.IsOpen<UIM2PendingChoiceChestWindow>(factory))
            return;
        var holder = await BoardPopup.OpenAsync<UIM2PendingChoiceChestWindow, UIM2PendingChoiceChestScreenHolder>(
            factory,
            WindowId
        );
        if (holder?.Window is not UIFromConfWindow { Deps: [ConfUIPendingChoiceChestWindow conf, ..] } window)
            return;
        if (token.IsCancellationRequested)
        {
            window.CloseImmediately();
            return;
        }
        var screen = new UIM2PendingChoiceChestScreen(
            conf,
            conf.localization as ConfUIPendingChoiceChestLocalization ?? new()
        )
        {
            CloseHandler = holder.Close,
        };
        screen.SetupChest(board, chest, cell);
        holder.Bind(screen);
        BoardPopupLifetime.CloseWith(holder, window, token);
    }

    public void SetupChest(M2E board, IM2ItemPendingChoiceChest chest, M2Pos cell)
    {
        _board = board;
        _chest = chest;
        _cell = cell;
        _slots.Clear();
        TextTitle.Value = chest.Proto.name;
        TextDescription.Value = texts.description;
        TextSelect.Value = texts.select_btn;
        ChildOne = Slot(chest.ChildOne);
        ChildTwo = Slot(chest.ChildTwo);
        ChildThree = Slot(chest.ChildThree);
    }

    private (string, UIM2PendingChoiceChestSlotModel)? Slot(ProtoM2Item? child)
    {
        if (child is null)
            return null;
        var slot = new UIM2PendingChoiceChestSlotModel(child, OnSelectSlot);
        _slots.Add(slot);
        return (conf.slot_prefab, slot);
    }

    public void OnSelectSlot(UIM2PendingChoiceChestSlotModel slot)
    {
        foreach (var other in _slots)
            other.Selected.Value = false;
        Chosen = slot.Item;
        Selected.Value = true;
    }

    // Only the chest this window was opened for is opened: once it has given its find, a late second take finds
    // that find on the cell and leaves it be.
    private bool HoldsChest(M2E board) =>
        board.FieldItem.IsValid(EnumM2FieldLayer.Items, _cell)
        && board.FieldItem.At(EnumM2FieldLayer.Items, _cell) is { IsEmpty: false } item
        && ReferenceEquals(M2Extensions.GetComponent<IM2ItemPendingChoiceChest>(item), _chest);

    /// <summary>Takes the chosen item: the chest's script replaces the chest with it. With nothing chosen it only closes.</summary>
    public void Action_Select()
    {
        if (Selected.Value && Chosen is { } chosen && _board is { } board && _chest is { } chest && HoldsChest(board))
            M2Extensions.ExecuteBhv(board, chest.Proto.use_bhv, _cell, chosen);
        CloseHandler?.Invoke();
    }
}

/// <summary>One of the three items of a choice chest.</summary>
public sealed class UIM2PendingChoiceChestSlotModel(ProtoM2Item item, Action<UIM2PendingChoiceChestSlotModel> onSelect)
    : IViewModel
{
    public ProtoM2Item Item { get; } = item;

    public Property<string> Icon { get; } = new() { Value = item.EnsureIcon(0) };

    public Property<bool> Selected { get; } = new();

    public void Action_Select()
    {
        if (Selected.Value)
            return;
        onSelect(this);
        Selected.Value = true;
    }
}

/// <summary>The choice chest window.</summary>
public sealed class UIM2PendingChoiceChestWindow : UIFromConfWindow;

/// <summary>The choice chest template's root: shows the screen and a slot for each item offered.</summary>
public sealed class UIM2PendingChoiceChestScreenHolder : BoardPopupHolder
{
    [NotCopied]
    private readonly List<IDisposable> _slots = [];

    public UIM2PendingChoiceChestScreen? Screen { get; private set; }

    public void Bind(UIM2PendingChoiceChestScreen screen)
    {
        Screen = screen;
        Show(screen);
        Slot("ChildOne", screen.ChildOne);
        Slot("ChildTwo", screen.ChildTwo);
        Slot("ChildThree", screen.ChildThree);
    }

    private void Slot(string name, (string Prefab, UIM2PendingChoiceChestSlotModel Model)? slot)
    {
        if (Node.FindDeep(name) is not { } parent)
            return;
        foreach (var child in parent.Children.ToList())
            child.Destroy();
        if (slot is not { } filled)
            return;
        if (World!.Assets.Template(filled.Prefab) is not { } template)
            throw new InvalidOperationException("Missing template " + filled.Prefab);
        var view = template.Instantiate(parent);
        (
            view.GetComponent<UIM2PendingChoiceChestSlotModelHolder>()
            ?? throw new InvalidOperationException(filled.Prefab + " has no UIM2PendingChoiceChestSlotModelHolder")
        ).Bind(filled.Model);
    }

    public void Action_Select() => Screen?.Action_Select();
}

/// <summary>One slot's template root: shows the slot and takes its tap.</summary>
public sealed class UIM2PendingChoiceChestSlotModelHolder : Component
{
    [NotCopied]
    private NameBoundView? _view;

    public UIM2PendingChoiceChestSlotModel? Model { get; private set; }

    public void Bind(UIM2PendingChoiceChestSlotModel model)
    {
        _view?.Dispose();
        Model = model;
        _view = NameBoundView.Bind(Node, model);
    }

    public void Action_Select() => Model?.Action_Select();

    protected override void OnDestroyed() => _view?.Dispose();
}
