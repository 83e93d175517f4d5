/*
 * Takes a service from the container by its bound type and returns the same instance under the
 * persistence or reset interface, asserting on the way that the instance implements it.
 */
using Orvane.Core;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Saves;

/// <summary>How the save's list of persistent services takes them from the container, checked as it goes.</summary>
public static class SaveGameExtensions
{
    private const string NotImplementing = "{0} bound to {1} as an implementation of {2} does not implement {3}";

    public static IPersistent<DataGame> AsPersistent<T>(this IFactory factory)
        where T : class => As<T, IPersistent<DataGame>>(factory, "IPersistent");

    public static IResettable AsResettable<T>(this IFactory factory)
        where T : class => As<T, IResettable>(factory, "IResettable");

    private static TInterface As<T, TInterface>(IFactory factory, string interfaceName)
        where T : class
        where TInterface : class
    {
        var instance = factory.Get<T>();
        var result = instance as TInterface;
        // The cast gives null instead of throwing when the interface is absent, so this assertion
        // is what reports the instance and the interface it lacks.
        Error.Assert(result != null, NotImplementing, instance, factory, "T", interfaceName);
        return result!;
    }
}
