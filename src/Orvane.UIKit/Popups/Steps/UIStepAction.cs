namespace Orvane.UIKit.Popups.Steps;

/// <summary>Runs its action and completes at once; with execute-on-stop, a stop before it ran runs it then. At most once.</summary>
public sealed class UIStepAction(Action? onStart, bool executeOnStop = false) : IUISequenceStep
{
    private Action? _onStart = onStart;

    public void StartPlayback(Action? onComplete)
    {
        var action = _onStart;
        _onStart = null;
        action?.Invoke();
        onComplete?.Invoke();
    }

    public void StopPlayback()
    {
        if (!executeOnStop)
            return;
        var action = _onStart;
        _onStart = null;
        action?.Invoke();
    }
}

/// <summary>Completes at once and does nothing.</summary>
public sealed class UIStepEmpty : IUISequenceStep
{
    public void StartPlayback(Action? onComplete) => onComplete?.Invoke();

    public void StopPlayback() { }
}
