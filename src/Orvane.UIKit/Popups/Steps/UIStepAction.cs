using Orvane.Engine;

namespace Orvane.UIKit.Popups.Steps;

/// <summary>Runs its action and completes at once; with execute-on-stop, a stop before it ran runs it then. At most once.</summary>
/// <remarks>An action that fails is reported and the step completes all the same, so its sequence is not left playing.</remarks>
public sealed class UIStepAction(Action? onStart, bool executeOnStop = false) : IUISequenceStep
{
    private Action? _onStart = onStart;

    public void StartPlayback(Action? onComplete)
    {
        Run();
        onComplete?.Invoke();
    }

    public void StopPlayback()
    {
        if (executeOnStop)
            Run();
    }

    private void Run()
    {
        var action = _onStart;
        _onStart = null;
        try
        {
            action?.Invoke();
        }
        catch (Exception e)
        {
            Failures.Report(e);
        }
    }
}

/// <summary>Completes at once and does nothing.</summary>
public sealed class UIStepEmpty : IUISequenceStep
{
    public void StartPlayback(Action? onComplete) => onComplete?.Invoke();

    public void StopPlayback() { }
}
