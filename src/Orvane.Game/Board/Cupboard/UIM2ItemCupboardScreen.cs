using System.Globalization;
using Orvane.Game.Economy;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Board.Cupboard;

/// <summary>The cupboard window's view model: its texts and the cupboard's slots, four to a shelf.</summary>
public sealed class UIM2ItemCupboardScreen(
    M2ItemCupboard cupboard,
    ConfUIM2CupboardLocalization texts,
    PairsItemHandler? pairs = null,
    IConfigs? configs = null,
    IGameInventoryNotifier? notifier = null
) : IViewModel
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
                Shelves.Add(
                    new UIM2ItemCupboardShelfViewModel
                    {
                        Pairs = pairs,
                        Configs = configs,
                        Notifier = notifier,
                    }
                );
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

    /// <summary>What a slot's price is paid from: the gems, and the sea glass paired with them.</summary>
    public PairsItemHandler? Pairs { get; init; }

    public IConfigs? Configs { get; init; }

    /// <summary>Tells a slot's price that the gems or the glass changed, so that it is read again.</summary>
    public IGameInventoryNotifier? Notifier { get; init; }
}

/// <summary>
/// One slot as its template shows it, read again each time the slot changes state; a price to open it shows as it
/// would be paid, in gems or in gems and the sea glass that makes them up, and read again when either changes.
/// </summary>
public sealed class UIM2ItemCupboardSlotModel : IViewModel, IDisposable
{
    private readonly M2ItemCupboardSlot _slot;
    private readonly PriceParts _parts;
    private readonly PairChangeWatch _watch;

    public UIM2ItemCupboardSlotModel(
        M2ItemCupboardSlot slot,
        PairsItemHandler? pairs = null,
        IConfigs? configs = null,
        IGameInventoryNotifier? notifier = null
    )
    {
        _slot = slot;
        _parts = new PriceParts(pairs, configs);
        slot.Changed += Sync;
        _watch = new PairChangeWatch(notifier, pairs, Sync);
        Sync();
    }

    public Property<string> ItemIcon { get; } = new();

    public Property<bool> HasItem { get; } = new();

    public Property<bool> IsUnlockState { get; } = new();

    public Property<bool> IsBuyState { get; } = new();

    public Property<bool> IsLockState { get; } = new();

    public Property<string> BuyQuestionText { get; } = new();

    public Property<string> Cost { get; } = new();

    public Property<bool> PaysWhole => _parts.PaysWhole;
    public Property<bool> PaysSplit => _parts.PaysSplit;
    public Property<string> CostIcon => _parts.CostIcon;
    public Property<string> PartFirstText => _parts.PartFirstText;
    public Property<string> PartSecondIcon => _parts.PartSecondIcon;
    public Property<string> PartSecondText => _parts.PartSecondText;

    public void Click() => _slot.InvokeStateAction();

    public void Dispose()
    {
        _slot.Changed -= Sync;
        _watch.Dispose();
    }

    private void Sync()
    {
        ItemIcon.Value = _slot.ItemIcon;
        HasItem.Value = _slot.ItemIcon.Length > 0;
        IsUnlockState.Value = _slot.IsUnlockState;
        IsBuyState.Value = _slot.IsBuyState;
        IsLockState.Value = _slot.State == M2CupboardSlotState.Lock;
        BuyQuestionText.Value = _slot.BuyQuestionText;
        var split = _parts.Show(_slot.Conf.price, _slot.IsBuyState);
        Cost.Value = _slot.IsBuyState ? split.First.amount.ToString(CultureInfo.InvariantCulture) : _slot.Cost;
    }
}
