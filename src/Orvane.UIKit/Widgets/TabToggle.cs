using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Windows;

namespace Orvane.UIKit.Widgets;

/// <summary>
/// A tab of a tab strip. It is on or off like a toggle, but a click on the tab that is on keeps it on, its look comes
/// only from animator triggers, and clicks are ignored while the window manager blocks the UI's input.
/// </summary>
[Requires(typeof(RectTransform))]
public sealed class TabToggle : Component, IPointerClickHandler
{
    /// <summary>The states a selectable control shows.</summary>
    public enum SelectionState
    {
        Normal,
        Highlighted,
        Pressed,
        Selected,
        Disabled,
    }

    public const string InstantTrigger = "Instant";

    public string _normalTrigger = "Normal";
    public string _pressedTrigger = "Pressed";
    public string _disabledTrigger = "Disabled";

    /// <summary>The tabs of one strip; switching one on switches the others off. Unset, the strip the tab stands in.</summary>
    public TabGroup? Group;

    /// <summary>Template event steps run on every accepted click.</summary>
    public ActionList onClick = new();

    [NotCopied]
    public Action<TabToggle>? ClickAction;

    public bool isOn;

    public bool interactable = true;

    [NotCopied]
    private bool _wasDisabled;

    [NotCopied]
    private bool _started;

    /// <summary>Raised with the new value whenever the tab switches, by a click or by code.</summary>
    public event Action<bool>? Changed;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
                return;
            isOn = value;
            if (value)
                Group?.TurnOthersOff(this);
            if (_started)
                FireTrigger(value ? _pressedTrigger : _normalTrigger, instant: false);
            Changed?.Invoke(value);
        }
    }

    /// <summary>The tab's own switch; when off it shows its disabled look and takes no clicks.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
                return;
            interactable = value;
            DoStateTransition(value ? SelectionState.Normal : SelectionState.Disabled, instant: false);
        }
    }

    /// <summary>What the tab shows: disabled when it cannot be used, else pressed when on and normal when off.</summary>
    public SelectionState DisplayState =>
        !interactable ? SelectionState.Disabled
        : isOn ? SelectionState.Pressed
        : SelectionState.Normal;

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsActiveAndEnabled || !interactable || !CanvasGroup.AllowsInteraction(Node))
            return;
        if (UI.IsNull || !UI.Instance.InputEnabled)
            return;
        onClick.Invoke();
        ClickAction?.Invoke(this);
        if (!isOn)
            IsOn = true;
    }

    /// <summary>
    /// Stands in for the state changes a plain control would show: only a return to normal after the disabled look,
    /// and the disabled look itself, reach the animator.
    /// </summary>
    public void DoStateTransition(SelectionState state, bool instant)
    {
        if (state == SelectionState.Normal && _wasDisabled)
            DoTabStateTransition(DisplayState, instant);
        else if (state == SelectionState.Disabled && !interactable)
            DoTabStateTransition(SelectionState.Disabled, instant);
    }

    /// <summary>Shows a state through the animator's triggers.</summary>
    public void DoTabStateTransition(SelectionState state, bool instant)
    {
        _wasDisabled = false;
        switch (state)
        {
            case SelectionState.Disabled:
                FireTrigger(_disabledTrigger, instant);
                _wasDisabled = true;
                break;
            case SelectionState.Pressed:
                FireTrigger(_pressedTrigger, instant);
                break;
            case SelectionState.Normal:
                FireTrigger(_normalTrigger, instant);
                break;
        }
    }

    /// <summary>Shows the look it has lost focus with; a tab has no look of its own for focus.</summary>
    public void OnDeselect() => DoTabStateTransition(DisplayState, instant: false);

    protected override void OnEnabled()
    {
        Group ??= Node.Parent?.GetComponent<TabGroup>();
        Group?.Register(this);
        DoTabStateTransition(DisplayState, instant: true);
    }

    protected override void OnDisabled() => Group?.Unregister(this);

    // The animator may be created after the tab and start afresh, so the first look is shown again once all have started.
    protected override void OnStarted()
    {
        _started = true;
        DoTabStateTransition(DisplayState, instant: true);
    }

    private void FireTrigger(string trigger, bool instant)
    {
        if (Node.GetComponent<Animator>() is not { } animator)
            return;
        foreach (var name in (ReadOnlySpan<string>)[_disabledTrigger, _pressedTrigger, _normalTrigger, InstantTrigger])
            if (Has(animator, name))
                animator.ResetTrigger(name);
        if (Has(animator, trigger))
            animator.SetTrigger(trigger);
        if (instant && Has(animator, InstantTrigger))
            animator.SetTrigger(InstantTrigger);
    }

    private static bool Has(Animator animator, string parameter) =>
        animator.Parameters.Exists(p => p.Name == parameter);
}

/// <summary>Keeps exactly the clicked one of its tabs on.</summary>
public sealed class TabGroup : Component
{
    [NotCopied]
    private readonly List<TabToggle> _tabs = [];

    public TabToggle? ActiveTab => _tabs.Find(t => t.IsOn);

    internal void Register(TabToggle tab)
    {
        if (!_tabs.Contains(tab))
            _tabs.Add(tab);
        if (tab.IsOn)
            TurnOthersOff(tab);
    }

    internal void Unregister(TabToggle tab) => _tabs.Remove(tab);

    internal void TurnOthersOff(TabToggle on)
    {
        foreach (var tab in _tabs.ToArray())
            if (tab != on)
                tab.IsOn = false;
    }
}
