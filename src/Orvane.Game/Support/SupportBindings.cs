using Orvane.Core;
using Orvane.Game.Accounts;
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
            // The test forms stand for the support widget: support goes to it whatever the build's record says. They
            // call the server's support desk with its developer token; without one they could only fail, so support
            // stays as the build has it.
            if (PublisherBindings.TestForms() && string.IsNullOrEmpty(Settings.SERVER_DEVELOPER_TOKEN))
                Log.Warn(
                    "The support test form wants the local server's developer token (SERVER_DEVELOPER_TOKEN); "
                        + "support is offered only as the build configures it"
                );
            else if (PublisherBindings.TestForms())
                conf = new ConfTechSupport
                {
                    enabled = true,
                    support_host = AccountsBindings.TestServer(factory).Address,
                    check_unread_delay_seconds = conf?.check_unread_delay_seconds is > 0 and var delay ? delay : 10,
                    new_ticket_url = conf?.new_ticket_url ?? "",
                };
            var widget = new TechSupportTolv(factory.Get<ITOLVBridge>(), conf, factory);
            return new TechSupportProxy(conf, page, widget);
        });
        factory.BindCreator<ITechSupport>(() => factory.Get<TechSupportProxy>());
        factory.BindCreator<ISupportContact>(() => factory.Get<TechSupportProxy>());
    }
}
