namespace Orvane.Engine;

/// <summary>Collects the text events that animation clips fire; each stays visible until the second tick after it.</summary>
public sealed class AnimEvents : Component
{
    private int _oldAnimEventsAmount;

    public List<string> list { get; private set; } = [];

    public void AnimationEventListener(string param) => list.Add(param);

    public void Tick()
    {
        list.RemoveRange(0, _oldAnimEventsAmount);
        _oldAnimEventsAmount = list.Count;
    }

    protected internal override void OnDestroyed()
    {
        list.Clear();
        list = [];
        _oldAnimEventsAmount = 0;
    }
}
