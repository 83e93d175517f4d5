using Orvane.Engine;

namespace Orvane.UIKit.Tweens;

/// <summary>Cuts the armed skippable scenario short at the first pointer release.</summary>
public sealed class TweenScenarioSkip : Component, IDisposable
{
    [NotCopied]
    private Action? _action;

    [NotCopied]
    private bool _click;

    public bool IsArmed => _action is not null;

    /// <summary>Arms the skip; a release seen while it was disarmed does not count for this play.</summary>
    public void Init(Action action)
    {
        _action = action;
        _click = false;
    }

    public void Dispose()
    {
        _action = null;
        _click = false;
    }

    protected override void OnUpdate()
    {
        if (_click || World is not { Input.PointerReleasedThisFrame: true })
            return;
        _click = true;
        _action?.Invoke();
    }
}
