using System.Runtime.CompilerServices;
using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Windows.Animations;

namespace Orvane.UIKit.Windows;

/// <summary>
/// The base of every window: an object made before its template is loaded and outliving it, described by its
/// <see cref="UIMeta"/>, with hooks for attach, start, frames, show, close, the tint, the back button and focus.
/// </summary>
public abstract class UIWindowBase
{
    private IUIWindowManager? _ui;
    private Canvas? _canvas;

    protected bool _IsFocusActive;

    public UIMeta Meta { get; private set; } = null!;

    public Type Type { get; private set; } = null!;

    /// <summary>The lifecycle component on the visual root, from the first attach on.</summary>
    public UIWindowLifecycle? Host { get; private set; }

    public Node? Visuals { get; private set; }

    public Node? Tfm { get; private set; }

    public UIAppearAnimations? Anims { get; private set; }

    public BaseUIWindowInitializer? Initializer;

    public List<IUWindowAssetDeps> AssetDeps { get; } = [];

    /// <summary>Called once when the window closes, then cleared.</summary>
    public Action? DelegateOnClose;

    public IUIWindowManager? WindowManager => _ui;

    public bool IsFocusActive => _IsFocusActive;

    public override string ToString() =>
        (Type ?? GetType()).Name + " (" + (HasVisuals() ? Meta.Prefab : "<not loaded>") + ")";

    protected abstract UIMeta MakeMeta();

    /// <summary>The mark under which the asset pool keeps this window's assets.</summary>
    public virtual uint AssetMark => Hash.CRC32(Meta.Prefab);

    public void Init(IUIWindowManager ui, string prefab = "")
    {
        _ui = ui;
        Meta = MakeMeta();
        Type = GetType();
        if (!string.IsNullOrEmpty(prefab))
            Meta.Prefab = prefab;
    }

    [AsyncMethodBuilder(typeof(SharedTaskBuilder<>))]
    public async Task<UIWindowBase> OpenAsync()
    {
        await Manager.OpenAsync(this);
        return this;
    }

    public virtual void OpenSync() => Manager.OpenSync(this);

    public virtual void Close() => Manager.Close(this, false);

    public void CloseImmediately() => Manager.Close(this, true);

    public virtual void OnBackgroundClick() => Close();

    /// <summary>Runs the close delegates once, then tells the manager; overrides must call it.</summary>
    /// <remarks>A delegate that fails is reported and the others still run, so the window closes all the same.</remarks>
    public virtual void OnClose()
    {
        var delegates = DelegateOnClose;
        DelegateOnClose = null;
        if (delegates is not null)
            foreach (var run in delegates.GetInvocationList())
                try
                {
                    ((Action)run)();
                }
                catch (Exception e)
                {
                    Failures.Report(e);
                }
        Manager.OnCloseWindowHandler(this);
    }

    /// <summary>By default a window swallows the back press.</summary>
    public virtual BackButtonEvent OnHardwareBackButton() => BackButtonEvent.Finished;

    /// <summary>Whether the back press goes past this window, whose template's root says it only shows over others.</summary>
    public bool PassesBackKey =>
        Visuals is { IsDestroyed: false } root && root.GetComponent<IPassesBackKey>() is { PassesBackKey: true };

    public virtual void SetFocusActive(bool isFocus) => _IsFocusActive = isFocus;

    public virtual void OnVisualsAttached() { }

    public virtual void OnVisualsStarted() { }

    public virtual void OnVisualsTick() { }

    public virtual void OnRelease() { }

    public virtual void Show()
    {
        Visuals?.SetActive(true);
        Manager.OnShowWindowHandler(this);
    }

    public virtual void Hide() => Visuals?.SetActive(false);

    public void AttachVisuals(Node visuals)
    {
        if (Visuals is not null)
        {
            Error.Assert(
                false,
                "Replacing visuals on a live window is not currently supported. Attempted to replace '{0}' -> '{1}' on '{2}'",
                Visuals,
                visuals,
                this
            );
            return;
        }
        Visuals = visuals;
        Tfm = visuals;
        Host = visuals.GetOrAddComponent<UIWindowLifecycle>();
        Host.Owner = this;
        if (ResolveMainAnimator() is not { } animator)
        {
            OnVisualsAttached();
            return;
        }
        Anims = UIAppearAnimations.Setup(animator.Node);
        // The animator enters its first state at its next update, and a window made between two updates would be
        // drawn once as its template stands: full size and opaque, before the opening clip has shrunk and faded it
        // and before its sheet is fitted to the screen. Entering it now shows the clip's first frame from the start.
        if (!animator.ManualUpdate)
            animator.Step(0);
        OnVisualsAttached();
        if (!Anims.manual)
            Anims.PlayOpenAnim();
    }

    /// <summary>Runs the release hook and forgets the visuals; the lifecycle component stays known.</summary>
    public void DetachVisuals()
    {
        OnRelease();
        Visuals = null;
        Tfm = null;
        Anims = null;
        _canvas = null;
    }

    public Animator? ResolveMainAnimator()
    {
        if (Visuals is not { } root)
            return null;
        if (!string.IsNullOrEmpty(Meta.MainAnimatorPath))
            return root.GetChild<Animator>(Meta.MainAnimatorPath);
        if (root.GetComponent<IAppearAnimationParamsHolder>() is { TargetAnimator: { IsDestroyed: false } target })
            return target;
        return root.GetComponent<Animator>();
    }

    public bool HasVisuals() => Visuals is { IsDestroyed: false };

    public bool IsLoaded() => HasVisuals();

    public Canvas? Canvas
    {
        get
        {
            if (_canvas is { IsDestroyed: false })
                return _canvas;
            _canvas = HasVisuals() ? Visuals!.GetComponent<Canvas>() : null;
            return _canvas;
        }
    }

    public bool IsAnimated => Anims is { IsDestroyed: false } && Meta.IsAnimated;

    public T GetChild<T>(string name)
        where T : class => Visuals!.GetChild<T>(name);

    public T? GetComponent<T>()
        where T : class => Visuals?.GetComponent<T>();

    private IUIWindowManager Manager =>
        _ui ?? throw new InvalidOperationException($"{GetType().Name} was not made by a window manager.");
}
