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
    private string _buyQuestionText = "";

    public ConfM2ItemCupboardSlot Conf { get; } = conf;

    public M2ItemCupboardItemSource Source { get; } = new();

    public bool IsUnlock { get; set; } = conf.unlock;

    public M2CupboardSlotState State { get; private set; }

    public string ItemIcon { get; internal set; } = "";

    public bool IsUnlockState { get; internal set; }

    public bool IsBuyState { get; internal set; }

    public string BuyQuestionText
    {
        get => _buyQuestionText;
        set
        {
            _buyQuestionText = value;
            Changed?.Invoke();
        }
    }

    public string Cost { get; private set; } = "";

    /// <summary>Raised after the slot entered a state, so that views bound to it read it again.</summary>
    public event Action? Changed;

    public void InvokeStateAction() => _stateAction?.Invoke();

    internal void Reset(M2CupboardSlotState state)
    {
        State = state;
        _stateAction = null;
        ItemIcon = "";
        IsUnlockState = false;
        IsBuyState = false;
        Cost = Conf.price.amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    internal void SetAction(Action action) => _stateAction = action;

    internal void Enter(SlotState state)
    {
        state.Enter(this);
        Changed?.Invoke();
    }
}
