using Orvane.Core;

namespace Orvane.Game.Analytics;

/// <summary>The analytics share of the container: the hub, with its local reporters registered in delivery order.</summary>
public static class AnalyticsBindings
{
    public static void Bind(IFactory factory) => factory.BindCreator<Analytic>(() => AnalyticsCreator.Create(factory));
}
