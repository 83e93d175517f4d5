using Orvane.Game.Orders;

namespace Orvane.Game.Activities.Icons;

/// <summary>A part that names the visual template of an icon and its order among the icons of one slot.</summary>
public interface IActivityPrefabPart
{
    string Prefab { get; }

    uint SortingOrder { get; }
}

/// <summary>Whether collected items may fly to the part's icon, and which.</summary>
public interface IActivityFlyTarget
{
    bool IsFlyTarget();

    bool IsFlyItem(uint protoId);
}

/// <summary>Hears the flights of collected items to the part's icon.</summary>
public interface IActivityItemFlyListener
{
    void OnFlyStart(uint protoId, long amount);

    void OnFlyFinish(uint protoId, long amount);
}

/// <summary>Whether the activity's board icon shows now.</summary>
public interface IActivityIconVisibility
{
    bool IsVisible();
}

/// <summary>
/// A part that knows when the window its board icon opens would have nothing to show, such as a start window whose
/// order has already left the strip; the icon then answers a tap with its note instead.
/// </summary>
public interface IActivityIconWindowIdle
{
    bool WindowIdle { get; }
}

/// <summary>Whether the activity's lobby icon shows now.</summary>
public interface IActivityLobbyIconVisibility
{
    bool IsVisible();
}

/// <summary>Whether the activity's mark shows on an order card.</summary>
public interface IActivityOrderIconVisibility
{
    bool IsOrderIconDisabled { get; set; }

    bool IsVisible(Order order);
}

/// <summary>A part whose icon visibility changes for reasons other than the activity's state.</summary>
public interface IActivityIconChangeVisibility
{
    event Action? OnChangeVisibility;
}

/// <summary>Marks a part that a board icon or widget binds as its view model.</summary>
public interface IM2IconViewModel;
