using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Publisher;
using Orvane.Game.Shell;
using Orvane.Game.Shell.Errors;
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
            var conf = configs.Find<ConfTechSupport>(ConfPath);
            var widget = new TechSupportTolv(factory.Get<ITOLVBridge>(), conf, factory);
            return new TechSupportProxy(conf, page, widget);
        });
        factory.BindCreator<ITechSupport>(() => factory.Get<TechSupportProxy>());
        factory.BindCreator<ISupportContact>(() => factory.Get<TechSupportProxy>());
    }
}
