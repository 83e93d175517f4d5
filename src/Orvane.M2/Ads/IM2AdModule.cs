using Orvane.Schema;

namespace Orvane.M2;

/// <summary>A board item that can be had for a rewarded video: its placement, when it is offered, and what it pays.</summary>
public interface IM2ItemAdPlacement : IM2ItemComponent
{
    string PlacementId { get; }

    bool IsAllowed();

    void OnAdShownSuccessfully();

    ConfTRELK Bhv { get; }

    ConfTRELK Condition { get; }

    /// <summary>Counts one show of the placement once its award has been paid.</summary>
    void OnAdShownAndRewarded();

    EnumAdvertisingPlacementId PlacementEnumId { get; }
}

/// <summary>The board's rewarded videos: whether one is offered for an item, and asking for it.</summary>
public interface IM2AdModule : IM2Module
{
    bool IsAllowedForAdvertising(IM2Item item);

    void Request(IM2Item item);
}
