using Orvane.Engine;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.SeasonPass;

/// <summary>The season's offer at the foot of the energy shop: the captain's pass, its price and the energy it brings.</summary>
[HeldBy("SeasonPassOfferWidgetHolder")]
public sealed class SeasonPassOfferViewModel : IViewModel
{
    private readonly ActivitySeasonPass _activitySeasonPass;

    public SeasonPassOfferViewModel(
        string price,
        IReadOnlyItemAmount? energyReward,
        ActivitySeasonPass activitySeasonPass
    )
    {
        _activitySeasonPass = activitySeasonPass;
        TicketPrice.Value = price;
        EnergyReward.Value = energyReward;
        HasEnergyReward.Value = energyReward is not null;
    }

    public Property<string> TicketPrice { get; } = new() { Value = "" };
    public Property<IReadOnlyItemAmount?> EnergyReward { get; } = new();

    /// <summary>Whether the pass brings energy at all; the widget's energy line shows only then.</summary>
    public Property<bool> HasEnergyReward { get; } = new();

    [BindableMethod]
    public void ActionButtonClicked() => _activitySeasonPass.OpenBuyPassScreen();
}

/// <summary>The root of the season's energy shop widget.</summary>
public sealed class SeasonPassOfferWidget : Component;
