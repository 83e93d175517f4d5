using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The four things a cupboard slot can show.</summary>
public enum M2CupboardSlotState
{
    Lock,
    Buy,
    Empty,
    Filled,
}

/// <summary>One cupboard slot as the cupboard window shows it: its state, icon and price, and what a tap does.</summary>
public class M2ItemCupboardSlot(ConfM2ItemCupboardSlot conf)
{
    private Action? _stateAction;

    public ConfM2ItemCupboardSlot Conf { get; } = conf;

    public M2ItemCupboardItemSource Source { get; } = new();

    public bool IsUnlock { get; set; } = conf.unlock;

    public M2CupboardSlotState State { get; private set; }

    public string ItemIcon { get; private set; } = "";

    public bool IsUnlockState { get; private set; }

    public bool IsBuyState { get; private set; }

    public string BuyQuestionText { get; set; } = "";

    public string Cost { get; private set; } = "";

    public void InvokeStateAction() => _stateAction?.Invoke();

    internal void Enter(M2CupboardSlotState state, Action? action)
    {
        State = state;
        _stateAction = action;
        Cost = Conf.price.amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        IsBuyState = state == M2CupboardSlotState.Buy;
        IsUnlockState = state is M2CupboardSlotState.Empty or M2CupboardSlotState.Filled;
        ItemIcon = state == M2CupboardSlotState.Filled && Source.Item is { } item ? M2Extensions.EnsureIcon(item) : "";
    }
}
