using Orvane.Core;

namespace Orvane.Game.RateUs;

/// <summary>The rate-us share of the container.</summary>
public static class RateUsBindings
{
    public static void Bind(IFactory factory) => factory.BindCreator<RateUsManager>(() => new RateUsManager(factory));
}
