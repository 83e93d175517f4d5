using Orvane.Engine;

namespace Orvane.UIKit.Callbacks;

/// <summary>Calls a view-model method with each of its own life events: enabled, started, disabled, destroyed.</summary>
public sealed class LifecycleCallback : CommandCallback<LifecycleCallback.Events>
{
    protected override void OnEnabled() => Execute(Events.Enabled);

    protected override void OnStarted() => Execute(Events.Started);

    protected override void OnDisabled() => Execute(Events.Disabled);

    protected override void OnDestroyed()
    {
        Execute(Events.Destroyed);
        base.OnDestroyed();
    }

    /// <summary>A life event of the component.</summary>
    public enum Events
    {
        Started = 0,
        Enabled = 1,
        Disabled = 2,
        Destroyed = 3,
    }
}

/// <summary>Calls a view-model method with each life event and its own rectangle.</summary>
[Requires(typeof(RectTransform))]
public sealed class LifecycleWithSenderCallback : CommandCallback<LifecycleWithSenderCallback.SenderData>
{
    [NotCopied]
    private RectTransform? _rect;

    protected override void LookUp() => _rect = Node.GetComponent<RectTransform>();

    protected override void OnEnabled() => Send(LifecycleCallback.Events.Enabled);

    protected override void OnStarted() => Send(LifecycleCallback.Events.Started);

    protected override void OnDisabled() => Send(LifecycleCallback.Events.Disabled);

    protected override void OnDestroyed()
    {
        Send(LifecycleCallback.Events.Destroyed);
        base.OnDestroyed();
    }

    private void Send(LifecycleCallback.Events e) => Execute(new SenderData(_rect!, e));

    /// <summary>The sender's rectangle and the event.</summary>
    public readonly record struct SenderData(RectTransform Sender, LifecycleCallback.Events Event);
}
