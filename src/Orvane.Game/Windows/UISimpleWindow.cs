using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Windows;

/// <summary>A window with the service container and extra injection objects, whose close buttons and self-binding components are wired on attach.</summary>
public abstract class UISimpleWindow : UIWindowBase
{
    protected IFactory _Factory = null!;

    /// <summary>Objects that injection hands to the window's components besides the container.</summary>
    public List<object>? Deps;

    public IFactory Factory => _Factory;

    public virtual void Setup(IFactory factory) => _Factory = factory;

    public virtual bool CloseButtonHides => false;

    public override void OnVisualsAttached()
    {
        BindCloseButtons();
        BindSelf();
    }

    public void BindCloseButtons() => BindCloseButtons(Visuals!, CloseButtonHides ? Hide : Close);

    public static void BindCloseButtons(Node root, Action closeDelegate)
    {
        using var handlers = root.GetComponentsRecursive<ICloseHandler>();
        foreach (var handler in handlers)
            handler.CloseHandler = closeDelegate;
    }

    public void BindSelf()
    {
        using var selves = Visuals!.GetComponentsRecursive<IUISelf>();
        foreach (var self in selves)
            self.BindSelf(this);
    }

    /// <summary>Completes once the window has closed and let go of its visuals; a cancellation completes it quietly.</summary>
    public async Task WaitClose(CancellationToken token = default)
    {
        if (Visuals is null)
            return;
        try
        {
            await Frames.Until(() => Visuals is null, token);
        }
        catch (OperationCanceledException) { }
    }

    protected IReadOnlyList<object> InjectionArgs => Deps ?? (IReadOnlyList<object>)[];
}

/// <summary>A component that wants to know the window that owns it.</summary>
public interface IUISelf
{
    void BindSelf(UIWindowBase self);
}

/// <summary>A close control: runs its handler when pressed.</summary>
public interface ICloseHandler
{
    Action? CloseHandler { set; }
}
