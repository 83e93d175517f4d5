using Orvane.Core;
using Orvane.Engine;

namespace Orvane.UIKit.Widgets;

/// <summary>Drives an animator from a toggle (or tab) on the same object: a selected bool, a pressed bool and a click trigger.</summary>
[Requires(typeof(Animator))]
public sealed class ToggleAnimation : Component, IPointerDownHandler, IPointerUpHandler
{
    public string _pressedBool = "Pressed";
    public string _selectedBool = "Selected";
    public string _clickTrigger = "Click";

    [NotCopied]
    private Animator? _animator;

    [NotCopied]
    private bool _started;

    protected override void OnStarted()
    {
        _animator = Node.GetComponent<Animator>();
        _started = true;
        if (Node.GetComponent<Toggle>() is { } toggle)
        {
            toggle.Changed += SetSelected;
            SetSelected(toggle.IsOn);
        }
        else if (Node.GetComponent<TabToggle>() is { } tab)
        {
            tab.Changed += SetSelected;
            SetSelected(tab.IsOn);
        }
    }

    // The pressed bool is set before the click trigger fires, so a transition on the trigger sees the press.
    public void OnPointerDown(PointerEvent e)
    {
        if (!_started)
            return;
        Set(_pressedBool, true);
        if (Has(_clickTrigger))
            _animator!.SetTrigger(_clickTrigger);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (_started)
            Set(_pressedBool, false);
    }

    private void SetSelected(bool on) => Set(_selectedBool, on);

    private void Set(string parameter, bool value)
    {
        if (Has(parameter))
            _animator!.SetBool(parameter, value);
    }

    private bool Has(string parameter) =>
        _animator is { IsDestroyed: false } animator && animator.Parameters.Exists(p => p.Name == parameter);
}
