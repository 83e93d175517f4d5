using Orvane.UIKit.Popups.Steps;

namespace Orvane.UIKit.Popups;

/// <summary>A sequencer that is itself a waitable step, with chainable typed submits.</summary>
public class UIWaitSequencer : UISequencer, IUIWaitSequenceStep
{
    /// <summary>Completes the moment it starts; for features with nothing to show. Submit nothing to it.</summary>
    public static new readonly UIWaitSequencer EMPTY = new();

    public UIWaitSequencer Submit(IUIWaitSequenceStep step)
    {
        base.Submit(step);
        return this;
    }

    public UIWaitSequencer SubmitParall(UIParall group)
    {
        base.Submit(group);
        return this;
    }

    public UIWaitSequencer SubmitSimpleCallback(UIStepAction action)
    {
        base.Submit(action);
        return this;
    }

    /// <summary>An action that runs even when the sequence is stopped before it.</summary>
    public UIWaitSequencer SubmitSimpleCallback(Action callback)
    {
        base.Submit(new UIStepAction(callback, executeOnStop: true));
        return this;
    }

    public UIWaitSequencer SubmitAsFirst(IUIWaitSequenceStep step)
    {
        base.SubmitAsFirst(step);
        return this;
    }
}
