using Orvane.M2;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Board.Cupboard;

/// <summary>The cupboard window's view model: its texts and the cupboard's slots, four to a shelf.</summary>
public sealed class UIM2ItemCupboardScreen(M2ItemCupboard cupboard, ConfUIM2CupboardLocalization texts) : IViewModel
{
    public const int SlotsPerShelf = 4;

    private Action? _onClose;

    public Property<string> TitleText { get; } = new();

    public Property<string> DescriptionText { get; } = new();

    public List<UIM2ItemCupboardShelfViewModel> Shelves { get; } = [];

    public void Initialize(Action? onClose)
    {
        _onClose = onClose;
        TitleText.Value = texts.title;
        DescriptionText.Value = texts.description;
        Shelves.Clear();
        for (var i = 0; i < cupboard.Slots.Count; i++)
        {
            var slot = cupboard.Slots[i];
            if (i / SlotsPerShelf >= Shelves.Count)
                Shelves.Add(new UIM2ItemCupboardShelfViewModel());
            Shelves[i / SlotsPerShelf].Slots.Add(slot);
            slot.BuyQuestionText = texts.slot_buy_question;
        }
    }

    /// <summary>Runs the close callback, once, however the window went.</summary>
    public void OnClosed()
    {
        var onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
    }
}

/// <summary>One shelf of the cupboard window: up to four of the cupboard's own slots, in order.</summary>
public sealed class UIM2ItemCupboardShelfViewModel : IViewModel
{
    public List<M2ItemCupboardSlot> Slots { get; } = [];
}

/// <summary>One slot as its template shows it, read again each time the slot changes state.</summary>
public sealed class UIM2ItemCupboardSlotModel : IViewModel, IDisposable
{
    private readonly M2ItemCupboardSlot _slot;

    public UIM2ItemCupboardSlotModel(M2ItemCupboardSlot slot)
    {
        _slot = slot;
        slot.Changed += Sync;
        Sync();
    }

    public Property<string> ItemIcon { get; } = new();

    public Property<bool> HasItem { get; } = new();

    public Property<bool> IsUnlockState { get; } = new();

    public Property<bool> IsBuyState { get; } = new();

    public Property<bool> IsLockState { get; } = new();

    public Property<string> BuyQuestionText { get; } = new();

    public Property<string> Cost { get; } = new();

    public void Click() => _slot.InvokeStateAction();

    public void Dispose() => _slot.Changed -= Sync;

    private void Sync()
    {
        ItemIcon.Value = _slot.ItemIcon;
        HasItem.Value = _slot.ItemIcon.Length > 0;
        IsUnlockState.Value = _slot.IsUnlockState;
        IsBuyState.Value = _slot.IsBuyState;
        IsLockState.Value = _slot.State == M2CupboardSlotState.Lock;
        BuyQuestionText.Value = _slot.BuyQuestionText;
        Cost.Value = _slot.Cost;
    }
}
