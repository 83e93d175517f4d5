using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Saves;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Script;

namespace Orvane.Game.AbTests;

/// <summary>The A/B tests' share of the container: the player as tests see them, the group logic and its start-up.</summary>
public static class AbTestsBindings
{
    public static void Bind(IFactory factory)
    {
        factory.BindCreator<ABTestingIntegration>(() =>
            new ABTestingIntegration(
                factory.Get<Orvane.IAP.Billing>(),
                factory.Get<IConfigs>(),
                factory.Get<ABTesting>(),
                ServerTie(factory)
            )
        );
        // No session history is kept yet, so the first client version is unknown and tests compare "1.0.0".
        factory.BindCreator<IABTestUser>(() => new ABTestUser(ServerTie(factory), () => ""));
        factory.BindAlias<IPlayerIDSource, IABTestUser>();
        factory.BindCreator<ABTestingBase.IEnvironment>(new ABTestingEnvironmentCreator());
        factory.BindCreator<ABTestingJoinEventQueue>(() =>
            new ABTestingJoinEventQueue(factory.Get<Analytic>(), ServerTie(factory))
        );
        factory.BindCreator<ABTesting>(() =>
            new ABTesting(
                factory.Get<IConfigs>(),
                factory.Get<ABTestingBase.IEnvironment>(),
                factory.Get<IABTestUser>(),
                factory.Get<ITimeProvider>(),
                factory.HasCreator(typeof(IVMProvider)) ? new LateVMProvider(factory) : null,
                factory.Get<ABTestingJoinEventQueue>()
            )
        );
    }

    /// <summary>The start-up step that joins the tests marked for start-up; after billing has started.</summary>
    public static void Start(IFactory factory) => factory.Get<ABTestingIntegration>().Init();

    // The tests join at start-up, before anything else has woken the script machine; a test's condition wakes it.
    private sealed class LateVMProvider(IFactory factory) : IVMProvider
    {
        public VM VM => factory.Get<IVMProvider>().VM;
    }

    private static IServerTie ServerTie(IFactory factory) => factory.Get<CustomSaveController>().Controller;
}
