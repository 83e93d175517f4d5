using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Orders;

/// <summary>What one order card shows: the tasks, the character, the coins, the ready state and the timer.</summary>
public sealed class OrderViewModel : IViewModel
{
    private readonly string _readyVfx;

    public OrderViewModel(Order order, string readyVfx)
    {
        Order = order;
        _readyVfx = readyVfx;
        ReadyVfx.Value = "";
        Tasks.AddRange(order.Tasks);
        CoinModel = new OrderCoinViewModel(order);
        order.OnChangeCharacter = OnChangeCharacter;
        OnChangeCharacter();
        Sync();
    }

    public event Action<OrderViewModel>? OnChangeStatusEvent;

    /// <summary>Raised when the player taps the story reward on the card.</summary>
    public event Action? OnStoryQuestRewardClicked;

    public Property<bool> IsReadyToFinish { get; } = new();

    public Property<long> MainEventReward { get; } = new();

    public Property<bool> ShowMainEventReward { get; } = new();

    public Property<bool> ShowZaruvizeReward { get; } = new();

    public Property<bool> ShowStoryQuestReward { get; } = new();

    public Property<bool> ShowTimer { get; } = new();

    public Property<long> FinishTime { get; } = new();

    public Property<long> Duration { get; } = new();

    public Property<string> ReadyVfx { get; } = new();

    public Property<string> CoinPrefab { get; } = new();

    public Property<string> CharacterPrefab { get; } = new();

    public ViewModelList<TaskItem> Tasks { get; } = new();

    public OrderCoinViewModel CoinModel { get; }

    public Order? Order { get; private set; }

    public Character? Character { get; private set; }

    public Orvane.Engine.Node? CardObject { get; private set; }

    /// <summary>The placeholder left at the card's old place while the strip moves it.</summary>
    public Orvane.Engine.Node? VirtualObjectFrom { get; set; }

    /// <summary>The placeholder growing at the card's new place while the strip moves it.</summary>
    public Orvane.Engine.Node? VirtualObjectTo { get; set; }

    public long ZaruvizeReward => Order?.ZaruvizeReward ?? 0;

    public void SetCoinPrefab(string coinPrefab) => CoinPrefab.Value = coinPrefab;

    public void SetCardObject(Orvane.Engine.Node? card) => CardObject = card;

    public void OnChangeCharacter()
    {
        if (Order is null)
            return;
        Character = Order.Character;
        CharacterPrefab.Force(Character.M2Prefab);
        Character.IsHappy.Value = Order.IsReadyToFinish;
    }

    public void Sync()
    {
        if (Order is not { } order)
            return;
        var was = IsReadyToFinish.Value;
        IsReadyToFinish.Value = order.IsReadyToFinish;
        if (was != order.IsReadyToFinish)
            OnChangeStatusEvent?.Invoke(this);
        ReadyVfx.Value = order.IsReadyToFinish ? _readyVfx : "";
        if (Character is not null)
            Character.IsHappy.Value = order.IsReadyToFinish;
        MainEventReward.Value = order.GetRewardAmount(OrderRewardGenerator.MAIN_EVENT_TOKEN_ID);
        ShowMainEventReward.Value = MainEventReward.Value > 0;
        ShowStoryQuestReward.Value = order.Type == EnumOrderType.Event;
        ShowZaruvizeReward.Value = order.ZaruvizeReward > 0;
        ShowTimer.Value = order.Duration >= 1 && order.Type == EnumOrderType.Special;
        FinishTime.Value = order.FinishTime;
        Duration.Value = order.Duration;
    }

    public void Reset()
    {
        Order = null;
        Character = null;
        IsReadyToFinish.Value = false;
        ShowMainEventReward.Value = false;
        ShowStoryQuestReward.Value = false;
        CardObject = null;
    }

    public void OnStoryQuestRewardClick() => OnStoryQuestRewardClicked?.Invoke();

    /// <summary>The tap on the card: only a ready order is delivered, and the manager asks the board once more.</summary>
    public void OnComplete(OrdersManager? manager = null)
    {
        if (IsReadyToFinish.Value && Order is { } order)
        {
            if (manager is null)
                order.OnComplete();
            else
                manager.Confirm(order);
        }
        IsReadyToFinish.Value = false;
    }
}

/// <summary>The coins an order card shows and the demand's change of them.</summary>
public sealed class OrderCoinViewModel : IViewModel
{
    public OrderCoinViewModel(Order order)
    {
        BaseCoins.Value = order.BaseCoins;
        DeltaCoins.Value = order.DeltaCoins;
        ResultCoins.Value = order.GetRewardAmount(OrderRewardGenerator.COIN_ID);
        Showed.Value = ResultCoins.Value > 0;
    }

    public Property<bool> Showed { get; } = new();

    public Property<long> BaseCoins { get; } = new();

    public Property<long> ResultCoins { get; } = new();

    public Property<float> DeltaCoins { get; } = new();

    public string TooltipTitle { get; private set; } = "";

    public int TooltipPercent { get; private set; }

    public void InitTooltip(string title)
    {
        TooltipTitle = title;
        var rounded = (float)Math.Round(DeltaCoins.Value, 2, MidpointRounding.ToEven);
        TooltipPercent = (int)MathF.Round(rounded * 100f, MidpointRounding.ToEven);
    }
}
