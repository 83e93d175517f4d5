using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Levels;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.UIKit.Popups;

namespace Orvane.Game.Shell.Version;

/// <summary>The version rules record, the client version written into saves, and the version checker.</summary>
public static class VersionBindings
{
    public const string VersionConfig = "@dev/version";

    public static void Bind(IFactory factory)
    {
        factory.BindCreator<ConfVersion>(VersionConfig);
        factory.BindCreator<ClientVersionInfo>(() => new ClientVersionInfo());
        factory.BindCreator<VersionChecker>(() =>
            new VersionChecker(
                factory.Get<GameServerHub>(),
                factory.Get<UIScheduler>(),
                factory,
                factory.Get<ConfVersion>(),
                factory.GetIfBound<IDeviceID>() ?? new DeviceUUID(),
                factory.Get<XpLevel>()
            )
        );
    }

    /// <summary>Starts a check without waiting for it, when there is a server to ask.</summary>
    public static void CheckInBackground(IFactory factory)
    {
        if (Server.ServerBindings.ServerConfigured)
            factory.Get<VersionChecker>().AskVersion().Forget();
    }
}
