using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Counters;

/// <summary>The expiring counters' share of the container: one <see cref="Limits"/> made from "@limits".</summary>
public static class LimitsBindings
{
    public static void Bind(IFactory factory)
    {
        factory.BindCreator<ConfLimits>(() =>
            factory.Get<IConfigs>().Find<ConfLimits>(Limits.ConfPath)
            ?? throw new InvalidOperationException("Invalid config: " + Limits.ConfPath)
        );
        factory.BindCreator<Limits>(() => new Limits(factory.Get<ConfLimits>()));
    }
}
