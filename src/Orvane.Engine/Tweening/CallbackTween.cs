namespace Orvane.Engine;

/// <summary>A zero-length step that runs an action once when reached; an empty one is a pure delay.</summary>
public sealed class CallbackTween(Action? action, float duration = 0) : Tween
{
    private bool _ran;

    public override float Duration => duration;

    internal override void Rewind()
    {
        base.Rewind();
        _ran = false;
    }

    protected override void Evaluate(float cycleTime, bool reversed)
    {
        if (_ran || action is null || cycleTime < duration)
            return;
        _ran = true;
        action();
    }
}
