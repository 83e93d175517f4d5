using Orvane.M2;

namespace Orvane.Game.Board.Field;

/// <summary>Something that hears the phases of a board drag.</summary>
public interface IM2DragDropListener;

/// <summary>Told when a board drag begins.</summary>
public interface IM2BeginDragListener : IM2DragDropListener
{
    void OnM2BeginDrag(M2DragContext context);
}

/// <summary>Told at each move of a board drag.</summary>
public interface IM2DragListener : IM2DragDropListener
{
    void OnM2Drag(M2DragContext context);
}

/// <summary>Told when a board drag ends.</summary>
public interface IM2EndDragListener : IM2DragDropListener
{
    void OnM2EndDrag(M2DragContext context);
}

/// <summary>Hears every phase of a board drag.</summary>
public interface IM2FullDragListener : IM2BeginDragListener, IM2DragListener, IM2EndDragListener;

/// <summary>The drag listeners in the order they were added, each once; each phase goes to those that hear it.</summary>
public sealed class M2DragDropListenerComposite : IM2FullDragListener, IDisposable
{
    private readonly List<IM2DragDropListener> _listeners = [];

    public void AddListener(IM2DragDropListener listener)
    {
        if (!_listeners.Contains(listener))
            _listeners.Add(listener);
    }

    public void OnM2BeginDrag(M2DragContext context)
    {
        foreach (var listener in _listeners.ToArray())
            (listener as IM2BeginDragListener)?.OnM2BeginDrag(context);
    }

    public void OnM2Drag(M2DragContext context)
    {
        foreach (var listener in _listeners.ToArray())
            (listener as IM2DragListener)?.OnM2Drag(context);
    }

    public void OnM2EndDrag(M2DragContext context)
    {
        foreach (var listener in _listeners.ToArray())
            (listener as IM2EndDragListener)?.OnM2EndDrag(context);
    }

    public void Dispose() => _listeners.Clear();
}

/// <summary>Holds the popup queue while an item is dragged, so no popup opens under the player's finger.</summary>
public sealed class UISchedulerHolderDragAndDropListener(Orvane.UIKit.Popups.UIScheduler scheduler)
    : IM2BeginDragListener,
        IM2EndDragListener
{
    public void OnM2BeginDrag(M2DragContext context) => scheduler.Hold = true;

    public void OnM2EndDrag(M2DragContext context) => scheduler.Hold = false;
}
