using Orvane.Engine;

namespace Orvane.Game.UIComponents.Counters;

/// <summary>Every live resource counter, so that any screen can make them all re-read the inventory.</summary>
public sealed class ItemAmountWidgetRegistry
{
    private readonly HashSet<ItemAmountWidget> _activeWidgets = [];
    private readonly List<Func<bool>> _holds = [];

    public int Count => _activeWidgets.Count;

    public void Register(ItemAmountWidget widget) => _activeWidgets.Add(widget);

    public void Unregister(ItemAmountWidget widget) => _activeWidgets.Remove(widget);

    /// <summary>
    /// Keeps what was added to the inventory off the counters while <paramref name="holds"/> answers true: a window
    /// that asks for a tap to collect its rewards shows them as the player's only once they fly.
    /// </summary>
    public void HoldAdds(Func<bool> holds) => _holds.Add(holds);

    /// <summary>Whether a window still holds the amounts added back, forgetting the holds that have ended.</summary>
    public bool HoldsAdds
    {
        get
        {
            _holds.RemoveAll(h => !h());
            return _holds.Count > 0;
        }
    }

    /// <summary>Lets an amount that has flown to <paramref name="landed"/> onto every other counter of its resource.</summary>
    public void ReleaseFlown(ItemAmountWidget landed, uint protoId, long amount)
    {
        foreach (var widget in _activeWidgets)
            if (widget != landed && !widget.IsDestroyed && widget.Shows(protoId))
                widget.ReleaseHeld(amount);
    }

    /// <summary>
    /// What the live counters of a resource show, held-back adds kept off; null when no counter shows it alone. What
    /// else on screen counts that resource follows this, so that it never runs ahead of the counter.
    /// </summary>
    public long? ShownAmount(uint protoId)
    {
        long? shown = null;
        foreach (var widget in _activeWidgets)
            if (!widget.IsDestroyed && widget.ShownAmountOf(protoId) is { } amount)
                shown = Math.Min(shown ?? amount, amount);
        return shown;
    }

    /// <summary>Re-reads every counter; one that fails is logged and the others still re-read.</summary>
    public void SyncAllWidgets()
    {
        foreach (var widget in _activeWidgets.ToList())
        {
            if (widget.IsDestroyed)
                continue;
            try
            {
                widget.Sync();
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }
    }
}
