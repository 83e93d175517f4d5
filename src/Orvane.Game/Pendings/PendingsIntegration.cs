/*
 * Wires the pendings into the container and onto the frame loop. Bind registers how the store, the
 * API, the service and the popup check are made, and NewService fills the service with one handler
 * for each supported purpose. Start then resolves the service through IPendingsHandout and adds it
 * to the update manager, so Bind has to run before it. The parts made here share one logger.
 */
using Orvane.Core;
using Orvane.Game.Pendings.Handlers;
using Orvane.Game.Saves;
using Orvane.Game.Server;
using Orvane.Game.Shell;
using Orvane.Game.Shell.States;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Pendings;

/// <summary>The pendings' share of the container: the store, the server API (or its mock) and the service with its handlers.</summary>
public static class PendingsIntegration
{
    private static MergeTaggedLogger? _logger;

    /// <summary>The one log all pendings code writes to.</summary>
    public static MergeTaggedLogger Logger => _logger ??= new MergeTaggedLogger("Pendings", true);

    public static void Bind(IFactory factory)
    {
        factory.BindCreator<IPendingsRepository>(() => new PendingsStorage(factory.Get<ITimeProvider>(), Logger));
        // Read once, while binding: the creator below captures the value, so a server configured
        // after Bind does not change which API gets made.
        var useServer = ServerBindings.ServerConfigured;
        factory.BindCreator<IPendingsAPI>(() =>
            useServer
                ? new PendingsServerAPI(factory.Get<RPCCaller>(), Logger)
                : new MockPendingsServerAPI(factory, Logger, fakePendings: false)
        );
        factory.BindCreator<IPendingsService>(() => NewService(factory));
        // Resolved through IPendingsService, so the object behind the handout is a service as
        // well; the cast in Start depends on that.
        factory.BindCreator<IPendingsHandout>(() => factory.Get<IPendingsService>());
        factory.BindCreator<IUIBusy>(() => new PopupQueueBusy(factory.Get<Orvane.UIKit.Popups.UIContext>()));
    }

    /// <summary>The start-up step that makes the service and puts it on the frame loop, before the lobby opens.</summary>
    public static void Start(IFactory factory, UpdateManager updates) =>
        updates.Add((IPendingsService)factory.Get<IPendingsHandout>());

    private static PendingsService NewService(IFactory factory)
    {
        var service = new PendingsService(
            factory.Get<IPendingsRepository>(),
            factory.Get<IPendingsAPI>(),
            factory.Get<ITimeProvider>(),
            factory.Get<CustomSaveController>(),
            Logger
        );
        // Handlers are registered before the service is returned, so no pass can meet it half
        // filled. A purpose may be added only once, as the processor's dictionary throws on a
        // second one, and a pending whose purpose has no handler ends as RejectedPurpose.
        service.AddHandler(EnumPendingPurpose.AddResource, new PendingHandlerAddResource(factory));
        service.AddHandler(EnumPendingPurpose.RestorePayment, new PendingHandlerRestorePayment(factory));
        service.AddHandler(
            EnumPendingPurpose.RuStoreIAP,
            new PendingHandlerRuStorePayment(factory, EnumPaymentSource.RuStoreIAP)
        );
        service.AddHandler(
            EnumPendingPurpose.RuStoreIAPSandbox,
            new PendingHandlerRuStorePayment(factory, EnumPaymentSource.RuStoreIAPSandbox)
        );
        service.AddHandler(EnumPendingPurpose.RuStoreIAPCancel, new PendingHandlerRuStoreCancel(factory));
        return service;
    }
}
