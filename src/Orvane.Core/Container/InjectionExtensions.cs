/*
 * Hands one container and one argument list to a node's subtree in two passes, inactive components
 * included. The first pass has the container fill the fields of each injection target between that
 * target's two callbacks; the second gives the container and the arguments themselves to each
 * proxy. An exception in the first pass leaves the proxies untouched.
 */
using Orvane.Engine;

namespace Orvane.Core;

/// <summary>Injects a whole tree of scene components: the targets in hierarchy order, then the proxies.</summary>
public static class InjectionExtensions
{
    public static readonly TaggedLogger Log = new("INJECT", false);

    public static void InjectRecursive(this IFactory factory, Node windowObject, params object[] args) =>
        factory.InjectRecursive(windowObject, (IReadOnlyList<object>)args);

    public static void InjectRecursive(this IFactory factory, Node windowObject, IReadOnlyList<object> args)
    {
        Log.Debug("Inject " + windowObject.GetFullPath());
        InjectTargets(factory, windowObject, args);
        HandProxies(factory, windowObject, args);
    }

    private static void InjectTargets(IFactory factory, Node root, IReadOnlyList<object> args)
    {
        using var targets = TempBufferList<IInjectionTarget>.Get();
        root.GetComponentsInChildren(targets, includeInactive: true);
        foreach (var target in targets)
        {
            Log.Debug("Inject to type: {0}", target.GetType());
            target.BeforeInjection();
            factory.Inject(target, args);
            // Reached only when injection succeeds: a required field left unresolved makes the
            // injector throw, which ends the pass before any later target.
            target.FinishInjection();
        }
    }

    private static void HandProxies(IFactory factory, Node root, IReadOnlyList<object> args)
    {
        using var proxies = TempBufferList<IInjectionProxy>.Get();
        root.GetComponentsInChildren(proxies, includeInactive: true);
        foreach (var proxy in proxies)
        {
            proxy.InjectionFactory = factory;
            proxy.InjectionArguments = args;
        }
    }
}
