using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Windows;

/// <summary>A simple window whose template carries a screen at its root; the screen is injected before the rest is wired.</summary>
public abstract class UIWindow : UISimpleWindow
{
    protected UIScreen? _ScreenRaw;

    public override void OnVisualsAttached()
    {
        _ScreenRaw = Visuals!.GetComponent<UIScreen>()
            ?? throw new NullReferenceException(
                $"{GetType().Name}: the template '{Meta.Prefab}' has no screen at its root."
            );
        _ScreenRaw.Init(_Factory, Deps);
        BindCloseButtons();
        BindSelf();
    }
}

/// <summary>A window of a known screen class.</summary>
public abstract class UIWindow<TScreen> : UIWindow
    where TScreen : UIScreen
{
    public TScreen? Screen => _ScreenRaw is null ? null : (TScreen)_ScreenRaw;

    public void ForceScreen(TScreen screen) => _ScreenRaw = screen;
}

/// <summary>The base of screen components.</summary>
public abstract class UIScreenBase : Component { }

/// <summary>The component at the root of a window's template that receives the container and injects it into the template.</summary>
public abstract class UIScreen : UIScreenBase, IInjectionTarget
{
    protected IFactory _Factory = null!;

    public IFactory Factory => _Factory;

    public virtual void BeforeInjection() { }

    public virtual void FinishInjection() { }

    public virtual void Init(IFactory factory, IReadOnlyList<object>? deps)
    {
        _Factory = factory;
        factory.InjectRecursive(Node, deps ?? []);
    }
}
