using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tooltips;
using Orvane.UIKit.Views;
using Orvane.UIKit.Views.Prefabs;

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
        TaskCount.Value = order.Tasks.Count;
        CoinModel = new OrderCoinViewModel(order);
        order.OnChangeCharacter = OnChangeCharacter;
        OnChangeCharacter();
        Sync();
    }

    public event OrderChangeStatusEventHandler? OnChangeStatusEvent;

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

    /// <summary>The coin visual of the order's demand grade, shown on the card with the coin view model.</summary>
    public Property<Str2ViewModel> CoinModelWithPrefab { get; } = new();

    /// <summary>The asking character's visual, with the character as its view model.</summary>
    public Property<Str2ViewModel> CharacterWithPrefab { get; } = new();

    public ViewModelList<TaskItem> Tasks { get; } = new();

    /// <summary>How many items the order asks for: the card spaces their slots by it.</summary>
    public Property<int> TaskCount { get; } = new();

    public OrderCoinViewModel CoinModel { get; }

    public Order? Order { get; private set; }

    public Character? Character { get; private set; }

    /// <summary>The asking character's name, which the card takes as its own.</summary>
    public Property<string> CharacterName { get; } = new() { Value = "" };

    public Orvane.Engine.Node? CardObject { get; private set; }

    /// <summary>The placeholder left at the card's old place while the strip moves it.</summary>
    public Orvane.Engine.Node? VirtualObjectFrom { get; set; }

    /// <summary>The placeholder growing at the card's new place while the strip moves it.</summary>
    public Orvane.Engine.Node? VirtualObjectTo { get; set; }

    public long ZaruvizeReward => Order?.ZaruvizeReward ?? 0;

    public void SetCoinPrefab(string coinPrefab) =>
        CoinModelWithPrefab.Value = new Str2ViewModel(coinPrefab, CoinModel);

    public void SetCardObject(Orvane.Engine.Node? card) => CardObject = card;

    public void OnChangeCharacter()
    {
        if (Order is null)
            return;
        Character = Order.Character;
        CharacterName.Value = Character.Name.Value;
        CharacterWithPrefab.Value = new Str2ViewModel(Character.M2Prefab, Character);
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

    [BindableMethod]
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

    /// <summary>What an event pays for the order in place of coins, for a card that shows up to two items.</summary>
    public Property<string> FirstIcon { get; } = new() { Value = "" };
    public Property<string> FirstAmount { get; } = new() { Value = "" };
    public Property<string> SecondIcon { get; } = new() { Value = "" };
    public Property<string> SecondAmount { get; } = new() { Value = "" };
    public Property<bool> HasSecond { get; } = new();

    /// <summary>Shows the event's items in place of the order's own coins.</summary>
    public void ShowEventPays(IReadOnlyList<(string Icon, long Amount)> items)
    {
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        FirstIcon.Value = items.Count > 0 ? items[0].Icon : "";
        FirstAmount.Value = items.Count > 0 ? items[0].Amount.ToString(culture) : "";
        SecondIcon.Value = items.Count > 1 ? items[1].Icon : "";
        SecondAmount.Value = items.Count > 1 ? items[1].Amount.ToString(culture) : "";
        HasSecond.Value = items.Count > 1;
        Showed.Value = items.Count > 0;
    }

    /// <summary>What the coin's tooltip tells: the demand grade and its change of the coins.</summary>
    public Property<INewTooltipContent> TooltipReward { get; } = new();

    /// <summary>The template of the demand grade's own tooltip; empty leaves the coin's template its own.</summary>
    public string TooltipTemplate { get; set; } = "";

    /// <summary>The tooltip names the demand grade; its percent is the coin change rounded to whole percent.</summary>
    public void InitTooltip(string title)
    {
        var rounded = (float)Math.Round(DeltaCoins.Value, 2, MidpointRounding.ToEven);
        var percent = (int)MathF.Round(rounded * 100f, MidpointRounding.ToEven);
        TooltipReward.Value = new OrderCoinTooltip(title, percent);
    }
}

/// <summary>The coin tooltip of an order card: the demand grade's name and how many percent more the order pays.</summary>
public sealed class OrderCoinTooltip(string title, int percent) : INewTooltipContent
{
    public string Title { get; } = title;

    public int Percent { get; } = percent;
}

/// <summary>The root of the coin tooltip's template; other contents leave it as it was.</summary>
public sealed class OrderCoinTooltipBehaviour : NewTooltipContentModelBehaviour<OrderCoinTooltipBehaviour>
{
    public Property<string> Title { get; } = new();

    public Property<int> Percent { get; } = new();

    /// <summary>The change as the bubble words it, "+25%" for a grade that pays a quarter more.</summary>
    public Property<string> PercentText { get; } = new();

    public override void SetData(INewTooltipContent? idata)
    {
        if (idata is not OrderCoinTooltip tooltip)
            return;
        Title.Value = tooltip.Title;
        Percent.Value = tooltip.Percent;
        PercentText.Value = tooltip.Percent switch
        {
            > 0 => $"+{tooltip.Percent}% coins",
            < 0 => $"{tooltip.Percent}% coins",
            _ => "No extra coins",
        };
    }
}
