using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Shell;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Support;

/// <summary>The support share of the container: one support service, also the failed screens' support contact.</summary>
public static class SupportBindings
{
    public const string ConfPath = "@tech_support";

    public static void Bind(IFactory factory)
    {
        factory.BindCreator<TechSupportProxy>(() =>
        {
            var configs = factory.Get<IConfigs>();
            var page = new TechSupportLandingPage(
                () => factory.Find<IAnalyticsPlayerProfile>()?.PublicID ?? "",
                configs.Find<ConfVersion>(AnalyticsBindings.VersionPath)
            );
            // This build has no publisher support widget, so the web page is the only channel.
            return new TechSupportProxy(configs.Find<ConfTechSupport>(ConfPath), page, widget: null);
        });
        factory.BindCreator<ITechSupport>(() => factory.Get<TechSupportProxy>());
        factory.BindCreator<ISupportContact>(() => factory.Get<TechSupportProxy>());
    }
}
