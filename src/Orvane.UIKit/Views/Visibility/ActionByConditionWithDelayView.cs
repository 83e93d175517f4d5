using System.Collections;
using Orvane.Engine;

namespace Orvane.UIKit.Views.Visibility;

/// <summary>Runs one of two template events a delay after the bound flag arrives; a newer value cancels the pending one.</summary>
public sealed class ActionByConditionWithDelayView : ValueViewBase<bool>
{
    public ActionData _actionTrue = new();
    public ActionData _actionFalse = new();
    public bool _ignoreCondition;

    [NotCopied]
    private Routine? _pending;

    // A value that arrives while the node is being created, before it is enabled, starts its wait once it is.
    [NotCopied]
    private ActionData? _queued;

    public override void OnValueChanged(bool value)
    {
        StopRoutine(_pending);
        _pending = null;
        var action = value || _ignoreCondition ? _actionTrue : _actionFalse;
        if (IsActiveAndEnabled)
            _pending = StartRoutine(InvokeEvent(action));
        else
            _queued = action;
    }

    protected override void OnEnabled()
    {
        if (_queued is not { } action)
            return;
        _queued = null;
        _pending = StartRoutine(InvokeEvent(action));
    }

    private IEnumerator InvokeEvent(ActionData action)
    {
        yield return new WaitSeconds(action.Delay);
        action.Event?.Invoke();
    }

    /// <summary>A template event and the seconds of game time to wait before it runs.</summary>
    public sealed class ActionData
    {
        public ActionList? Event;
        public float Delay;
    }
}
