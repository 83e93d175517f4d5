using Orvane.Engine;

namespace Orvane.Game.UIComponents.Counters;

/// <summary>Every live resource counter, so that any screen can make them all re-read the inventory.</summary>
public sealed class ItemAmountWidgetRegistry
{
    private readonly HashSet<ItemAmountWidget> _activeWidgets = [];

    public int Count => _activeWidgets.Count;

    public void Register(ItemAmountWidget widget) => _activeWidgets.Add(widget);

    public void Unregister(ItemAmountWidget widget) => _activeWidgets.Remove(widget);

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
