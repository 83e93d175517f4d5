using Orvane.Engine;

namespace Orvane.UIKit.Callbacks;

/// <summary>Calls a view-model method on each press of the back key, while an enable view keeps it active.</summary>
public sealed class EscapeCallback : CommandCallback
{
    [NotCopied]
    private bool _active;

    public bool IsActive => _active;

    public void SetActive(bool value) => _active = value;

    protected override void OnUpdate()
    {
        if (_active && World?.Input.BackPressed == true)
            Execute();
    }
}

/// <summary>Calls a view-model method with true when the window gains the input focus and false when it loses it.</summary>
public sealed class AppFocusChangeCallback : CommandCallback<bool>
{
    protected override void OnFocus(bool focused) => Execute(focused);
}

/// <summary>Calls a view-model method with whatever a template event or an animation event passes.</summary>
public sealed class MvvmCallback : CommandCallback<object>
{
    public void ExecuteEvent(object value) => Execute(value);
}
