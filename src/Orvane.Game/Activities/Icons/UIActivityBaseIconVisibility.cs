using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Activities.Icons;

/// <summary>
/// Shows or hides an activity icon and takes it out of its layout; it recomputes on the activity's state changes and
/// its parts' visibility events, never every frame. It decides as soon as the icon knows its activity, before the
/// icon joins a layout, and listens from then on: a holder that puts the icon away on a later page before its first
/// frame must not keep a place, or a "More", for an icon that was never to be seen.
/// </summary>
public abstract class UIActivityBaseIconVisibility : Component, IInjectionTarget
{
    [Inject]
    protected IActivity? _activity;

    public LayoutElement? _layoutElement;
    public Node? _pivot;
    public List<Node> _objects = [];

    private readonly List<IActivityIconChangeVisibility> _changeParts = [];

    public abstract bool IsVisible();

    public virtual bool OccupiesLayout() => IsVisible();

    public virtual void UpdateVisibility()
    {
        var occupies = OccupiesLayout();
        var visible = occupies && IsVisible();
        if (_layoutElement is not null)
            _layoutElement.IgnoreLayout = !occupies;
        _pivot?.SetActive(visible);
        foreach (var node in _objects)
            node.SetActive(visible);
    }

    protected bool AllParts<T>(Func<T, bool> ask)
        where T : class
    {
        if (_activity is null)
            return true;
        foreach (var part in _activity.Parts)
            if (part is T t && !ask(t))
                return false;
        return true;
    }

    public void FinishInjection()
    {
        Listen();
        if (_activity is not null)
            UpdateVisibility();
    }

    protected override void OnStarted() => StartAsync().Forget();

    protected override void OnDestroyed()
    {
        if (_activity is null || !_listening)
            return;
        _listening = false;
        _activity.OnStateCompletelyChanged -= OnStateChanged;
        foreach (var part in _changeParts)
            part.OnChangeVisibility -= UpdateVisibility;
        _changeParts.Clear();
    }

    private bool _listening;

    private void Listen()
    {
        if (_activity is null || _listening || IsDestroyed)
            return;
        _listening = true;
        _activity.OnStateCompletelyChanged += OnStateChanged;
        _activity.FindAllImplementations(_changeParts);
        foreach (var part in _changeParts)
            part.OnChangeVisibility += UpdateVisibility;
    }

    private async Task StartAsync()
    {
        Listen();
        try
        {
            await Frames.Next(DestroyToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        UpdateVisibility();
    }

    private void OnStateChanged(Orvane.Schema.EnumActivityState state) => UpdateVisibility();
}

/// <summary>The visibility of a board icon: every board-icon visibility part must agree.</summary>
public sealed class UIActivityIconVisibility : UIActivityBaseIconVisibility
{
    public override bool IsVisible() => AllParts<IActivityIconVisibility>(p => p.IsVisible());
}

/// <summary>The visibility of a lobby icon: every lobby-icon visibility part must agree.</summary>
public sealed class UIActivityLobbyIconVisibility : UIActivityBaseIconVisibility
{
    public override bool IsVisible() => AllParts<IActivityLobbyIconVisibility>(p => p.IsVisible());
}

/// <summary>The visibility of an order-card mark; a disabled mark keeps its place in the card's layout but is hidden.</summary>
public sealed class UIActivityOrderIconVisibility : UIActivityBaseIconVisibility
{
    [InjectOptional]
    private Orders.OrderViewModel? _viewModel = null;

    public bool IsDisabled { get; set; }

    public override bool IsVisible() => !IsDisabled && OccupiesLayout();

    public override bool OccupiesLayout() =>
        _viewModel?.Order is { } order && AllParts<IActivityOrderIconVisibility>(p => p.IsVisible(order));

    public override void UpdateVisibility()
    {
        if (_activity is not null)
            foreach (var part in _activity.Parts)
                if (part is IActivityOrderIconVisibility { IsOrderIconDisabled: true })
                    IsDisabled = true;
        base.UpdateVisibility();
    }
}
