using Orvane.Core;

namespace Orvane.Game.Agreement;

/// <summary>The first-start agreement's share of the container.</summary>
public static class AgreementBindings
{
    public static void Bind(IFactory factory) =>
        factory.BindCreator<AgreementManager>(() => new AgreementManager(factory));
}
