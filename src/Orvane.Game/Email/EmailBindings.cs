using Orvane.Core;
using Orvane.Game.Accounts;

namespace Orvane.Game.Email;

/// <summary>The e-mail share of the container: the address store in the player state, its service and the request flow.</summary>
public static class EmailBindings
{
    public static void Bind(IFactory factory)
    {
        factory.BindCreator<IEmailStorage>(() => new PersistentEmailStorage());
        factory.BindCreator<IEmailProvider>(() =>
            new EmailProvider(factory.Get<IEmailStorage>(), factory.Find<ITimeProvider>())
        );
        // A signed-in account hands its address to the same service.
        factory.BindCreator<IAccountEmails>(() => (IAccountEmails)factory.Get<IEmailProvider>());
        factory.BindCreator<IEmailRequester>(() =>
            new EmailRequester(factory.Get<IEmailProvider>(), new EmailDialogService(factory))
        );
    }
}
