/*
 * Serves as a component that tests attach to nodes: its hooks append lines such as "p:created", so
 * the order of lifecycle calls can be asserted.
 */
namespace Orvane.Engine.Tests;

/// <summary>Records its lifecycle calls into a shared journal.</summary>
public class Probe : Component
{
    /// <summary>
    /// Each probe starts with its own list; probes share one only when given the same instance.
    /// </summary>
    public List<string> Journal = [];
    public string Tag = "p";
    public int Injected;
    /// <summary>
    /// Stays -1 until OnStarted copies Injected.
    /// </summary>
    public int InjectedSeenAtStart = -1;

    protected override void OnCreated() => Journal.Add($"{Tag}:created");

    protected override void OnEnabled() => Journal.Add($"{Tag}:enabled");

    protected override void OnStarted()
    {
        InjectedSeenAtStart = Injected;
        Journal.Add($"{Tag}:started");
    }

    protected override void OnUpdate() => Journal.Add($"{Tag}:update");

    protected override void OnLateUpdate() => Journal.Add($"{Tag}:late");

    protected override void OnDisabled() => Journal.Add($"{Tag}:disabled");

    protected override void OnDestroyed() => Journal.Add($"{Tag}:destroyed");
}
